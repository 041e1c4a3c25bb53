namespace Qorv.advertisement;

/// <summary>Which configuration: the SDK's global one or the mediation's advert one.</summary>
public enum AdvertConfigKind { Global, Advert }

/// <summary>Where an applied configuration text came from.</summary>
public enum AdvertConfigOrigin
{
    /// <summary>Nothing was found to apply.</summary>
    None,
    /// <summary>The packaged file ("gbcfg.json", "adcfg.json").</summary>
    Packaged,
    /// <summary>The server copy stored by an earlier run ("gbconfig", "adconfig").</summary>
    Stored,
    /// <summary>The configuration server's answer, fetched in this run.</summary>
    Remote,
}
