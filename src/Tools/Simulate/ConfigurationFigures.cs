using Spindle.Platform.AdNetworks;
using Spindle.Tools.Report;

namespace Spindle.Tools.Simulate;

/// <summary>
/// The figures of one advert configuration over its sessions. An opportunity is one level-end call of the game's
/// advert hook, which the SDK reports as "ADSHOW_levelend_it_show" (a unit was ready, so it shows) or
/// "ADSHOW_levelend_it_load" (none was, so it loads); a show is an "onAdShow" of any unit. The mediation's figures
/// (loads, fills, errors, latency) come from <see cref="MediationFigures"/>, one session after the other. Revenue is
/// each unit's shows times the sandbox's "ecpm" for it, per thousand.
/// </summary>
public sealed class ConfigurationFigures
{
    public const string Placement = "levelend_it";
    public static readonly string ShowEvent = "ADSHOW_" + Placement + "_show";
    public static readonly string LoadEvent = "ADSHOW_" + Placement + "_load";

    private readonly MediationFigures _mediation = new();
    private readonly Dictionary<string, double> _revenue = new(StringComparer.Ordinal);

    private readonly AdSandboxSettings _sandbox;

    /// <summary>The figures of these sessions, in their order.</summary>
    public ConfigurationFigures(string file, IEnumerable<SessionResult> results, AdSandboxSettings sandbox)
        : this(file, sandbox)
    {
        foreach (var r in results) Add(r);
        Complete();
    }

    /// <summary>Figures to <see cref="Add"/> sessions to, one after the other, then <see cref="Complete"/>.</summary>
    public ConfigurationFigures(string file, AdSandboxSettings sandbox)
    {
        File = file;
        _sandbox = sandbox;
    }

    /// <summary>Adds the next session (its events are read here and need not be kept).</summary>
    public void Add(SessionResult r)
    {
        if (r.Failed)
        {
            FailedSessions++;
            return;
        }
        Sessions++;
        LevelCompletions += r.LevelsCompleted;
        foreach (var e in r.Events)
        {
            if (e.Event == ShowEvent || e.Event == LoadEvent) Opportunities++;
            _mediation.Add(e);
        }
        _mediation.EndSession();
    }

    /// <summary>Works out the per-network figures and the revenue of the sessions added.</summary>
    public void Complete()
    {
        _revenue.Clear();
        foreach (var (unit, f) in _mediation.Units)
        {
            if (f.Shows == 0 || _sandbox.For(unit.Network, unit.UnitId).Ecpm is not { } ecpm) continue;
            _revenue[unit.Network] = _revenue.GetValueOrDefault(unit.Network) + f.Shows * ecpm / 1000;
        }
        Networks = _mediation.Networks.ToDictionary(n => n.Network, n => n.Figures, StringComparer.Ordinal);
        All = new AdFigures();
        foreach (var f in Networks.Values) All.Add(f);
    }

    public string File { get; }
    /// <summary>Sessions that ended with their summary; failed ones are counted apart and add nothing else.</summary>
    public int Sessions { get; private set; }
    public int FailedSessions { get; private set; }
    public int LevelCompletions { get; private set; }
    public int Opportunities { get; private set; }

    /// <summary>The mediation's figures per network, and summed (as of <see cref="Complete"/>).</summary>
    public IReadOnlyDictionary<string, AdFigures> Networks { get; private set; } = new Dictionary<string, AdFigures>();
    public AdFigures All { get; private set; } = new();

    public int Shows => All.Shows;
    public int ShowsOf(string? network) => network is null ? All.Shows : Networks.GetValueOrDefault(network)?.Shows ?? 0;

    /// <summary>Shows per opportunity (of one network's units, or of all); null without opportunities.</summary>
    public double? FillRate(string? network = null) => Opportunities == 0 ? null : (double)ShowsOf(network) / Opportunities;

    public double? AdsPerSession(string? network = null) => Sessions == 0 ? null : (double)ShowsOf(network) / Sessions;

    /// <summary>True when the sandbox gives an eCPM for any unit that showed.</summary>
    public bool HasRevenue => _revenue.Count > 0;

    /// <summary>Estimated revenue of one network's shows, or of all; 0 for units without an eCPM.</summary>
    public double Revenue(string? network = null) =>
        network is null ? _revenue.Values.Sum() : _revenue.GetValueOrDefault(network);
}
