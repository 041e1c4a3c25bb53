using System.Numerics;
using Spindle.Platform.Engine;

namespace Spindle.Platform.Tweening;

/// <summary>
/// One running tween on one object. It starts after its delay, taking its start values then; it writes the
/// object's local values, so a tween on a child keeps following its parent. It ends with its object, when
/// stopped, or (loop type none) on reaching the end, where the end value is set exactly.
/// </summary>
public sealed class Tween
{
    private Vector3 _amount;
    private bool _hasX, _hasY, _hasZ;
    private Vector3 _start, _end;
    private bool _begun;
    private double _elapsed;
    /// <summary>Slack when comparing elapsed time with an end, so frame times summing to the duration reach it.</summary>
    private const double TimeSlack = 1e-5;

    internal Tween(TweenKind kind, SceneObject? target, TweenArgs args) => Reset(kind, target, args);

    /// <summary>Makes this a new tween: the runner reuses ended tweens that nobody holds.</summary>
    internal void Reset(TweenKind kind, SceneObject? target, TweenArgs args)
    {
        Kind = kind;
        Target = target;
        Time = args.Time;
        Delay = args.Delay;
        EaseType = args.EaseType;
        LoopType = args.LoopType;
        IsLocal = args.IsLocal;
        IsDone = false;
        _hasX = args.X.HasValue;
        _hasY = args.Y.HasValue;
        _hasZ = args.Z.HasValue;
        _amount = new Vector3(args.X ?? 0f, args.Y ?? 0f, args.Z ?? 0f);
        _start = _end = default;
        _begun = false;
        _elapsed = 0;
    }

    public TweenKind Kind { get; private set; }
    /// <summary>The object tweened; null only for the finished tween returned for a missing object.</summary>
    public SceneObject? Target { get; private set; }
    public float Time { get; private set; }
    public float Delay { get; private set; }
    public EaseType EaseType { get; private set; }
    public LoopType LoopType { get; private set; }
    public bool IsLocal { get; private set; }
    public bool IsDone { get; private set; }
    /// <summary>Started without a handle (<see cref="Tweens.Play"/>): reused once it has ended.</summary>
    internal bool Unheld { get; set; }

    internal TweenSystem? Runner;
    internal bool Begun => _begun;
    /// <summary>The local position a punch returns to.</summary>
    internal Vector3 PunchRest => _start;

    public void Stop() => IsDone = true;

    /// <summary>Advance by <paramref name="dt"/> seconds; paused while the object is hidden.</summary>
    internal void Advance(float dt)
    {
        if (IsDone) return;
        if (Target is null || Target.IsDestroyed)
        {
            IsDone = true;
            return;
        }
        if (!Target.IsShown) return;
        _elapsed += dt;
        if (!_begun)
        {
            if (_elapsed < Delay - TimeSlack) return;
            _elapsed = Math.Max(0, _elapsed - Delay);
            _begun = true;
            Begin();
        }

        if (Time <= 0f || (LoopType == LoopType.Once && _elapsed >= Time - TimeSlack))
        {
            Apply(1f, 1f);
            IsDone = LoopType == LoopType.Once || Time <= 0f;
            return;
        }

        float raw;
        float progress;
        if (LoopType == LoopType.BackAndForth)
        {
            double phase = _elapsed % (2.0 * Time);
            if (2.0 * Time - phase < TimeSlack) phase = 0;
            _elapsed = phase;
            if (phase < Time)
            {
                raw = (float)(phase / Time);
                progress = Ease.Evaluate(EaseType, raw);
            }
            else
            {
                raw = (float)((phase - Time) / Time);
                progress = 1f - Ease.Evaluate(EaseType, raw);
                raw = 1f - raw;
            }
        }
        else
        {
            if (_elapsed >= Time - TimeSlack) _elapsed = Math.Max(0, _elapsed - Time) % Time;
            raw = (float)(_elapsed / Time);
            progress = Ease.Evaluate(EaseType, raw);
        }
        Apply(progress, raw);
    }

