using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Spindle.Platform.Services;

namespace Spindle.Platform.Host;

/// <summary>
/// Routes the error messages of the ALSA sound library (which it would print on standard error, for example when a
/// machine has no sound card) into our log as warnings, prefixed "ALSA: "; the app goes on silently then. The
/// message's printf arguments are not available to the handler, so their places read "…". Without ALSA nothing
/// changes.
/// </summary>
public static unsafe partial class AlsaErrorLog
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
        string text = Placeholder().Replace(format ?? "", m => m.Value == "%%" ? "%" : "…").Trim();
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

    [GeneratedRegex(@"%[-+ #0]*(\d+|\*)?(\.(\d+|\*))?(hh|h|ll|l|L|q|j|z|t)?[diouxXeEfgGaAcspn%]")]
    private static partial Regex Placeholder();

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(IntPtr handler);
}
