using Ads.Tests.Support;

namespace Ads.Tests;

/// <summary>Every file of the JSON parser test suite as an advert configuration and as sandbox settings: never a throw.</summary>
[Collection(AdsCollection.Name)]
public sealed class HostileInputTests
{
    [JsonCorpusFact]
    public void CorpusFilesNeverThrow()
    {
        foreach (var file in Directory.EnumerateFiles(Corpus.JsonTestParsing!, "*.json"))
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
