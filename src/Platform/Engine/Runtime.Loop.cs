namespace Spindle.Platform.Engine;

public sealed partial class Runtime
{
    private enum Callback { Created, Start, PhysicsStep, Frame, AfterFrame, Destroyed, ContactBegin, ContactEnd }

    private static readonly string[] CallbackNames =
        { "OnCreated", "OnStart", "OnPhysicsStep", "OnFrame", "OnAfterFrame", "OnDestroyed", "OnContactBegin", "OnContactEnd" };

    private readonly List<Behaviour> _pendingStart = new();
    private double _physicsAccumulator;
    private bool _inFrame;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame => _inFrame;

    /// <summary>
    /// While true the game stands still: frames read input and run the systems (UI clicks, overlays), but game time
    /// does not advance and no physics step, behaviour callback, tween, routine or delayed call runs. Set during a
    /// frame, it takes effect for the rest of that frame; loading a scene clears it.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Run one frame of <paramref name="frameSeconds"/> of game time (none while <see cref="Paused"/>).</summary>
    public void Step(float frameSeconds)
    {
        if (_inFrame) throw new InvalidOperationException("Step called from inside a frame");
        if (!(frameSeconds >= 0f) || float.IsInfinity(frameSeconds)) frameSeconds = 0f;
        _inFrame = true;
        try
        {
            var time = Time;
            bool paused = Paused;
            float gameSeconds = paused ? 0f : frameSeconds;
            time.FrameTime = frameSeconds;
            time.DeltaTime = gameSeconds;
            time.FrameCount++;
            time.TotalTime += gameSeconds;
            time.TimeSinceSceneLoad += gameSeconds;

            _input.NewFrame();
            if (!paused)
            {
                RunPendingStarts();
                RunPhysicsSteps(frameSeconds);
                time.DeltaTime = frameSeconds;
                RunPendingStarts();
            }
            for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], SystemPhase.BeforeFrame, frameSeconds);
            if (!Paused)
            {
                // a frame that was paused when it began and resumed by a system gives its behaviours no time
                time.DeltaTime = paused ? 0f : frameSeconds;
                RunBehaviours(Callback.Frame);
                for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], SystemPhase.Animate, time.DeltaTime);
                RunRoutines();
                RunDelayedCalls();
                RunBehaviours(Callback.AfterFrame);
            }
            for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], SystemPhase.AfterFrame, frameSeconds);
        }
        finally
        {
            _inFrame = false;
        }
        CompactAll();
        RunPendingSceneLoad();
    }

    private void RunPhysicsSteps(float frameSeconds)
    {
        var time = Time;
        _physicsAccumulator += frameSeconds;
        const double step = Time.FixedStep;
        int steps = 0;
        while (_physicsAccumulator >= step - 1e-7)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                _physicsAccumulator = 0;
                break;
            }
            _physicsAccumulator -= step;
            steps++;
            time.DeltaTime = Time.FixedStep;
            RunPendingStarts();
            time.InPhysicsStep = true;
            try
            {
                RunBehaviours(Callback.PhysicsStep);
                for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], SystemPhase.PhysicsStep, Time.FixedStep);
            }
            finally
            {
                time.InPhysicsStep = false;
            }
        }
        if (_physicsAccumulator < 0) _physicsAccumulator = 0;
    }

    private enum SystemPhase { PhysicsStep, BeforeFrame, Animate, AfterFrame, FrameEnded }

    private void RunSystem(IRuntimeSystem system, SystemPhase phase, float dt)
    {
        try
        {
            switch (phase)
            {
                case SystemPhase.PhysicsStep: system.PhysicsStep(this, dt); break;
                case SystemPhase.BeforeFrame: system.BeforeFrame(this, dt); break;
                case SystemPhase.Animate: system.Animate(this, dt); break;
                case SystemPhase.AfterFrame: system.AfterFrame(this, dt); break;
                default: system.FrameEnded(this); break;
            }
        }
        catch (Exception e)
        {
            Services.Log.Error($"system {system.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Calls one per-frame callback on every started, enabled behaviour of an active object.
    /// Behaviours attached during the pass wait for the next pass (they start first).</summary>
    private void RunBehaviours(Callback callback)
    {
        var wanted = callback switch
        {
            Callback.PhysicsStep => Behaviour.FrameCallbacks.PhysicsStep,
            Callback.Frame => Behaviour.FrameCallbacks.Frame,
            _ => Behaviour.FrameCallbacks.AfterFrame,
        };
        int count = _behaviours.Count;
        for (int i = 0; i < count && i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            // a class that keeps the empty callback has nothing to run
            if ((b.Overrides & wanted) == 0 || !b.Started || !b.Enabled) continue;
            var o = b.Object;
            if (o.IsDestroyed || !o.IsShown) continue;
            Invoke(b, callback);
        }
    }

    /// <summary>Runs OnStart of every created behaviour that has not started yet and whose object is active.
    /// Behaviours of hidden objects or disabled ones stay queued until they can run.</summary>
    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.Started || b.Object.IsDestroyed || !b.Enabled || !b.Object.IsShown) continue;
            b.Started = true;
            Invoke(b, Callback.Start);
        }
        int w = 0;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.Started || b.Object.IsDestroyed) { b.StartQueued = false; continue; }
            _pendingStart[w++] = b;
        }
        if (w < _pendingStart.Count) _pendingStart.RemoveRange(w, _pendingStart.Count - w);
    }

    /// <summary>Deliver a contact begin to the behaviours of <paramref name="target"/> (physics world calls this).
    /// Nothing happens for a destroyed or inactive object or a disabled behaviour.</summary>
    public void SendContactBegin(SceneObject target, SceneObject other) => SendContact(target, other, Callback.ContactBegin);

    /// <summary>Deliver a contact end to the behaviours of <paramref name="target"/> (physics world calls this).</summary>
    public void SendContactEnd(SceneObject target, SceneObject other) => SendContact(target, other, Callback.ContactEnd);

    private void SendContact(SceneObject target, SceneObject other, Callback callback)
    {
        if (target.IsDestroyed || !target.IsShown) return;
        var comps = target.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (target.IsDestroyed) return;
            if (comps[i] is not Behaviour b || !b.Created || !b.Enabled || !target.IsShown) continue;
            if (!b.Started)
            {
                b.Started = true;
                Invoke(b, Callback.Start);
                if (target.IsDestroyed || !b.Enabled) continue;
            }
            try
            {
                if (callback == Callback.ContactBegin) b.OnContactBegin(other);
                else b.OnContactEnd(other);
            }
            catch (Exception e)
            {
                LogBehaviourError(target, $"{b.GetType().Name}.{CallbackNames[(int)callback]}", e);
            }
        }
    }

    private void Invoke(Behaviour b, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Created: b.OnCreated(); break;
                case Callback.Start: b.OnStart(); break;
                case Callback.PhysicsStep: b.OnPhysicsStep(); break;
                case Callback.Frame: b.OnFrame(); break;
                case Callback.AfterFrame: b.OnAfterFrame(); break;
                case Callback.Destroyed: b.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            LogBehaviourError(b.Object, $"{b.GetType().Name}.{CallbackNames[(int)callback]}", e);
        }
    }

    private void LogBehaviourError(SceneObject owner, string where, Exception e)
    {
        Services.Log.Error($"'{owner.Name}': {where} threw {e.GetType().Name}: {e.Message}");
        if (e.StackTrace is { } trace) Services.Log.Info(trace);
    }

    private void CompactAll()
    {
        CompactObjects();
        CompactRoutines();
        CompactDelayed();
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], SystemPhase.FrameEnded, 0f);
    }
}
