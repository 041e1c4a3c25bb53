namespace Spindle.App.Debugger;

/// <summary>The last request of one configuration path: when it went out and came back, and what became of it.</summary>
public sealed record FetchFacts(string Path, string? Url, long StartedAt, long? EndedAt, long? Status, string? Error, string? Outcome)
{
    public bool Pending => EndedAt is null;
}

/// <summary>Where the configuration in force came from and when it was applied.</summary>
public sealed record ConfigFacts(Qorv.advertisement.AdvertConfigOrigin Origin, bool Applied, long At);
