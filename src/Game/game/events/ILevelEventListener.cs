namespace Spindle.Game;

/// <summary>
/// Hears the level events of a run (<see cref="LevelEvents"/>). Every method does nothing unless implemented; each is
/// called inside the game's own step (a contact, the first tap, the completion routine), so a listener keeps its work
/// short, allocates nothing for the frequent ones (bounce, break, points) and leaves the play rules alone.
/// </summary>
public interface ILevelEventListener
{
    void OnPlayStarted(in PlayStart e) { }
    void OnBounce(in BallBounce e) { }
    void OnPieceBroken(in PieceBreak e) { }
    void OnPointsScored(in PointsScored e) { }
    void OnCombo(in ComboReached e) { }
    void OnBlockCleared(in BlockClear e) { }
    void OnPickUp(in PickUp e) { }
    void OnDeath(in BallDeath e) { }
    void OnContinued(in BallContinue e) { }
    void OnLevelCompleted(in LevelCompletion e) { }
    void OnRingBounce(in RingBounce e) { }
    void OnRingWon(in RingEnd e) { }
    void OnRingLost(in RingEnd e) { }
}
