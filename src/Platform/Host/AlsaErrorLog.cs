using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Spindle.Platform.Services;

namespace Spindle.Platform.Host;

/// <summary>
/// Routes the error messages of the ALSA sound library (which it would print on standard error, for example when a
/// machine has no sound card) into our log as warnings, prefixed "ALSA: "; the app goes on silently then. The
/// message's printf arguments are not available to the handler, so their places read "…". Without ALSA nothing
/// changes.
/// </summary>
public static unsafe class AlsaErrorLog
{
    /// <summary>What every line of the library's starts with.</summary>
    public const string Prefix = "ALSA: ";

    private static volatile PlatformLog? _target;
    private static bool _installed;

    public static void Install(PlatformLog log)
    {
        _target = log;
        if (_installed || !OperatingSystem.IsLinux()) return;
        try
        {
            // The library calls the handler as a variadic function; the fixed leading arguments are read as usual.
            snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Write);
            _installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no ALSA here: nothing of it to route
        }
    }

    /// <summary>The log line for one message of the library.</summary>
    public static string Format(string? function, string? format, int error)
    {
        string text = WithoutArguments(format ?? "").Trim();
        string where = string.IsNullOrEmpty(function) ? "" : $" ({function})";
        return $"{Prefix}{text}{where}" + (error != 0 ? $": error {error}" : "");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            _target?.Warning(Format(Marshal.PtrToStringUTF8((IntPtr)function), Marshal.PtrToStringUTF8((IntPtr)format), error));
        }
        catch
        {
            // nothing may escape into native code
        }
    }

    private const string Conversions = "diouxXeEfgGaAcspn%";
    private static readonly string[] Lengths = ["hh", "h", "ll", "l", "L", "q", "j", "z", "t", ""];

    /// <summary>The format with each printf placeholder (%[flags][width][.precision][length]conversion) as "…", and
    /// "%%" as "%"; a "%" that starts no placeholder stays.</summary>
    private static string WithoutArguments(string format)
    {
        var text = new StringBuilder(format.Length);
        int i = 0;
        while (i < format.Length)
        {
            int end = format[i] == '%' ? PlaceholderEnd(format, i) : -1;
            if (end < 0)
            {
                text.Append(format[i++]);
                continue;
            }
            text.Append(end - i == 2 && format[i + 1] == '%' ? "%" : "…");
            i = end;
        }
        return text.ToString();
    }

    /// <summary>Where the placeholder starting at <paramref name="at"/> ends, or -1 when none starts there.</summary>
    private static int PlaceholderEnd(string f, int at)
    {
        int i = at + 1;
        while (i < f.Length && "-+ #0".Contains(f[i])) i++;
        i = Amount(f, i);
        if (i + 1 < f.Length && f[i] == '.' && (char.IsAsciiDigit(f[i + 1]) || f[i + 1] == '*')) i = Amount(f, i + 1);
        foreach (var length in Lengths)
        {
            int c = i + length.Length;
            if (c < f.Length && string.CompareOrdinal(f, i, length, 0, length.Length) == 0 && Conversions.Contains(f[c])) return c + 1;
        }
        return -1;
    }

    // a number or "*"
    private static int Amount(string f, int i)
    {
        if (i < f.Length && f[i] == '*') return i + 1;
        while (i < f.Length && char.IsAsciiDigit(f[i])) i++;
        return i;
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(IntPtr handler);
}
