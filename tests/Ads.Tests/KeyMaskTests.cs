/*
 * Checks that the TopOn app key is masked in what the mediation logs, while the stored
 * configuration keeps it whole. The first two theories run the whole path: they start an AdsEnv
 * with a configuration text, in some cases feed a server answer through updateRemoteConfig, and
 * then read the captured log. The others call AdvertManager.MaskConfigText directly with broken,
 * reordered, key-free and generated texts. Config builds the sample JSON by hand, because the
 * exact spelling of the key is what is being tested.
 */
using System.Text;
using System.Text.Json;
using Ads.Tests.Support;
using CsCheck;
using Qorv;
using Qorv.advertisement;

namespace Ads.Tests;

/// <summary>The TopOn app key is masked by its parsed value in every configuration text that is logged, however it is spelt.</summary>
[Collection(AdsCollection.Name)]
public sealed class KeyMaskTests : IDisposable
{
    /// <summary>
    /// The slash lets the JSON spelling \/ be tried, and the last four characters, 1b2c, are the
    /// tail a mask may show.
    /// </summary>
    private const string Key = "SECRETKEY0a/1b2c";
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so a case reads only its own log,
    /// store and queued answers.
    /// </summary>
    private readonly AdsEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The app id is spliced in raw, so escapes in it reach the text as written. A JSON builder
    /// would choose its own spelling and spoil the test.
    /// </summary>
    private static string Config(string appid) =>
        "{\"vendorList\":[{\"name\":\"Admob\",\"appid\":\"admob-app\"},{\"name\":\"TopOn\",\"appid\":\"" + appid + "\"}]," +
        "\"placeList\":[{\"name\":\"levelend_it\",\"type\":\"Interstitial\",\"launchTime\":0,\"show\":true,\"adList\":[]}]}";

    /// <summary>
    /// Pairs four spellings with three sources, which gives twelve cases. The source goes in first,
    /// matching the order of the test's parameters.
    /// </summary>
    public static TheoryData<string, string> Spellings()
    {
        var data = new TheoryData<string, string>();
        foreach (var spelt in new[] { @"app|\u0053ECRETKEY0a/1b2c", @"app|SECRET\u004bEY0a/1b2c", @"app|SECRETKEY0a\/1b2c", @"\u0061pp\u007cSECRETKEY0a\u002f1b2c" })
            foreach (var source in new[] { "packaged file", "stored copy", "server answer" })
                data.Add(source, spelt);
        return data;
    }

    [Theory]
    [MemberData(nameof(Spellings))]
    public void An_escaped_key_never_reaches_the_log_in_the_clear(string source, string spelt)
    {
        var text = Config(spelt);
        AdvertManager m;
        if (source == "server answer")
        {
            QORVUtil.ConfigServerAddress = "https://config.example";
            // The start uses another key, so the tested key can come only from the answer queued
            // next, which must be waiting before the routine is drained.
            m = _env.Start(Config("app|other-key-0000"));
            _env.Web.EnqueueText(text);
            AdsEnv.Drain(m.updateRemoteConfig("c"));
            // Masking is for the log only: the store keeps the answer character for character, key
            // included.
            Assert.Equal(text, _env.Prefs.GetString(QORVUtil.PREFERENCE_TAG_ADCONFIG));
        }
        else
        {
            // The stored copy has to be in place before Start. The packaged text then carries a
            // key ending in 0000, so a line ending in 1b2c proves that the stored copy was the one
            // used.
            if (source == "stored copy") _env.Prefs.SetString(QORVUtil.PREFERENCE_TAG_ADCONFIG, text);
            m = _env.Start(source == "packaged file" ? text : Config("app|packaged-key-0000"));
        }
        // A placement is found only if the text was really parsed, so the log checks below do not
        // pass on a rejected configuration.
        Assert.NotNull(m.getPlacement("levelend_it"));
        // Assert.Single fails on no match as well as on two, and returns the one line for the next
        // check.
        var line = Assert.Single(_env.Messages, l => l.Contains(source == "server answer" ? "get remote config {" : "Init config by {", StringComparison.Ordinal));
        Assert.Contains("****1b2c", line);
        foreach (var message in _env.Messages) AssertMasked(message);
    }

