using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>The game's advert hook.</summary>
public class AdManager : Behaviour
{
    public static AdManager? instance;

    /// <summary>Asks for the level-end advert.</summary>
    public virtual void ShowUnityAd() { }
}
