using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>The menu scene's controller; holds the selected ball skin shared with the levels.</summary>
public class Menu : Behaviour
{
    /// <summary>Index of the selected ball skin; 0 until the player picks one, never stored.</summary>
    public static int activeBall;
}
