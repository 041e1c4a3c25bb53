/*
 * Sends generated texts and bytes through localization, the stored and packaged configuration, and
 * the server's answer, where any exception fails the test. FeedAll drives one text through all of
 * these in a fixed order, starting with a restart. The byte tests set the server's answer
 * directly, since some byte sequences cannot be expressed as a string. The SDK state is static and
 * the environment is shared, so samples run on one thread.
 */
using System.Text;
using CsCheck;
using Qorv;
using Sdk.Tests.Support;

namespace Sdk.Tests;

/// <summary>Random, mutated and hostile texts fed to every reader: nothing may escape as an exception.</summary>
[Collection(SdkCollection.Name)]
public sealed class GeneratedInputTests : IDisposable
{
    private readonly CannedWeb _web = new();
    private readonly SdkEnv _env;

    public GeneratedInputTests() => _env = new SdkEnv(_web);
    public void Dispose() => _env.Dispose();

    /// <summary>
    /// One seed per format: a JSON configuration and a localization table. The table mixes line
    /// endings and includes a comment, a tab, an escaped line break and empty cells.
    /// </summary>
    private static readonly string[] Seeds =
    [
        """{"appname":"Spindle","channel":"desktop","debug":true,"advertparam_levelend_it_lowerlevel":"2","advertparam_levelend_it_levelinterval":3}""",
        "appname|Spindle|旋塔\r\n# comment\nbest|Best|最佳\n\tlevel|Level\\n2|关卡\n|x|\n",
    ];

    /// <summary>
    /// Picks a seed and one of nine edits, as both bounds of Gen.Int are included; operation 8
    /// falls to the last arm, which splices in a broken "advertparam_" member. Operation 7 uses the
    /// unclamped position, so it nests 1 to 401 brackets whatever the seed's length.
    /// </summary>
    private static readonly Gen<string> Mutated =
        Gen.Select(Gen.Int[0, Seeds.Length - 1], Gen.Int[0, 8], Gen.Int[0, 400], Gen.Char, Gen.String)
            .Select(t =>
            {
                var (seed, op, pos, ch, extra) = t;
                var s = Seeds[seed];
                // The position may equal the length, which slicing and Insert accept but Remove
                // does not; hence the extra check in operation 2.
                var p = Math.Min(pos, s.Length);
                return op switch
                {
                    0 => s[..p],
                    1 => s.Insert(p, ch.ToString()),
                    2 => p < s.Length ? s.Remove(p, 1) : s,
                    3 => s.Insert(p, extra),
                    4 => s.Replace('"', ch),
                    5 => s.Replace('|', ch),
                    6 => s + s,
                    7 => new string('[', pos + 1) + s,
                    _ => s.Insert(p, "\"advertparam_" + extra + "\":" + extra + ","),
                };
            });

    private static readonly Gen<string> Texts = Gen.OneOf(Gen.String, Gen.String[Gen.Char['\0', '\u00ff'], 0, 200], Mutated, HostileText.Texts(Seeds));

    private void FeedAll(string text)
    {
        // The restart comes before the texts are planted, so that the calls below load them as a
        // new run would.
        _env.Restart();
        _env.Files.Resources["localizations/qorvstring"] = text;
        _env.Files.Resources["localizations/string"] = text;
        QORVLocalization.getString("appname");
        // Part of the text also serves as the lookup key, cut to ten characters when longer.
        QORVLocalization.getString(text.Length > 10 ? text[..10] : text);

        _env.Prefs.SetString("gbconfig", text);
        _env.Files.StreamingAssets["gbcfg.json"] = text;
        QORVManager.init();
        QORVManager.getGBConfigString("base_application_id");
        QORVManager.showOrLoadAdvertmentByParam("levelend_it", null, 3);
        QORVManager.levelSuccess(null, null, -1, null, text, true);

        QORVUtil.ConfigServerAddress = "https://cfg.example.com";
        // GetBytes replaces lone surrogates with U+FFFD, so the answer here is valid UTF-8 even
        // when the text is not.
        _web.Answer = (_, _) => (200, Encoding.UTF8.GetBytes(text), false, null);
        RoutinePump.Run(QORVManager.updateRemoteConfig());
    }

    [Fact]
    public void Random_and_mutated_texts_never_throw() => Texts.Sample(FeedAll, iter: 400, threads: 1);

    [Fact]
    public void Random_and_hostile_bytes_as_server_answers_never_throw()
    {
        QORVUtil.ConfigServerAddress = "https://cfg.example.com";
        // There is no restart between samples, so each answer meets whatever configuration the
        // earlier ones left.
        Gen.OneOf(Gen.Byte.Array[0, 300], HostileText.Bytes(Seeds)).Sample(bytes =>
        {
            _web.Answer = (_, _) => (200, bytes, false, null);
            RoutinePump.Run(QORVManager.updateRemoteConfig());
        }, iter: 400, threads: 1);
    }

    [JsonCorpusFact]
    public void Json_parsing_corpus_never_throws()
    {
        var files = Directory.GetFiles(Corpus.JsonTestParsing!, "*.json");
        // An empty folder would otherwise pass without testing anything.
        Assert.NotEmpty(files);
        QORVUtil.ConfigServerAddress = "https://cfg.example.com";
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            FeedAll(Encoding.UTF8.GetString(bytes));
            // Decoding above replaced invalid bytes, so the file is sent once more as its raw
            // bytes.
            _web.Answer = (_, _) => (200, bytes, false, null);
            RoutinePump.Run(QORVManager.updateRemoteConfig());
        }
    }
}
