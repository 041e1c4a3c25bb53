using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Services;

namespace Spindle.App.Autoplay;

/// <summary>
/// What makes the bot play as a person (<c>--bot human</c>): it sees a bounce, a cleared block or a continue only
/// 150 to 300 ms later, then takes the exact bot's landing with an aiming error of about 12 degrees (normal), or on one
/// bounce in ten does not turn at all; it drags no faster than a hand (1500 px/s). Every draw comes from its own
/// stream of the run's seed, so a seed plays the same, and the game's own draws stay as they were.
/// </summary>
internal sealed class HumanHand
{
    public const float ReactionMin = 0.15f, ReactionMax = 0.30f;
    public const float AimSigma = 12f;
    public const double SkipChance = 0.1;
    /// <summary>Fastest drag, in pixels per second.</summary>
    public const float HandSpeed = 1500f;
    /// <summary>Salt of the hand's stream of the run's random source.</summary>
    public const int StreamSalt = 0x48414E44;

    private readonly RandomSource _random;
    // seconds since the hand was made: a double, so a long run keeps every frame's step
    private double _now;
    private double _decideAt = -1;
    private bool _turning;
    private SceneObject? _target;
    private float _offset;

    public HumanHand(RandomSource random) => _random = random;

    public int Decisions { get; private set; }
    public int Skips { get; private set; }

    public void Tick(float dt) => _now += dt;

    /// <summary>Forgets the plan (a new attempt).</summary>
    public void Reset()
    {
        _decideAt = -1;
        _turning = false;
        _target = null;
    }

    /// <summary>Something changed under the ball: the hand stops and decides again once the eye has caught it.</summary>
    public void Notice()
    {
        _decideAt = _now + Seconds(ReactionMin, ReactionMax);
        _turning = false;
        _target = null;
    }

    /// <summary>True while the eye has not yet caught what changed.</summary>
    public bool Reacting => _decideAt >= 0 && _now < _decideAt;

    /// <summary>At the moment a decision is due: the exact landing with an aiming error, or, now and then, none.</summary>
    public void DecideIfDue(TargetPlanner.Choice? exact)
    {
        if (_decideAt < 0 || _now < _decideAt) return;
        _decideAt = -1;
        Decisions++;
        _turning = false;
        if (_random.NextDouble() < SkipChance)
        {
            Skips++;
            return;
        }
        if (exact is not { } choice || !SceneObject.Exists(choice.Target)) return;
        _target = choice.Target;
        _offset = Levels.LevelGeometry.WrapSigned(choice.Yaw - TargetPlanner.AxisYaw(choice.Target.Node)) + (float)(_random.NextGaussian() * AimSigma);
        _turning = true;
    }

    /// <summary>The turn still wanted (degrees the ball's yaw should move on the tower); false when the hand holds still.</summary>
    public bool Aim(float ballYaw, out float delta)
    {
        delta = 0;
        if (!_turning || !SceneObject.Exists(_target)) return false;
        delta = Levels.LevelGeometry.WrapSigned(TargetPlanner.AxisYaw(_target!.Node) + _offset - ballYaw);
        return true;
    }

    /// <summary>Pixels the hand can move in <paramref name="dt"/>.</summary>
    public static float Reach(float dt) => HandSpeed * dt;

    /// <summary>A human pause between <paramref name="min"/> and <paramref name="max"/> seconds.</summary>
    public float Seconds(float min, float max) => _random.Range(min, max);
}
