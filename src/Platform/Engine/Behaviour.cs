using System.Collections;

namespace Spindle.Platform.Engine;

/// <summary>
/// Scripted component. The runtime calls, in this order: OnCreated (when the object is created or the
/// component is added; for an authored scene or template, after the whole build, in authored order),
/// OnStart (after every object of the scene has been created, before the first frame), then each frame
/// OnPhysicsStep (per fixed step), contact callbacks, OnFrame, OnAfterFrame. A destroyed object gets no further call.
/// Hidden objects and disabled behaviours get no start, frame, physics or contact call; a behaviour that was hidden
/// or disabled starts before its first call once it is shown and enabled. Exceptions thrown by a callback are
/// logged with the object's name and the loop goes on.
/// </summary>
public abstract class Behaviour : Component
{
    public bool Enabled { get; set; } = true;
    internal bool Created;
    internal bool Started;
    /// <summary>Order in which the behaviour was attached (tie-break of authored order).</summary>
    internal long Sequence;
    /// <summary>Waiting in the runtime's start queue.</summary>
    internal bool StartQueued;

    /// <summary>Which of the per-frame callbacks this behaviour's class overrides: the frame loop skips the others.</summary>
    internal readonly FrameCallbacks Overrides;

    protected Behaviour() => Overrides = FrameCallbacksOf(GetType());

    [Flags]
    internal enum FrameCallbacks { None = 0, PhysicsStep = 1, Frame = 2, AfterFrame = 4 }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameCallbacks> ByType = new();

    private static FrameCallbacks FrameCallbacksOf(Type type) => ByType.GetOrAdd(type, static t =>
    {
        var found = FrameCallbacks.None;
        if (Overridden(t, nameof(OnPhysicsStep))) found |= FrameCallbacks.PhysicsStep;
        if (Overridden(t, nameof(OnFrame))) found |= FrameCallbacks.Frame;
        if (Overridden(t, nameof(OnAfterFrame))) found |= FrameCallbacks.AfterFrame;
        return found;
    });

    private static bool Overridden(Type type, string name) =>
        type.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType
            != typeof(Behaviour);

    public virtual void OnCreated() { }
    public virtual void OnStart() { }
    public virtual void OnPhysicsStep() { }
    public virtual void OnFrame() { }
    public virtual void OnAfterFrame() { }
    public virtual void OnContactBegin(SceneObject other) { }
    public virtual void OnContactEnd(SceneObject other) { }
    public virtual void OnDestroyed() { }

    /// <summary>Time of the frame or physics step being run (see <see cref="Engine.Time.DeltaTime"/>).</summary>
    protected float DeltaTime => Runtime.Time.DeltaTime;

    /// <summary>Start a waiting routine owned by this behaviour's object.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.StartRoutine(Object, routine);

    /// <summary>Call <paramref name="action"/> after <paramref name="seconds"/> of game time, unless the object is gone.</summary>
    public void CallAfter(float seconds, Action action) => Runtime.CallAfter(Object, seconds, action);
}
