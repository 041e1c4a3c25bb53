using System.Globalization;
using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.Physics;
using Spindle.Platform.Services;

namespace Spindle.Game;

/// <summary>
/// The ring-mode ball. Its vertical motion is integrated here, one step per physics step (velocity in units per
/// step): at each ring height a short downward ray on the layer "Circles" tells whether it bounces ("Good"),
/// falls through a gap, loses ("Bad") or wins ("Finish"). A lost or won game stands for its authored seconds, then
/// the scene reloads.
/// </summary>
public class Ball : Behaviour
{
    /// <summary>The ball moves while true; class-wide, so it stays true across reloads.</summary>
    public static bool Move;

    public float jumpStrength = 100f;
    public float gravityForce = 10f;
    public Cylinder? cylinder;
    public RigidBody? rb;
    public float nextBallPosToJump;
    public int skippedCounter;
    public float vel;
    /// <summary>Writes the velocity and overlap of every step to the log.</summary>
    public bool logSteps = true;
    /// <summary>Seconds a lost or won game stands before the scene reloads (the end's moment); 0 reloads at once.</summary>
    public float lostSeconds, wonSeconds;
    /// <summary>Set by the landing that ended the game ("Bad" or "Finish"); the ball stands still until the reload.</summary>
    public bool ended;
    private bool _reloading;

    public override void OnStart()
    {
        rb = Object.Find<RigidBody>();
        cylinder = Runtime.FindComponent<Cylinder>();
        float ballHeight = Object.Find<SphereCollider>()?.Bounds.Size.Y ?? 0f;
        if (cylinder is not null) nextBallPosToJump = cylinder.firstCirclePos + 0.5f * ballHeight + cylinder.circlesHeight;
        Log(nextBallPosToJump.ToString(CultureInfo.InvariantCulture));
    }

    public override void OnPhysicsStep()
    {
        if (!Move || ended) return;
        vel -= gravityForce * DeltaTime;
        if (logSteps) Log(vel.ToString(CultureInfo.InvariantCulture) + "Vel");
        float overlap = nextBallPosToJump - (Node.Position.Y + vel);
        if (logSteps) Log(overlap.ToString(CultureInfo.InvariantCulture) + "overlap");
        if (overlap >= 0f)
        {
            Node.Position += new Vector3(0, overlap + vel, 0);
            CheckCollision();
            if (Object.IsDestroyed || ended) return;
        }
        Node.Position += new Vector3(0, vel, 0);
    }

    public void CheckCollision()
    {
        float spacing = cylinder?.distanceBtwCircles ?? 0f;
        if (Runtime.Physics().Raycast(Node.Position, -Vector3.UnitY, out var hit, 0.5f * spacing, "Circles"))
        {
            var hitObject = hit.Object;
            switch (hitObject.Tag)
            {
                case "Good":
                    int gaps = skippedCounter;
                    if (skippedCounter >= 2)
                    {
                        var parent = hitObject.Node.Parent?.Object;
                        Runtime.Destroy(parent is null || parent.Tag == "Cylinder Object" ? hitObject : parent);
                    }
                    skippedCounter = 0;
                    Jump();
                    Log("Good.");
                    LevelEvents.Of(Runtime).RaiseRingBounce(new RingBounce(hitObject, gaps, gaps >= 2));
                    break;
                case "Bad":
                    Log("END GAME.");
                    Runtime.Stats.Increment("deaths");
                    LevelEvents.Of(Runtime).RaiseRingLost(new RingEnd(hitObject));
                    End(lostSeconds);
                    break;
                case "Finish":
                    Log("YOU WON.");
                    Runtime.Stats.Increment("levels_completed");
                    LevelEvents.Of(Runtime).RaiseRingWon(new RingEnd(hitObject));
                    End(wonSeconds);
                    break;
                default:
                    Runtime.Services.Log.Warning("COLLIDED WITH UNKNOWN OBJECT.");
                    break;
            }
        }
        else
        {
            skippedCounter += 1;
            nextBallPosToJump -= spacing;
        }
    }

    private void End(float seconds)
    {
        ended = true;
        if (seconds > 0f) CallAfter(seconds, Reload);
        else Reload();
    }

    /// <summary>Loads the scene again once the game has ended: its moment is over or was skipped. Only the first call reloads.</summary>
    public void Reload()
    {
        if (!ended || _reloading) return;
        _reloading = true;
        Runtime.LoadScene(Runtime.ActiveSceneName);
    }

    public void Jump()
    {
        Log("Jump");
        vel = jumpStrength;
    }

    public override void OnContactBegin(SceneObject other)
    {
        if (other.Tag == "Good") rb?.AddImpulse(new Vector3(0, 100f * DeltaTime, 0));
    }

    private void Log(string message) => Runtime.Services.Log.Info(message);
}
