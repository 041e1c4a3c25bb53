/*
 * Takes two Y-angle limits from the starting local rotation, then turns the object every frame and
 * flips the sign of speed past a limit.
 */
using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Game;

/// <summary>Swings its object back and forth around the parent's vertical axis at 20 degrees per second.</summary>
public class wallAnimator : Behaviour
{
    public Vector3 EulerAngle;
    public Vector3 startingAngle;
    public float endingAngle;
    public float aniStart;
    public float aniEnd;
    public int speed = 1;
    public Vector3 holderPos = Vector3.Zero;
    public float lastTime;

    public override void OnStart()
    {
        startingAngle = Node.LocalRotationDegrees;
        // A starting Y of 90 with endingAngle 30 gives limits 60 and 120.
        aniStart = startingAngle.Y - endingAngle;
        aniEnd = startingAngle.Y + endingAngle;
        if (Node.Parent is not null) holderPos = Node.Parent.Position;
    }

    public override void OnFrame()
    {
        EulerAngle = Node.LocalRotationDegrees;
        Node.TurnAboutPoint(holderPos, Vector3.UnitY, DeltaTime * 20f * speed);
        float now = Runtime.Time.TimeSinceSceneLoad;
        // Just after a flip the angle is still past the limit; the one-second wait stops the next
        // frame from flipping it back.
        if (EulerAngle.Y > aniEnd && now - lastTime > 1f)
        {
            speed = -speed;
            lastTime = now;
        }
        if (EulerAngle.Y < aniStart && now - lastTime > 1f)
        {
            speed = -speed;
            lastTime = now;
        }
    }
}
