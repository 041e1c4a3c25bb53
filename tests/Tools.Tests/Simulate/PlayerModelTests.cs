/*
 * Checks how `PlayerModel` turns JSON into a model or into a message that names the offending key.
 * `Load` reads the packaged file and `Parse` reads text; both return null on failure and give the
 * reason through the out parameter. The valid model is compared with the packaged one, and the
 * theory goes through the refusals.
 */
using Spindle.Tools.Simulate;

namespace Tools.Tests.Simulate;

/// <summary>The player model file: the packaged defaults, and each value out of range named.</summary>
public sealed class PlayerModelTests
{
    /// <summary>
    /// Holds the same values as the packaged file, so a changed default has to be changed here as
    /// well.
    /// </summary>
    private const string Good = """{"sessionLevels":[3,12],"deathChance":0.3,"quitAfterDeath":0.06,"quitAfterAdvert":0.04,"quitGrowthPerAdvert":0.02}""";

    [Fact]
    public void The_packaged_model_reads_as_documented()
    {
        // Reads the copy beside the test binaries, so the asset must be copied to the output
        // folder.
        var model = PlayerModel.Load(Path.Combine(AppContext.BaseDirectory, "assets", PlayerModel.FileName), out var problem);
        Assert.True(model is not null, problem);
        Assert.Equal(PlayerModel.Parse(Good, out _), model);
    }

    /// <summary>
    /// `deathChance` stops at 0.95, so 0.99 is refused, whereas the quit chances may reach 1. A
    /// number in quotes is refused too. When several keys are missing, `deathChance` is the one
    /// expected in the message.
    /// </summary>
    [Theory]
    [InlineData("""{"sessionLevels":[3,12]}""", "\"deathChance\" is missing")]
    [InlineData("""{"sessionLevels":[12,3],"deathChance":0,"quitAfterDeath":0,"quitAfterAdvert":0,"quitGrowthPerAdvert":0}""", "\"sessionLevels\" must be [min, max], whole numbers from 1 to 1000, min not above max")]
    [InlineData("""{"sessionLevels":[0,3],"deathChance":0,"quitAfterDeath":0,"quitAfterAdvert":0,"quitGrowthPerAdvert":0}""", "\"sessionLevels\" must be")]
    [InlineData("""{"sessionLevels":[1,1001],"deathChance":0,"quitAfterDeath":0,"quitAfterAdvert":0,"quitGrowthPerAdvert":0}""", "\"sessionLevels\" must be")]
    [InlineData("""{"sessionLevels":[1,2],"deathChance":0.99,"quitAfterDeath":0,"quitAfterAdvert":0,"quitGrowthPerAdvert":0}""", "\"deathChance\" must be a number from 0 to 0.95")]
    [InlineData("""{"sessionLevels":[1,2],"deathChance":0,"quitAfterDeath":"0.1","quitAfterAdvert":0,"quitGrowthPerAdvert":0}""", "\"quitAfterDeath\" must be a number from 0 to 1")]
    [InlineData("""{"sessionLevels":[1,2],"deathChance":0,"quitAfterDeath":0,"quitAfterAdvert":-0.1,"quitGrowthPerAdvert":0}""", "\"quitAfterAdvert\" must be a number from 0 to 1")]
    [InlineData("""{"sessionLevels":[1,2],"deathChance":0,"quitAfterDeath":0,"quitAfterAdvert":0,"quitGrowthPerAdvert":0,"quitAfterAd":1}""", "unknown key \"quitAfterAd\"")]
    [InlineData("""[1,2]""", "must be a JSON object")]
    [InlineData("""{"sessionLevels":""", "not valid JSON")]
    public void A_value_missing_unknown_or_out_of_range_is_named(string json, string problem)
    {
        Assert.Null(PlayerModel.Parse(json, out var found));
        // Only the start is compared, which lets some rows give a shortened message.
        Assert.StartsWith(problem, found);
    }
}
