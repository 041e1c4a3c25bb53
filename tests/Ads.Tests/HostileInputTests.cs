using Ads.Tests.Support;
using Qorv.advertisement;
using Spindle.Platform.AdNetworks;
using Xunit.Abstractions;

namespace Ads.Tests;

/// <summary>Every file of the JSON parser test suite as an advert configuration and as sandbox settings: never a throw.</summary>
[Collection(AdsCollection.Name)]
public sealed class HostileInputTests(ITestOutputHelper output)
{
    private const string Corpus = "/work/shared/corpus/json-test-suite/test_parsing";

    [Fact]
    public void CorpusFilesNeverThrow()
    {
        if (!Directory.Exists(Corpus))
        {
            output.WriteLine("skipped: JSON test corpus not found at " + Corpus);
            return;
        }
        foreach (var file in Directory.EnumerateFiles(Corpus, "*.json"))
        {
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException) { continue; }
            using var env = new AdsEnv();
            var ex = Record.Exception(() =>
            {
                var m = env.Start(text);
                m.getPlacement("levelend_it")?.loadAndShow(null, null);
                env.Sandbox.LoadSettingsText(text, Path.GetFileName(file));
                env.Deliver();
            });
            Assert.True(ex is null, Path.GetFileName(file) + ": " + ex);
        }
    }
}
