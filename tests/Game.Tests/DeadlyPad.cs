using System.Numerics;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;

namespace Game.Tests;

/// <summary>A thin deadly plate laid on the current block of a built level, right under the ball: its next landing breaks it.</summary>
internal static class DeadlyPad
{
    public static SceneObject UnderTheBall(Runtime rt, float thickness = 0.1f)
    {
        var gm = GameMaster.instance!;
        var ball = BallManager.instance!.Node.Position;
        float top = float.MinValue;
        foreach (var child in gm.blocks[0].Node.Children)
            if (child.Object.Find<Collider>() is { } c) top = MathF.Max(top, c.Bounds.Max.Y);
        var pad = rt.CreateObject("Trap");
        pad.Tag = "Die";
        pad.Node.Position = new Vector3(ball.X, top + thickness / 2, ball.Z);
        pad.Attach(new BoxCollider { Size = new Vector3(0.8f, thickness, 0.8f) });
        pad.Node.SetParent(gm.Holder!.Node, keepWorld: true);
        return pad;
    }
}
