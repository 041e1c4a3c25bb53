using System.Globalization;

namespace Spindle.App.Debugger;

/// <summary>How the debugger writes times, durations and rates (the pages and the text export alike).</summary>
public static class DebuggerText
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Time of day with milliseconds, "12:03:04.512".</summary>
    public static string Clock(long ticks) => Date(ticks, "HH:mm:ss.fff", "--:--:--.---");

    /// <summary>The clock's time in <paramref name="format"/>; <paramref name="none"/> for a time the clock cannot show (before year 1 or past 9999).</summary>
    public static string Date(long ticks, string format, string none) =>
        ticks <= 0 || ticks >= DateTime.MaxValue.Ticks ? none : new DateTime(ticks).ToString(format, Invariant);

    /// <summary>"0.84 s", "12 s", "61 min", "5.0 h".</summary>
    public static string Seconds(double s)
    {
        if (s < 0) s = 0;
        if (s < 10) return s.ToString("0.00", Invariant) + " s";
        if (s < 600) return s.ToString("0", Invariant) + " s";
        if (s < 36_000) return (s / 60).ToString("0", Invariant) + " min";
        return (s / 3600).ToString("0.0", Invariant) + " h";
    }

    /// <summary>A duration without spaces, for narrow columns: "0.84s", "12s", "61m", "5.0h".</summary>
    public static string Short(double s) => Seconds(s).Replace(" min", "m", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);

    /// <summary>How long ago, "(8.2 s ago)".</summary>
    public static string Ago(long ticks, long nowTicks) => "(" + Seconds((nowTicks - ticks) / (double)TimeSpan.TicksPerSecond) + " ago)";

    public static string Percent(double rate) => (rate * 100).ToString("0", Invariant) + "%";

    public static string Range(double min, double max) =>
        min.ToString("0.##", Invariant) + "-" + max.ToString("0.##", Invariant) + " s";

    public static string Number(long n) => n.ToString(Invariant);
}