    /// <summary>Every manager line that carries the TopOn app id, as written for the packaged file and then a server answer.</summary>
    public static TheoryData<string, string[]> MaskedLines => new()
    {
        { "initVendor source TopOn", ["initVendor source TopOn appId app|****1b2c notinit False", "initVendor source TopOn appId app|****2d3e notinit False"] },
        { "initVendor init TopOn", ["initVendor init TopOn channel  appid app appkey ****1b2c ifdebug False", "initVendor init TopOn channel  appid app appkey ****2d3e ifdebug False"] },
        { "Init config by", ["Init config by " + Config("app|****1b2c")] },
        { "get remote config {", ["get remote config " + Config("app|****2d3e")] },
    };

    [Theory]
    [MemberData(nameof(MaskedLines))]
    public void Each_line_with_the_app_id_shows_the_key_by_its_last_four(string start, string[] lines)
    {
        // The two keys end in 1b2c and 2d3e, so the expected lines tell the packaged start from
        // the remote update.
        QORVUtil.ConfigServerAddress = "https://config.example";
        var m = _env.Start(Config("app|" + Key));
        _env.Web.EnqueueText(Config("app|SECRETKEY0a/2d3e"));
        AdsEnv.Drain(m.updateRemoteConfig("c"));
        // Lines are picked by tag and opening words and compared as a whole sequence, so an extra,
        // missing or reordered line fails too.
        var written = _env.Messages.Where(l => l.StartsWith(AdsEnv.Q(AdvertManager.TAG, start), StringComparison.Ordinal));
        Assert.Equal(lines.Select(l => AdsEnv.Q(AdvertManager.TAG, l)), written);
    }

