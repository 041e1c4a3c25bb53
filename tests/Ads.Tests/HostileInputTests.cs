/*
 * Feeds damaged or odd texts into each place that reads configuration or sandbox settings, and
 * requires that none of them throws. Feed is the common path: it passes one text through the
 * stored copy, the packaged file, the server answer, the masking and the sandbox settings. One
 * test gives it generated texts and another gives it files from a JSON corpus. The last checks the
 * result instead, namely which parts of a partly bad configuration survive.
 */
using Ads.Tests.Support;
using CsCheck;
using Qorv;
using Qorv.advertisement;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Services;

namespace Ads.Tests;

/// <summary>Hostile texts as advert configurations (packaged, stored, answered) and as sandbox settings: never a throw.</summary>
[Collection(AdsCollection.Name)]
public sealed class HostileInputTests
{
    /// <summary>
    /// Lifetimes are in tenths of a millisecond, so 36000000 is one hour and 18000000 half an hour.
    /// </summary>
    private static readonly string Valid = AdsEnv.Config("levelend_it", "Interstitial", "Rotate",
        ("Admob", "ca-app-pub-1/2", 36000000, 1), ("TopOn", "b5f1", 18000000, 1), ("Unity", "video", 0, 0));

    /// <summary>
    /// Names the units b5f1 and video from Valid, so that the settings touch units the
    /// configuration really uses.
    /// </summary>
    private const string Sandbox = """{"defaults":{"fillRate":0.9,"latency":[0.1,0.5]},"networks":{"TopOn":{"errorRate":0.2,"units":{"b5f1":{"showOutcome":"skipped"}}},"Unity":{"placements":["video"]}}}""";

    /// <summary>
    /// The order matters: a stored copy wins over the packaged text, so it is deleted before the
    /// second Start to make the packaged text itself be read.
    /// </summary>
    private static void Feed(AdsEnv env, string text)
    {
        env.Prefs.SetString(QORVUtil.PREFERENCE_TAG_ADCONFIG, text);
        var m = env.Start(text);
        env.Restart();
        env.Prefs.Delete(QORVUtil.PREFERENCE_TAG_ADCONFIG);
        m = env.Start(text);
        // Damage may come to light only on use, so each placement that survived parsing is also
        // queried and shown.
        foreach (var p in m.m_placementList.Values)
        {
            _ = p.isLoaded;
            p.loadAndShow(null, null);
        }
        QORVUtil.ConfigServerAddress = "https://config.example";
        env.Web.EnqueueText(text);
        AdsEnv.Drain(m.updateRemoteConfig("c"));
        AdvertManager.MaskConfigText(text);
        env.Sandbox.LoadSettingsText(text, "generated");
        env.Deliver();
    }

    [Fact]
    public void Generated_hostile_configurations_and_sandbox_settings_never_throw()
    {
        using var env = new AdsEnv();
        // All samples share one environment, which is why they run on a single thread.
        HostileText.Texts(Valid, Sandbox).Sample(text => Feed(env, text), iter: 300, threads: 1);
    }

    [JsonCorpusFact]
    public void CorpusFilesNeverThrow()
    {
        foreach (var file in Directory.EnumerateFiles(Corpus.JsonTestParsing!, "*.json"))
        {
            using var env = new AdsEnv();
            // Catching the exception lets the assertion name the corpus file that caused it.
            var ex = Record.Exception(() => Feed(env, File.ReadAllText(file)));
            Assert.True(ex is null, Path.GetFileName(file) + ": " + ex);
        }
    }

    [Fact]
    public void A_value_that_is_not_valid_text_skips_what_it_names_and_the_rest_is_applied()
    {
        using var env = new AdsEnv();
        // Three lone surrogates go in: a unit id, a source and the name of an extra placement.
        // That placement is inserted first, so levelend_it moves to index 1, which the path
        // placeList[1] below relies on.
        var text = Valid.Replace("\"ca-app-pub-1/2\"", "\"\\ud800\"").Replace("\"source\":\"Unity\"", "\"source\":\"\\udfaa\"")
            .Replace("{\"name\":\"levelend_it\"", "{\"name\":\"\\ud801x\",\"launchTime\":0,\"show\":true},{\"name\":\"levelend_it\"");
        var m = env.Start(text);
        var units = m.getPlacement("levelend_it")!.Controllers;
        // A unit without a readable source is dropped, while one with an unreadable id stays and
        // has a null id.
        Assert.Equal(["Admob", "TopOn"], units.Select(u => u.m_source));
        Assert.Null(units[0].m_id);
        var bad = env.Lines(LogSeverity.Error).Where(l => l.Contains("Init config bad value", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, bad.Count);
        Assert.Contains(bad, l => l.EndsWith("$.placeList[1].adList[0].adid: not valid text (a lone surrogate escape); read as null", StringComparison.Ordinal));
        Assert.Contains(env.Lines(LogSeverity.Error), l => l.EndsWith("createPlacement param error ", StringComparison.Ordinal));
    }
}