    private void Begin()
    {
        var node = Target!.Node;
        switch (Kind)
        {
            case TweenKind.MoveTo:
                _start = IsLocal ? node.LocalPosition : node.Position;
                _end = Replace(_start, _amount);
                SnapshotParent(node);
                break;
            case TweenKind.MoveBy:
                _start = node.LocalPosition;
                break;
            case TweenKind.Punch:
                // a punch started while another runs shakes about the same rest position and replaces it
                _start = Runner?.TakeOverPunch(this) ?? node.LocalPosition;
                break;
            case TweenKind.RotateTo:
            {
                _start = IsLocal ? node.LocalRotationDegrees : node.RotationDegrees;
                SnapshotParent(node);
                var target = Replace(_start, _amount);
                // turn each axis the short way round
                _end = new Vector3(_start.X + ShortestDelta(_start.X, target.X),
                                   _start.Y + ShortestDelta(_start.Y, target.Y),
                                   _start.Z + ShortestDelta(_start.Z, target.Z));
                break;
            }
            case TweenKind.RotateBy:
                _start = Vector3.Zero;
                _end = _amount * 360f;
                _startRotation = node.LocalRotation;
                break;
            case TweenKind.ScaleTo:
                _start = node.LocalScale;
                _end = Replace(_start, _amount);
                break;
        }
    }

    private Quaternion _startRotation;
    // the parent's placement when the tween began: world targets are kept in that frame, so the object
    // still moves with its parent while a world-space tween runs
    private Vector3 _parentPosition, _parentScale = Vector3.One;
    private Quaternion _parentRotation = Quaternion.Identity;

    private void SnapshotParent(SceneNode node)
    {
        if (node.Parent is not { } parent) return;
        _parentPosition = parent.Position;
        _parentRotation = parent.Rotation;
        _parentScale = parent.WorldScale;
    }

    private Vector3 WorldToLocalAtBegin(Vector3 world)
    {
        var p = Vector3.Transform(world - _parentPosition, Quaternion.Inverse(_parentRotation));
        return new Vector3(Div(p.X, _parentScale.X), Div(p.Y, _parentScale.Y), Div(p.Z, _parentScale.Z));
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <param name="p">eased progress (1 = end value)</param>
    /// <param name="raw">linear progress, for the punch curve</param>
    private void Apply(float p, float raw)
    {
        var node = Target!.Node;
        switch (Kind)
        {
            case TweenKind.MoveTo:
            {
                var v = Lerp(_start, _end, p);
                if (IsLocal) node.LocalPosition = v;
                else if (node.Parent is null) node.Position = v;
                else node.LocalPosition = WorldToLocalAtBegin(v);
                break;
            }
            case TweenKind.MoveBy:
            {
                var offset = p >= 1f ? _amount : _amount * p;
                node.LocalPosition = _start + (IsLocal ? offset : ToParentSpace(node, offset));
                break;
            }
            case TweenKind.Punch:
            {
                if (raw >= 1f || raw <= 0f)
                {
                    node.LocalPosition = _start;
                    break;
                }
                var offset = _amount * Ease.Punch(raw);
                node.LocalPosition = _start + (IsLocal ? offset : ToParentSpace(node, offset));
                break;
            }
            case TweenKind.RotateTo:
            {
                var e = Lerp(_start, _end, p);
                if (p >= 1f) e = new Vector3(MathUtil.Wrap360(_end.X), MathUtil.Wrap360(_end.Y), MathUtil.Wrap360(_end.Z));
                if (IsLocal) node.LocalRotationDegrees = e;
                else if (node.Parent is null) node.RotationDegrees = e;
                else node.LocalRotation = Quaternion.Inverse(_parentRotation) * MathUtil.FromEulerDegrees(e);
                break;
            }
            case TweenKind.RotateBy:
            {
                var deg = p >= 1f ? _end : _end * p;
                var turn = MathUtil.FromEulerDegrees(new Vector3(MathUtil.Wrap360(deg.X), MathUtil.Wrap360(deg.Y), MathUtil.Wrap360(deg.Z)));
                if (IsLocal || node.Parent is null)
                {
                    node.LocalRotation = IsLocal ? _startRotation * turn : turn * _startRotation;
                }
                else
                {
                    // a world-axis turn expressed in the parent's current frame
                    var parent = node.Parent.Rotation;
                    node.LocalRotation = Quaternion.Inverse(parent) * turn * parent * _startRotation;
                }
                break;
            }
            case TweenKind.ScaleTo:
                node.LocalScale = Lerp(_start, _end, p);
                break;
        }
    }

    private Vector3 Replace(Vector3 v, Vector3 with) =>
        new(_hasX ? with.X : v.X, _hasY ? with.Y : v.Y, _hasZ ? with.Z : v.Z);

    private static float ShortestDelta(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    private static Vector3 Lerp(Vector3 a, Vector3 b, float p) =>
        p <= 0f ? a : p >= 1f ? b : a + (b - a) * p;

    /// <summary>A world-space offset as an offset of the local position (the parent's rotation and scale undone).</summary>
    private static Vector3 ToParentSpace(SceneNode node, Vector3 worldOffset)
    {
        var parent = node.Parent;
        if (parent is null) return worldOffset;
        return parent.WorldToLocal(parent.Position + worldOffset);
    }
}
