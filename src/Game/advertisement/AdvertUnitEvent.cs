namespace Qorv.advertisement;

/// <summary>The steps of an ad unit's life that its base handlers report.</summary>
public enum AdvertUnitEvent { Request, Ready, Error, Showed, Clicked, Rewarded, Closed }
