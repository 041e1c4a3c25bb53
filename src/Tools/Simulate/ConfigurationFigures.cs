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

    public ConfigurationFigures(string file, IEnumerable<SessionResult> results, AdSandboxSettings sandbox)
    {
        File = file;
        foreach (var r in results)
        {
            if (r.Failed)
            {
                FailedSessions++;
                continue;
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
        foreach (var (unit, f) in _mediation.Units)
        {
            if (f.Shows == 0 || sandbox.For(unit.Network, unit.UnitId).Ecpm is not { } ecpm) continue;
            _revenue[unit.Network] = _revenue.GetValueOrDefault(unit.Network) + f.Shows * ecpm / 1000;
        }
        Networks = _mediation.Networks.ToDictionary(n => n.Network, n => n.Figures, StringComparer.Ordinal);
        All = new AdFigures();
        foreach (var f in Networks.Values) All.Add(f);
    }

    public string File { get; }
    /// <summary>Sessions that ended with their summary; failed ones are counted apart and add nothing else.</summary>
    public int Sessions { get; }
    public int FailedSessions { get; }
    public int LevelCompletions { get; }
    public int Opportunities { get; }

    /// <summary>The mediation's figures per network, and summed.</summary>
    public IReadOnlyDictionary<string, AdFigures> Networks { get; }
    public AdFigures All { get; }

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
