using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;
using Spindle.Platform.Rendering;

namespace Spindle.App.Levels;

/// <summary>A soft disc on whatever lies straight below the ball, so the player sees where it will land.
/// Nothing is cast in a run that draws nothing.</summary>
public sealed class BallShadow : Behaviour
{
    public SceneObject? Ball;
    public float MaxDistance = 12f;
    private ShapeRenderer? _renderer;

    public override void OnAfterFrame()
    {
        var renderer = _renderer ??= Object.Find<ShapeRenderer>();
        if (renderer is null || !Runtime.Drawn) return;
        if (Ball is null || !SceneObject.Exists(Ball) || !Ball.ShownSelf)
        {
            renderer.Visible = false;
            return;
        }
        var from = Ball.Node.Position;
        bool hit = Runtime.Physics().Raycast(from, -Vector3.UnitY, out var h, MaxDistance);
        renderer.Visible = hit;
        if (!hit) return;
        Node.Position = h.Point + new Vector3(0, 0.02f, 0);
        float s = Math.Clamp(1f - h.Distance / MaxDistance, 0.35f, 1f);
        Node.LocalScale = new Vector3(s, 1, s);
    }
}
