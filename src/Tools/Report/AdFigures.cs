namespace Spindle.Tools.Report;

/// <summary>The figures of one ad unit, or summed over the units of a network.</summary>
public sealed class AdFigures
{
    private readonly List<double> _latencies = new();
    private readonly Dictionary<string, int> _errors = new(StringComparer.Ordinal);

    /// <summary>Load requests: the "request" events, plus readies and load failures that answered none.</summary>
    public int Requests { get; internal set; }
    /// <summary>Of <see cref="Requests"/>, those the network made by itself (an answer without a request before it).</summary>
    public int SelfRequests { get; internal set; }
    public int Fills { get; internal set; }
    /// <summary>Failures that answered a load (the others are failed shows).</summary>
    public int LoadErrors { get; internal set; }
    public int ShowErrors { get; internal set; }
    public int Shows { get; internal set; }
    public int Closes { get; internal set; }

    /// <summary>Seconds from each request to the ready that answered it.</summary>
    public IReadOnlyList<double> LatencySeconds => _latencies;
    /// <summary>"onAdFailed" events by their message.</summary>
    public IReadOnlyDictionary<string, int> Errors => _errors;
    public int ErrorCount => _errors.Values.Sum();

    /// <summary>Requests without an answer when the events end (a load still running, or never answered).</summary>
    public int Unanswered => Requests - Fills - LoadErrors;

    /// <summary>Fills per load request, from 0 to 1; null without requests. (Not `simulate`'s shows per opportunity.)</summary>
    public double? FillsPerRequest => Requests == 0 ? null : (double)Fills / Requests;
    public double? LatencyMedian => Percentiles.Of(_latencies, 0.5);

    /// <summary>The 95th percentile of the load latency; null with fewer than <see cref="MinLoadsForP95"/> timed loads (one load has no spread).</summary>
    public double? Latency95 => _latencies.Count < MinLoadsForP95 ? null : Percentiles.Of(_latencies, 0.95);

    public const int MinLoadsForP95 = 2;

    internal void AddLatency(double seconds) => _latencies.Add(seconds);

    internal void AddError(string message) => _errors[message] = _errors.GetValueOrDefault(message) + 1;

    /// <summary>Adds another unit's (or session's) figures to these.</summary>
    public void Add(AdFigures other)
    {
        Requests += other.Requests;
        SelfRequests += other.SelfRequests;
        Fills += other.Fills;
        LoadErrors += other.LoadErrors;
        ShowErrors += other.ShowErrors;
        Shows += other.Shows;
        Closes += other.Closes;
        _latencies.AddRange(other._latencies);
        foreach (var (message, count) in other._errors) _errors[message] = _errors.GetValueOrDefault(message) + count;
    }
}
