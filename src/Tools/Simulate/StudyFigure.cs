using System.Globalization;
using Spindle.Tools.Report;
using Spindle.Tools.Statistics;

namespace Spindle.Tools.Simulate;

/// <summary>How a figure reads: a total count, a share, seconds, a number with two decimals, an amount with three, or a small amount (per session) with four.</summary>
public enum FigureKind { Count, Share, Seconds, Decimal, Money, SmallMoney }

/// <summary>
/// One figure of a study: its name (the row of the tables and the "figure" of the JSON), how it reads, whether it is
/// given per network as well as for all, and how it is worked out from a sample of sessions (the indices drawn into
/// the sessions that ran). A network's figure uses that network's part of each session.
/// </summary>
public sealed record StudyFigure(string Name, FigureKind Kind, bool PerNetwork, Func<IReadOnlyList<SessionRecord>, string?, UnitStatistic> Statistic)
{
    /// <summary>Also listed per network in the difference table.</summary>
    public bool NetworksInDifference { get; init; }

    public string Format(double? value) => value is not { } v ? "-" : Kind switch
    {
        FigureKind.Count => v.ToString("0", CultureInfo.InvariantCulture),
        FigureKind.Share => ReportTables.Percent(v),
        FigureKind.Seconds => ReportTables.Seconds(v),
        FigureKind.Decimal => v.ToString("0.00", CultureInfo.InvariantCulture),
        FigureKind.SmallMoney => v.ToString("0.0000", CultureInfo.InvariantCulture),
        _ => v.ToString("0.000", CultureInfo.InvariantCulture),
    };

    /// <summary>An interval in the figure's own units, without the unit sign: "98.1–100.0" for shares in percent.</summary>
    public string FormatInterval(Interval? ci)
    {
        if (ci is not { } c) return "-";
        return Kind switch
        {
            FigureKind.Share => $"{Number(c.Low * 100, "0.0")}–{Number(c.High * 100, "0.0")}",
            FigureKind.Count => $"{Number(c.Low, "0")}–{Number(c.High, "0")}",
            FigureKind.Seconds or FigureKind.Decimal => $"{Number(c.Low, "0.00")}–{Number(c.High, "0.00")}",
            FigureKind.SmallMoney => $"{Number(c.Low, "0.0000")}–{Number(c.High, "0.0000")}",
            _ => $"{Number(c.Low, "0.000")}–{Number(c.High, "0.000")}",
        };
    }

    /// <summary>A difference: counts and amounts signed in their units, shares in percentage points.</summary>
    public string FormatDifference(double d) => Kind switch
    {
        FigureKind.Share => Signed(d * 100, "0.0") + " pp",
        FigureKind.Count => Signed(d, "0"),
        FigureKind.Seconds => Signed(d, "0.00") + " s",
        FigureKind.Decimal => Signed(d, "0.00"),
        FigureKind.SmallMoney => Signed(d, "0.0000"),
        _ => Signed(d, "0.000"),
    };

    /// <summary>The interval of a difference, signed as the difference is.</summary>
    public string FormatDifferenceInterval(Interval? ci) => ci is not { } c ? "-" : Kind switch
    {
        FigureKind.Share => $"{Signed(c.Low * 100, "0.0")} to {Signed(c.High * 100, "0.0")} pp",
        FigureKind.Count => $"{Signed(c.Low, "0")} to {Signed(c.High, "0")}",
        FigureKind.Seconds => $"{Signed(c.Low, "0.00")} to {Signed(c.High, "0.00")} s",
        FigureKind.Decimal => $"{Signed(c.Low, "0.00")} to {Signed(c.High, "0.00")}",
        FigureKind.SmallMoney => $"{Signed(c.Low, "0.0000")} to {Signed(c.High, "0.0000")}",
        _ => $"{Signed(c.Low, "0.000")} to {Signed(c.High, "0.000")}",
    };

    /// <summary>Whether a relative change reads well beside the difference (not for shares, already in points).</summary>
    public bool Relative => Kind != FigureKind.Share;

    private static string Number(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    public static string Signed(double d, string format)
    {
        var text = Math.Abs(d).ToString(format, CultureInfo.InvariantCulture);
        if (text.Trim('0', '.').Length == 0) return text; // rounds to zero: no sign
        return (d < 0 ? "-" : "+") + text;
    }
}
