/*
 * Checks each file in turn and gathers what is wrong in one list of findings. Run picks the files,
 * CheckFiles reads them as text, and CheckText sends each to the string, advert or global checker
 * by its name and content. One StringResourceChecker is shared by the whole loop, so its CheckIds
 * has to follow the last file. An unreadable or malformed file becomes a finding, and the loop
 * goes on to the next.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Spindle.App.Check;

/// <summary>
/// `spindle check [FILE...]`: reads global configurations, advert configurations and string resources
/// (by default the packaged ones) and reports what would go wrong at run time, one line each.
/// </summary>
public static class ConfigCheck
{
    public static IReadOnlyList<string> PackagedFiles(string assetsRoot) =>
    [
        Path.Combine(assetsRoot, "StreamingAssets", "gbcfg.json"),
        Path.Combine(assetsRoot, "StreamingAssets", "adcfg.json"),
        Path.Combine(assetsRoot, "Resources", "localizations", "qorvstring.txt"),
        Path.Combine(assetsRoot, "Resources", "localizations", "string.txt"),
    ];

    public static List<CheckFinding> CheckFiles(IEnumerable<string> files)
    {
        var findings = new List<CheckFinding>();
        var strings = new StringResourceChecker();
        foreach (var file in files)
        {
            string text;
            try
            {
                // The second constructor argument makes invalid UTF-8 throw
                // DecoderFallbackException, so a wrongly encoded file is reported instead of being
                // checked with replacement characters in it.
                text = new UTF8Encoding(false, true).GetString(File.ReadAllBytes(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                findings.Add(new CheckFinding(file, "file", $"cannot be read: {e.Message}"));
                continue;
            }
            CheckText(file, text, strings, findings);
        }
        strings.CheckIds(findings);
        return findings;
    }

    public static void CheckText(string file, string text, StringResourceChecker strings, List<CheckFinding> findings)
    {
        if (!LooksLikeJson(file, text))
        {
            strings.Add(file, text, findings);
            return;
        }
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false });
        }
        catch (JsonException e)
        {
            findings.Add(JsonSyntax.Finding(file, text, e));
            return;
        }
        // The JSON text "null" parses to a null node, so it ends here too, along with arrays and
        // plain values.
        if (node is not JsonObject obj)
        {
            findings.Add(new CheckFinding(file, "$", $"must be a JSON object, found {JsonKinds.Of(node)}"));
            return;
        }
        // IsAdConfig has to stay inside the try: its ContainsKey may be the first read of the
        // object, which is when a repeated key throws. Findings added before such an exception
        // stay in the list.
        try
        {
            if (IsAdConfig(file, obj)) AdConfigChecker.Check(file, obj, findings);
            else GlobalConfigChecker.Check(file, obj, findings);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // duplicate keys surface when the object is first read
            findings.Add(new CheckFinding(file, "$", $"cannot be read as a configuration: {FirstSentence(e.Message)}"));
        }
    }

    /// <summary>
    /// Either the name or the content is enough: a .txt file that starts with "{" after blanks is
    /// parsed as JSON, and a .json file holding plain text is too, which yields a syntax finding.
    /// </summary>
    private static bool LooksLikeJson(string file, string text) =>
        file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || text.TrimStart().StartsWith('{') || text.TrimStart().StartsWith('[');

    /// <summary>
    /// The keys count whatever the file is called; the name decides only when both are absent, so
    /// an "adcfg" file holding {} still goes to the advert checker.
    /// </summary>
    private static bool IsAdConfig(string file, JsonObject obj) =>
        obj.ContainsKey("vendorList") || obj.ContainsKey("placeList") ||
        Path.GetFileName(file).StartsWith("adcfg", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Cuts at the first full stop followed by a space: "Bad key. More" gives "Bad key", while "Bad
    /// key." comes back whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message;
    }

    /// <summary>Runs the command: prints each finding, the files checked and a summary; 0 when clean, 1 when anything is wrong.</summary>
    public static int Run(IReadOnlyList<string> args, string assetsRoot, TextWriter output, bool terminal = false)
    {
        var files = args.Count > 0 ? args : PackagedFiles(assetsRoot);
        var findings = CheckFiles(files);
        CheckOutput.Write(files, findings, new Cli.Terminal(output, TextWriter.Null, terminal));
        return findings.Count == 0 ? 0 : 1;
    }
}