    private static void AssertMasked(string text)
    {
        Assert.DoesNotContain("SECRET", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("\\u0053", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("KEY0a", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases cover an escaped vendor name standing after the app id, a copy of the key in
    /// another value, texts cut after or inside the key, a vendor with no name yet, a lone
    /// surrogate, where the whole app id is masked, and text trailing after the JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"vendorList\":[{\"appid\":\"app|SECRETKEY0a1b2c\",\"name\":\"T\\u006fpOn\"}]}", "****1b2c")]
    [InlineData("{\"vendorList\":[{\"name\":\"TopOn\",\"appid\":\"app|SECRETKEY0a1b2c\"}],\"note\":\"copy SECRETKEY0a1b2c\"}", "copy ****1b2c")]
    [InlineData("{\"vendorList\":[{\"name\":\"TopOn\",\"appid\":\"app|SECRETKEY0a1b2c\"}],\"placeList\":[", "app|****1b2c")]
    [InlineData("{\"vendorList\":[{\"name\":\"TopOn\",\"appid\":\"app|SECRETKEY0a1b", "app|****")]
    [InlineData("{\"vendorList\":[{\"appid\":\"app|SECRETKEY0a1b2c\"", "app|****1b2c")]
    [InlineData("{\"vendorList\":[{\"name\":\"TopOn\",\"appid\":\"app|SECRETKEY0a1b2c\\ud800\"}]}", "\"appid\":\"****\"")]
    [InlineData("{\"vendorList\":[{\"name\":\"TopOn\",\"appid\":\"app|SECRETKEY0a1b2c\"}]} trailing SECRETKEY0a1b2c", "trailing ****1b2c")]
    public void Keys_are_found_by_structure_even_in_broken_or_reordered_texts(string text, string shown)
    {
        var masked = AdvertManager.MaskConfigText(text);
        AssertMasked(masked);
        Assert.Contains(shown, masked);
    }

    [Fact]
    public void Other_networks_and_texts_without_a_key_are_left_as_they_stand()
    {
        const string text = "{\"vendorList\":[{\"name\":\"Unity\",\"appid\":\"game|1234567\"},{\"name\":\"TopOn\",\"appid\":\"nokey\"}],\"placeList\":[]}";
        // Same, not Equal: with nothing to mask the very same string comes back. The Unity id has
        // the bar but is not TopOn's, and the TopOn id has no bar and so no key part.
        Assert.Same(text, AdvertManager.MaskConfigText(text));
        Assert.Equal("", AdvertManager.MaskConfigText(null));
    }

    /// <summary>Each character of the key spelt as itself, as \uXXXX (either case) or, for "/", as \/.</summary>
    private static Gen<string> Spelt(string value) =>
        Gen.Int[0, 3].Array[value.Length].Select(choices =>
        {
            var sb = new StringBuilder();
            for (int i = 0; i < value.Length; i++)
            {
                char c = value[i];
                // A quote or backslash cannot stand bare inside a JSON string, so even the plain
                // spelling escapes it.
                var plain = c is '"' or '\\' ? "\\" + c : c.ToString();
                sb.Append(choices[i] switch
                {
                    0 => plain,
                    1 => $"\\u{(int)c:x4}",
                    2 => $"\\u{(int)c:X4}",
                    _ => c == '/' ? "\\/" : plain,
                });
            }
            return sb.ToString();
        });

    [Fact]
    public void A_generated_key_in_any_spelling_is_masked_wherever_it_appears()
    {
        // Keys are printable ASCII and longer than the four characters a mask shows. A bar would
        // move the split between app id and key, and a star could be confused with the mask
        // itself.
        var keys = Gen.String[Gen.Char[' ', '~'], 5, 24].Where(k => !k.Contains('|') && !k.Contains('*'));
        // The spellings depend on the generated key, hence SelectMany; Const carries the key along
        // for the checks. The app id and the copy are spelt independently, so they seldom look
        // alike in the text.
        Gen.Select(keys, Gen.Int[0, 2]).SelectMany(t => Gen.Select(Spelt("app|" + t.Item1), Spelt(t.Item1), Gen.Const(t)))
            .Sample(s =>
            {
                var (appid, copy, (key, where)) = s;
                // Case 0 is a plain text, case 1 puts the app id before the name and adds a copy,
                // and the last case breaks off inside a string that holds the copy.
                var text = where switch
                {
                    0 => "{\"vendorList\":[{\"name\":\"TopOn\",\"appid\":\"" + appid + "\"}]}",
                    1 => "{\"vendorList\":[{\"appid\":\"" + appid + "\",\"name\":\"TopOn\"}],\"k\":\"" + copy + "\"}",
                    _ => "{\"vendorList\":[{\"name\":\"TopOn\",\"appid\":\"" + appid + "\"}],\"placeList\":[{\"name\":\"" + copy,
                };
                var masked = AdvertManager.MaskConfigText(text);
                // the shown tail, escaped, can spell a short key that holds a backslash or a quote ("\\eVU" shows as
                // "****\\eVU"), so such keys are judged by the parsed values below only
                bool spellsItself = key.Contains('\\') || key.Contains('"');
                if (!spellsItself && masked.Contains(key, StringComparison.Ordinal)) throw new Exception("key in the clear: " + masked);
                {
                    // The cut-off text is closed here so that it parses, which also requires
                    // masking to leave its open string open. Parsing undoes the escapes, so a key
                    // left in any spelling is found.
                    using var doc = JsonDocument.Parse(where < 2 ? masked : masked + "\"}]}");
                    if (Strings(doc.RootElement).Any(v => v.Contains(key, StringComparison.Ordinal))) throw new Exception("key in a parsed value: " + masked);
                }
            }, iter: 500, threads: 1);
    }

    /// <summary>
    /// Property names are walked as well as string values; numbers, booleans and nulls yield
    /// nothing.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p => Strings(p.Value).Prepend(p.Name)),
        JsonValueKind.Array => e.EnumerateArray().SelectMany(Strings),
        JsonValueKind.String => [e.GetString()!],
        _ => [],
    };
}
