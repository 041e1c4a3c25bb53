using Spindle.Platform.Services;
using Spindle.Tools.Check;

namespace Spindle.App.Hosting;

/// <summary>
/// At start-up, the packaged files are checked as `spindle check` checks them: each broken file gets one error line
/// naming it and its first problem, and the run goes on with what the readers make of it. A headless run checks them
/// before its start scene; a window run once its first frame is up (<see cref="SelfCheckAfterFirstFrame"/>).
/// </summary>
public static class PackagedSelfCheck
{
    public static void Install(AppSession session)
    {
        var services = session.Services;
        var log = session.Log;
        void Check() => Run(AssetsRoot(services), log, (services.Files as PackagedFiles)?.Replaced, (services.Files as PackagedFiles)?.ReplacedTexts);
        if (!session.Windowed) Check();
        else session.Runtime.AddSystem(new SelfCheckAfterFirstFrame(Check));
    }

    public static string AssetsRoot(PlatformServices services) =>
        (services.Files as PackagedFiles)?.Root ?? PackagedFiles.DefaultRoot;

    /// <summary>
    /// Writes one line per broken file; returns the number of such files. A replaced file, or text, is checked in place
    /// of the packaged one.
    /// </summary>
    public static int Run(string assetsRoot, PlatformLog log, IReadOnlyDictionary<string, string>? replaced = null,
        IReadOnlyDictionary<string, ReplacedText>? replacedTexts = null)
    {
        List<CheckFinding> findings;
        try
        {
            var files = ConfigCheck.PackagedFiles(assetsRoot, AppFiles.Readers);
            var texts = replacedTexts ?? new Dictionary<string, ReplacedText>();
            findings = ConfigCheck.CheckFiles(files.Where(f => !texts.ContainsKey(Path.GetFileName(f))).Select(f =>
                (replaced?.GetValueOrDefault(Path.GetFileName(f)) ?? f, CheckKinds.FromName(f))), AppFiles.Readers);
            foreach (var f in files)
            {
                if (texts.GetValueOrDefault(Path.GetFileName(f)) is { Text: { } text } given)
                    ConfigCheck.CheckText(given.Source, CheckKinds.FromName(f), text, new StringResourceChecker(), findings, AppFiles.Readers);
            }
            // a given file or text is named as in place of the packaged one
            replaced = texts.Aggregate(new Dictionary<string, string>(replaced ?? new Dictionary<string, string>()),
                (all, t) => { all[t.Key] = t.Value.Source; return all; });
        }
        catch (Exception e)
        {
            log.Error($"self-check of the packaged files failed: {e.GetType().Name}: {e.Message}");
            return 0;
        }
        int broken = 0;
        foreach (var file in findings.GroupBy(f => f.File))
        {
            var first = file.First();
            int more = file.Count() - 1;
            var name = replaced?.FirstOrDefault(r => r.Value == file.Key).Key is { } packaged
                ? $"file {file.Key} (in place of the packaged {packaged})" : $"packaged file {file.Key}";
            log.Error($"{name} is broken: {first.Place}: {first.Problem}" +
                      (more > 0 ? $" ({more} more; \"spindle check\" lists them)" : ""));
            broken++;
        }
        return broken;
    }
}
