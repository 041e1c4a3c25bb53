using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Spindle.Game;

/// <summary>Starts the ring mode at the first tap: hides the start panel and lets the ball move.</summary>
public class GameManager : Behaviour
{
    public bool gameStarted;

    public override void OnFrame()
    {
        if (gameStarted || !Runtime.Input.PrimaryPressedThisFrame) return;
        var text = Runtime.FindComponent<UIText>();
        text?.Node.Parent?.Object.SetShown(false);
        gameStarted = true;
        Ball.Move = true;
        LevelEvents.Of(Runtime).RaisePlayStart(new PlayStart(PlayMode.Rings));
    }
}
