namespace Spindle.Tools.Simulate;

/// <summary>
/// The SDK's events of an opportunity: one level-end call of the game's advert hook, reported as
/// "ADSHOW_levelend_it_show" (a unit was ready, so it shows) or "ADSHOW_levelend_it_load" (none was, so it loads).
/// </summary>
public static class ConfigurationEvents
{
    public const string Placement = "levelend_it";
    public static readonly string ShowEvent = "ADSHOW_" + Placement + "_show";
    public static readonly string LoadEvent = "ADSHOW_" + Placement + "_load";
}
