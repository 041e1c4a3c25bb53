using Spindle.Platform.Services;

// Writes preferences in a tight loop until killed. Each round stores a large text that embeds the
// round number at both ends, then the round as an int, then "extra" (deleted every third round).
// The background flush may land between two sets, so a reader sees round N or N-1 next to text N.
//   PrefsWriter DATA_DIR
// Prints "ready" once the first round is on disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsWriter DATA_DIR");
    return 2;
}
var log = new PlatformLog(new StderrLogSink());
using var store = new FilePreferenceStore(args[0], log, TimeSpan.FromMilliseconds(1));
int start = Math.Max(store.GetInt("round", 0), TextRound(store.GetString("text")));
var padding = new string('x', 64 * 1024);
for (int round = start + 1; ; round++)
{
    store.SetString("text", $"round {round} {padding} end {round}");
    store.SetInt("round", round);
    if (round % 3 == 0) store.Delete("extra"); else store.SetInt("extra", round);
    store.Flush();
    if (round == start + 1) Console.Out.WriteLine("ready");
}

static int TextRound(string? text) =>
    text is not null && text.StartsWith("round ") && int.TryParse(text.Split(' ')[1], out var n) ? n : 0;
