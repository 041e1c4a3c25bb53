/*
 * Explains the recorded show decisions, one block per show, from the snapshot alone. Build writes
 * a heading with the outcome from Result, then either the reason for a refusal or the steps of the
 * search: start index, units passed over, unit chosen. A show can end in four ways, and the lines
 * keep them apart: refused, nothing found, chosen but not shown, and shown.
 */
using static Spindle.App.Debugger.DebuggerUi;

namespace Spindle.App.Debugger.Pages;

/// <summary>Why each ad was shown: per show, the show type, where the search started, the unit chosen and the ones passed over.</summary>
internal static class ShowsPage
{
    public static List<DebuggerLine> Build(DebuggerSnapshot s)
    {
        var lines = DebuggerLine.Note("Newest first. Each show starts at an index by its show type and takes the first unit that reads loaded; a unit passed over (not loaded, expired, show limit) is asked to load.").ToList();
        if (s.Shows.Count == 0) lines.Add(DebuggerLine.Plain("No show has been asked for yet.", Dim));
        // The list is walked from its end because the newest show is stored last.
        for (int i = s.Shows.Count - 1; i >= 0; i--)
        {
            var show = s.Shows[i];
            // Green needs all three: no refusal, a chosen unit and a show that succeeded. An arrow
            // such as "1 -> 3" in red therefore means that a unit was chosen but its show answered
            // false.
            lines.Add(new DebuggerLine { Height = DebuggerLine.HeadingHeight, Shade = Bar }
                .Text(Left, 96, DebuggerText.Clock(show.Ticks), Dim)
                .Text(108, 200, show.Placement, Heading, HeadingSize)
                .Text(312, 70, show.ShowType, Plain)
                .Text(384, Right - 384, Result(show), show.Refused is null && show.ChosenIndex >= 0 && show.Shown ? Good : Bad));
            if (show.Refused is { } why)
            {
                lines.Add(DebuggerLine.Plain("refused before choosing: " + why, Bad, 34));
                // A refusal comes before the search, so there is no start index, skipped unit or
                // choice to list.
                continue;
            }
            lines.Add(DebuggerLine.Plain("search started at index " + show.StartIndex, Plain, 34));
            foreach (var skip in show.Skipped)
                lines.Add(new DebuggerLine()
                    .Text(34, 90, "skipped " + skip.Index, Dim)
                    .Text(126, 48, skip.Network, Plain)
                    .Text(176, 140, skip.UnitId, Plain, middle: true)
                    .Text(320, Right - 320, skip.Reason + " (was " + skip.StateBefore + ")", Live));
            // A negative index means that the search ended without a unit.
            if (show.ChosenIndex >= 0)
                lines.Add(new DebuggerLine()
                    .Text(34, 90, "chose " + show.ChosenIndex, Good)
                    .Text(126, 48, show.ChosenNetwork ?? "", Plain)
                    .Text(176, 140, show.ChosenUnitId ?? "", Plain, middle: true)
                    .Text(320, Right - 320, show.Shown ? "shown" : "its show answered false", show.Shown ? Good : Bad));
            else
                lines.Add(DebuggerLine.Plain("no unit read loaded during the search (a cache ran out)", Bad, 34));
        }
        return lines;
    }

    /// <summary>
    /// The refusal is tested first because the indices mean nothing without a search. A search from
    /// 1 that passes over units 1 and 2 and takes 3 reads "1 -&gt; 3, 2 skipped".
    /// </summary>
    private static string Result(ShowView show) =>
        show.Refused is not null ? "refused"
        : show.ChosenIndex < 0 ? "nothing shown"
        : $"{show.StartIndex} -> {show.ChosenIndex}" + (show.Skipped.Count > 0 ? $", {show.Skipped.Count} skipped" : "");
}
