using Spindle.Platform.Engine;

namespace Spindle.App.Scenes.Rings;

/// <summary>The back key returns to the menu.</summary>
public sealed class BackKeyToMenu : Behaviour
{
    public override void OnFrame()
    {
        if (Runtime.Input.BackPressedThisFrame) Runtime.LoadScene(Menu.MenuSceneSource.Name);
    }
}
