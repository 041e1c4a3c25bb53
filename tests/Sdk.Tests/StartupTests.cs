/*
 * Checks how init picks between the stored and the packaged configuration, and what else it does
 * once. The fixtures name their source in appname, so the applied name tells which copy was used,
 * while the channel decides the choice. The remaining tests cover a repeated init and a mediation
 * that throws, using the hooks and counters of SdkEnv.
 */
using Qorv;
using Sdk.Tests.Support;
using Spindle.Platform.Services;

namespace Sdk.Tests;

[Collection(SdkCollection.Name)]
public sealed class StartupTests : IDisposable
{
    private readonly SdkEnv _env = new();
    public void Dispose() => _env.Dispose();

    private const string LocalA = """{"appname":"Stored","channel":"A"}""";
    private const string LocalB = """{"appname":"Stored","channel":"B"}""";
    private const string AssetsA = """{"appname":"Packaged","channel":"A"}""";
    private const string AssetsB = """{"appname":"Packaged","channel":"B"}""";
    private const string NoChannel = """{"appname":"NoChannel"}""";

    /// <summary>
    /// Null and empty both count as missing. Equal channels keep the stored copy, different ones
    /// switch to the packaged copy and log an error. An unreadable stored copy has an empty
    /// channel, hence the two spaces in "local  assets A". Against NoChannel both channels are
    /// empty and so equal, and the unreadable text is then replaced with its own error.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?> Choices => new()
    {
        // stored, packaged, app name applied, error line
        { null, AssetsA, "Packaged", null },
        { "", AssetsA, "Packaged", null },
        { LocalA, AssetsA, "Stored", null },
        { LocalB, AssetsA, "Packaged", "Init with diff channel local B assets A" },
        { LocalA, null, "Stored", null },
        { LocalA, "", "Stored", null },
        { NoChannel, NoChannel, "NoChannel", null },
        { NoChannel, AssetsA, "Packaged", "Init with diff channel local  assets A" },
        { null, null, "", "Can not find gbcfg.json" },
        { null, "", "", "Can not find gbcfg.json" },
        { "[broken", AssetsA, "Packaged", "Init with diff channel local  assets A" },
        { "[broken", NoChannel, "NoChannel", "stored configuration unreadable, using gbcfg.json" },
        { null, "[broken", "", null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Start_up_chooses_stored_or_packaged_configuration(string? stored, string? packaged, string? applied, string? error)
    {
        if (stored is not null) _env.Prefs.SetString("gbconfig", stored);
        if (packaged is not null) _env.Files.StreamingAssets["gbcfg.json"] = packaged;
        Assert.True(QORVManager.init());
        Assert.Equal(applied, QORVManager.appname);
        // The whole line must match, not just its start. A null error means that the row makes no
        // claim about the log.
        if (error is not null) Assert.Contains("QORVMSG QORVManager adver " + error, _env.Lines(LogSeverity.Error));
        // Choosing the packaged copy does not write it to the preferences; the stored text stays
        // as it was, even when unreadable.
        Assert.Equal(stored, _env.Prefs.GetString("gbconfig"));
        Assert.Equal(1, _env.MediationStarts);
        Assert.Equal(1, QORVUtil.AppRunCount);
    }

    [Fact]
    public void Second_init_returns_false_and_does_not_count()
    {
        _env.Files.StreamingAssets["gbcfg.json"] = """{"appname":"S","appdesc":"D","debug":true}""";
        Assert.True(QORVManager.init());
        Assert.False(QORVManager.init());
        Assert.Equal(1, QORVUtil.AppRunCount);
        Assert.Equal(1, _env.MediationStarts);
        // Mediation receives the name, the description and the debug flag from the chosen
        // configuration.
        Assert.Equal(("S", "D", true), _env.MediationArgs);
        // The second call still logs its opening line before it returns false, so two lines are
        // expected beside a run count of one.
        Assert.Equal(2, _env.Log.Messages.Count(m => m == "QORVMSG QORVManager adver QORVManager init"));
    }

    [Fact]
    public void A_failing_mediation_start_still_finishes_start_up()
    {
        // The exception is logged and not passed on, and init must still report success and set
        // ifInit.
        _env.Mediation.OnStart = (_, _, _) => throw new InvalidOperationException("no networks");
        Assert.True(QORVManager.init());
        Assert.True(QORVManager.ifInit);
        Assert.Contains(_env.Lines(LogSeverity.Error), l => l.Contains("no networks"));
    }
}
