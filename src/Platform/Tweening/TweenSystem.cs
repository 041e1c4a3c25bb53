using Spindle.Platform.Engine;

namespace Spindle.Platform.Tweening;

/// <summary>
/// Runs the tweens: a system the host registers (<see cref="TweenRuntime.Tweening"/> finds it), advanced once per
/// frame right after the behaviours' OnFrame.
/// </summary>
public sealed class TweenSystem : IRuntimeSystem
{
    private readonly List<Tween> _tweens = new(32);
    private readonly Stack<Tween> _spare = new();

    /// <summary>Ended tweens kept ready for <see cref="Tweens.Play"/> from the start.</summary>
    public const int SpareTweens = 8;

    public TweenSystem(Runtime runtime)
    {
        Runtime = runtime;
        _spare.EnsureCapacity(SpareTweens * 4);
        for (int i = 0; i < SpareTweens; i++) _spare.Push(new Tween(TweenKind.MoveTo, null, NoArgs));
    }

    private static readonly TweenArgs NoArgs = new();

    public Runtime Runtime { get; }

    /// <summary>After the physics world, whose bodies the tweens follow.</summary>
    public SystemOrder Order => new(SystemStage.Animation);

    /// <summary>Tweens not yet finished.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (!_tweens[i].IsDone) n++;
            return n;
        }
    }

    /// <summary>A tween nobody will hold: an ended one is made new when there is one.</summary>
    internal void AddUnheld(TweenKind kind, SceneObject target, TweenArgs args)
    {
        if (_spare.TryPop(out var tween)) tween.Reset(kind, target, args);
        else tween = new Tween(kind, target, args);
        tween.Unheld = true;
        Add(tween);
    }

    internal Tween Add(Tween tween)
    {
        tween.Runner = this;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Stops the punches running on the new punch's object; returns the rest position of the oldest.</summary>
    internal System.Numerics.Vector3? TakeOverPunch(Tween punch)
    {
        System.Numerics.Vector3? rest = null;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t == punch || t.IsDone || !t.Begun || t.Kind != TweenKind.Punch || t.Target != punch.Target) continue;
            rest ??= t.PunchRest;
            t.Stop();
        }
        return rest;
    }

    /// <summary>Advance every tween by a frame of <paramref name="dt"/> seconds.</summary>
    public void Update(float dt)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsDone) continue;
            try
            {
                t.Advance(dt);
            }
            catch (Exception e)
            {
                t.Stop();
                Runtime.Services.Log.Error($"'{t.Target?.Name}': {t.Kind} tween failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>Stop every tween of <paramref name="target"/>.</summary>
    public void Stop(SceneObject target)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].Target == target) _tweens[i].Stop();
    }

    /// <summary>Running tweens of <paramref name="target"/>.</summary>
    public int CountOn(SceneObject target)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].Target == target && !_tweens[i].IsDone) n++;
        return n;
    }

    public void Animate(Runtime runtime, float dt) => Update(dt);

    public void ObjectDestroyed(SceneObject obj) => Stop(obj);

    public void FrameEnded(Runtime runtime) => Compact();

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsDone) _tweens[w++] = t;
            else if (t.Unheld) _spare.Push(t);
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
