using Spindle.Platform.Engine;
using Spindle.Platform.Services;

namespace Spindle.Game;

/// <summary>
/// What happens in a level or the ring mode, raised by the game at the step where it happens; the look, the bot, the
/// debugger and the recording listen instead of watching the game's fields. One per run (<see cref="Of"/>), not
/// class-wide: a run's systems subscribe once, a scene's behaviours when they start and leave when they are destroyed.
/// Raising allocates nothing (the listeners are a kept array, replaced only when one joins or leaves). A listener that
/// throws is logged and skipped; the others still hear the event and the game's step goes on.
/// The source also counts the combo: blocks cleared in a row without a bounce on an opening, from the tap.
/// </summary>
public sealed class LevelEvents
{
    private ILevelEventListener[] _listeners = [];
    private PlatformLog? _log;
    private int _streak;
    private bool _touchedSafe = true;

    /// <summary>The level events of <paramref name="runtime"/>'s run.</summary>
    public static LevelEvents Of(Runtime runtime)
    {
        var events = runtime.RunState<LevelEvents>();
        events._log ??= runtime.Services.Log;
        return events;
    }

    public int ListenerCount => _listeners.Length;

    /// <summary>Blocks cleared in a row since the last bounce on an opening (or the tap).</summary>
    public int Streak => _streak;

    /// <summary>Adds a listener (once; a second call changes nothing).</summary>
    public void Subscribe(ILevelEventListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Array.IndexOf(_listeners, listener) >= 0) return;
        _listeners = [.. _listeners, listener];
    }

    public void Unsubscribe(ILevelEventListener listener)
    {
        int at = Array.IndexOf(_listeners, listener);
        if (at < 0) return;
        var rest = new ILevelEventListener[_listeners.Length - 1];
        Array.Copy(_listeners, 0, rest, 0, at);
        Array.Copy(_listeners, at + 1, rest, at, rest.Length - at);
        _listeners = rest;
    }

    public void RaisePlayStart(in PlayStart e)
    {
        if (e.Mode == PlayMode.Tower)
        {
            _streak = 0;
            _touchedSafe = true;
        }
        Raise(PlayStarted, in e, "play start");
    }

    public void RaiseBounce(in BallBounce e)
    {
        if (e.Piece.Tag == "Opening") _touchedSafe = true;
        Raise(Bounced, in e, "bounce");
    }

    public void RaisePieceBreak(in PieceBreak e) => Raise(PieceBroken, in e, "break");

    public void RaisePointsScored(in PointsScored e) => Raise(Scored, in e, "points");

    /// <summary>A cleared block, then the combo it makes (from two blocks in a row).</summary>
    public void RaiseBlockClear(in BlockClear e)
    {
        _streak = _touchedSafe ? 1 : _streak + 1;
        _touchedSafe = false;
        Raise(BlockCleared, in e, "block cleared");
        if (_streak >= 2)
        {
            var combo = new ComboReached(_streak);
            Raise(Combo, in combo, "combo");
        }
    }

    public void RaisePickUp(in PickUp e) => Raise(PickedUp, in e, "pick-up");

    public void RaiseDeath(in BallDeath e) => Raise(Died, in e, "death");

    public void RaiseContinue(in BallContinue e) => Raise(Continued, in e, "continue");

    public void RaiseLevelCompletion(in LevelCompletion e) => Raise(Completed, in e, "level completed");

    public void RaiseRingBounce(in RingBounce e) => Raise(RingBounced, in e, "ring bounce");

    public void RaiseRingWon(in RingEnd e) => Raise(RingWon, in e, "ring won");

    public void RaiseRingLost(in RingEnd e) => Raise(RingLost, in e, "ring lost");

    private delegate void Call<T>(ILevelEventListener listener, in T e) where T : struct;

    // static lambdas: made once, so a raise allocates nothing
    private static readonly Call<PlayStart> PlayStarted = static (ILevelEventListener l, in PlayStart e) => l.OnPlayStarted(in e);
    private static readonly Call<BallBounce> Bounced = static (ILevelEventListener l, in BallBounce e) => l.OnBounce(in e);
    private static readonly Call<PieceBreak> PieceBroken = static (ILevelEventListener l, in PieceBreak e) => l.OnPieceBroken(in e);
    private static readonly Call<PointsScored> Scored = static (ILevelEventListener l, in PointsScored e) => l.OnPointsScored(in e);
    private static readonly Call<ComboReached> Combo = static (ILevelEventListener l, in ComboReached e) => l.OnCombo(in e);
    private static readonly Call<BlockClear> BlockCleared = static (ILevelEventListener l, in BlockClear e) => l.OnBlockCleared(in e);
    private static readonly Call<PickUp> PickedUp = static (ILevelEventListener l, in PickUp e) => l.OnPickUp(in e);
    private static readonly Call<BallDeath> Died = static (ILevelEventListener l, in BallDeath e) => l.OnDeath(in e);
    private static readonly Call<BallContinue> Continued = static (ILevelEventListener l, in BallContinue e) => l.OnContinued(in e);
    private static readonly Call<LevelCompletion> Completed = static (ILevelEventListener l, in LevelCompletion e) => l.OnLevelCompleted(in e);
    private static readonly Call<RingBounce> RingBounced = static (ILevelEventListener l, in RingBounce e) => l.OnRingBounce(in e);
    private static readonly Call<RingEnd> RingWon = static (ILevelEventListener l, in RingEnd e) => l.OnRingWon(in e);
    private static readonly Call<RingEnd> RingLost = static (ILevelEventListener l, in RingEnd e) => l.OnRingLost(in e);

    private void Raise<T>(Call<T> call, in T e, string name) where T : struct
    {
        // the array of this moment: a listener that joins or leaves while hearing it changes the next raise only
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                call(listeners[i], in e);
            }
            catch (Exception x)
            {
                _log?.Error($"level event {name}: {listeners[i].GetType().Name} failed: {x.GetType().Name}: {x.Message}");
            }
        }
    }
}
