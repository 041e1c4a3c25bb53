using System.Text.Json;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Services;

namespace Spindle.Tools.Check;

/// <summary>
/// `spindle check [--kind KIND] [FILE...]`: reads global configurations, advert configurations, string resources,
/// the level file, the build settings and the ad sandbox settings (by default the packaged ones) and reports what
/// would go wrong at run time, one line each, and notes on what a build leaves unused. The kind of each file comes
/// from its name or from the last <c>--kind</c> before it.
/// </summary>
public static class ConfigCheck
{
    /// <summary>A checked file larger than this is not read (the app reads none larger).</summary>
    public const int MaxFileBytes = Spindle.Platform.Services.PackagedFiles.MaxFileBytes;

    public static IReadOnlyList<string> PackagedFiles(string assetsRoot, AppFileReaders app) =>
    [
        Path.Combine(assetsRoot, "StreamingAssets", "gbcfg.json"),
        Path.Combine(assetsRoot, "StreamingAssets", "adcfg.json"),
        Path.Combine(assetsRoot, "Resources", "localizations", "qorvstring.txt"),
        Path.Combine(assetsRoot, "Resources", "localizations", "string.txt"),
        Path.Combine(assetsRoot, "StreamingAssets", app.LevelFileName),
        Path.Combine(assetsRoot, app.BuildSettingsFileName),
        Path.Combine(assetsRoot, AdSandbox.PackagedSettingsFile),
    ];

    public static List<CheckFinding> CheckFiles(IEnumerable<string> files, AppFileReaders app) =>
        CheckFiles(files.Select(f => (f, CheckKinds.FromName(f))), app);

    public static List<CheckFinding> CheckFiles(IEnumerable<(string File, CheckKind Kind)> files, AppFileReaders app)
    {
        var findings = new List<CheckFinding>();
        var strings = new StringResourceChecker();
        foreach (var (file, kind) in files)
        {
            if (kind == CheckKind.Unknown)
            {
                findings.Add(new CheckFinding(file, "file", $"kind unknown from its name: name it gbcfg*.json, adcfg*.json, *.txt (string resource), levels*.json, buildsettings*.json or adsandbox*.json, or pass --kind ({CheckKinds.NameList}) before it"));
                continue;
            }
            string text;
            try
            {
                text = TextFiles.DecodeUtf8(TextFiles.ReadBounded(file, MaxFileBytes), out var badByte);
                if (badByte >= 0)
                {
                    findings.Add(new CheckFinding(file, $"byte {badByte}", "not UTF-8 text"));
                    continue;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                findings.Add(new CheckFinding(file, "file", $"cannot be read: {e.Message}"));
                continue;
            }
            CheckText(file, kind, text, strings, findings, app);
        }
        strings.CheckIds(findings);
        return findings;
    }

    public static void CheckText(string file, CheckKind kind, string text, StringResourceChecker strings, List<CheckFinding> findings, AppFileReaders app)
    {
        switch (kind)
        {
            case CheckKind.Strings:
                strings.Add(file, text, findings);
                return;
            case CheckKind.Levels:
                foreach (var error in app.LevelFileErrors(text))
                    findings.Add(new CheckFinding(file, "level file", error.StartsWith(app.LevelFileName + ": ", StringComparison.Ordinal) ? error[(app.LevelFileName.Length + 2)..] : error));
                return;
            case CheckKind.BuildSettings:
                foreach (var (place, problem) in app.BuildSettingsProblems(text))
                    findings.Add(new CheckFinding(file, place, problem));
                return;
            case CheckKind.AdSandbox:
                if (AdSandboxSettings.Parse(text, out var sandboxError) is null)
                    findings.Add(new CheckFinding(file, "$", sandboxError));
                return;
            case CheckKind.GlobalConfig:
            case CheckKind.AdConfig:
                CheckConfiguration(file, kind, text, findings);
                return;
        }
    }

    private static void CheckConfiguration(string file, CheckKind kind, string text, List<CheckFinding> findings)
    {
        // the syntax first, for the line and byte of a mistake
        try
        {
            using var _ = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, MaxDepth = Qorv.QORVJson.MaxDepth });
        }
        catch (JsonException e)
        {
            findings.Add(JsonSyntax.Finding(file, text, e));
            return;
        }
        catch (ArgumentException e)
        {
            findings.Add(new CheckFinding(file, "$", $"not valid text: {FirstSentence(e.Message)}"));
            return;
        }
        // then read as the app reads it
        var obj = Qorv.QORVJson.TryParseObject(text, out var error, out var badValues);
        if (obj is null)
        {
            findings.Add(new CheckFinding(file, "$", error.StartsWith("not a JSON object", StringComparison.Ordinal)
                ? "must be a JSON object" + error["not a JSON object".Length..]
                : $"cannot be read as a configuration: {FirstSentence(error)}"));
            return;
        }
        foreach (var bad in badValues)
        {
            int colon = bad.IndexOf(": ", StringComparison.Ordinal);
            findings.Add(colon < 0 ? new CheckFinding(file, "$", bad) : new CheckFinding(file, bad[..colon], bad[(colon + 2)..]));
        }
        if (kind == CheckKind.AdConfig) AdConfigChecker.Check(file, obj, findings);
        else GlobalConfigChecker.Check(file, obj, findings);
    }

    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message;
    }

    /// <summary>Runs the command: prints each finding, the files checked and a summary; 0 when clean, 1 when anything is wrong.</summary>
    public static int Run(IReadOnlyList<string> args, string assetsRoot, AppFileReaders app, TextWriter output, bool terminal = false)
    {
        var files = new List<(string, CheckKind)>();
        CheckKind? given = null;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? value = null;
            if (arg == "--kind")
            {
                if (i + 1 >= args.Count) return Usage(output, "--kind needs a value");
                value = args[++i];
            }
            else if (arg.StartsWith("--kind=", StringComparison.Ordinal)) value = arg["--kind=".Length..];
            else if (arg.StartsWith("--", StringComparison.Ordinal)) return Usage(output, $"{arg}: unknown option");
            if (value is not null)
            {
                if (!CheckKinds.Names.TryGetValue(value, out var k)) return Usage(output, $"--kind must be one of {CheckKinds.NameList}, not \"{value}\"");
                given = k;
                continue;
            }
            files.Add((arg, given ?? CheckKinds.FromName(arg)));
        }
        if (files.Count == 0)
        {
            if (given is not null) return Usage(output, "--kind needs a file after it");
            files.AddRange(PackagedFiles(assetsRoot, app).Select(f => (f, CheckKinds.FromName(f))));
        }
        var findings = CheckFiles(files, app);
        CheckOutput.Write(files, findings, new Output.Terminal(output, TextWriter.Null, terminal), LevelRuleNotes.For(files, assetsRoot, app));
        return findings.Count == 0 ? 0 : 1;
    }

    private static int Usage(TextWriter output, string problem)
    {
        output.WriteLine($"spindle check: {problem}");
        output.WriteLine($"usage: spindle check [--kind KIND] [FILE...]   (KIND: {CheckKinds.NameList}; by default from each file's name)");
        return 2;
    }
}
