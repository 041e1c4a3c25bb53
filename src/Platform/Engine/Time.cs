namespace Spindle.Platform.Engine;

public sealed class Time
{
    public const float FixedStep = 0.02f;
    /// <summary>The engine's current time step: the physics step inside physics and contact callbacks, the frame time elsewhere.</summary>
    public float DeltaTime { get; internal set; }
    public float FrameTime { get; internal set; }
    public long FrameCount { get; internal set; }
    /// <summary>Game seconds since the process's first frame.</summary>
    public double TotalTime { get; internal set; }
    /// <summary>Game seconds since the active scene was loaded.</summary>
    public float TimeSinceSceneLoad { get; internal set; }
    public bool InPhysicsStep { get; internal set; }
}
