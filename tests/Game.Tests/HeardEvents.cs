/*
 * Turns level events into text, so that a test can compare a whole sequence with a list of
 * expected strings. Lines are built as the event arrives, which keeps an object's name readable
 * after the object is destroyed. Tests match these strings exactly, so a change of wording breaks
 * them.
 */
using Spindle.Game;

namespace Game.Tests;

/// <summary>A listener that writes every level event it hears as a short line, in order.</summary>
internal sealed class HeardEvents : ILevelEventListener
{
    public List<string> Lines { get; } = new();

    public void OnPlayStarted(in PlayStart e) => Lines.Add("start " + e.Mode);
    public void OnBounce(in BallBounce e) => Lines.Add("bounce " + e.Piece.Name);
    public void OnPieceBroken(in PieceBreak e) => Lines.Add("break " + e.Piece.Name);
    /// <summary>
    /// The diamond part appears only when diamonds were gained: one point and one diamond from zero
    /// give "points +1 = 1, diamonds +1 = 1".
    /// </summary>
    public void OnPointsScored(in PointsScored e) =>
        Lines.Add($"points +{e.Points} = {e.Score}" + (e.Diamonds > 0 ? $", diamonds +{e.Diamonds} = {e.DiamondScore}" : ""));
    public void OnCombo(in ComboReached e) => Lines.Add("combo " + e.Count);
    public void OnBlockCleared(in BlockClear e) => Lines.Add($"cleared {e.Block.Name} ({e.Cause}), {e.BlocksLeft} left");
    public void OnPickUp(in PickUp e) => Lines.Add($"pick-up {e.Item.Name} ({e.Kind})");
    public void OnDeath(in BallDeath e) => Lines.Add("death on " + e.Killer.Tag);
    public void OnLevelCompleted(in LevelCompletion e) => Lines.Add($"completed {e.Level}, score {e.Score}");
    public void OnRingBounce(in RingBounce e) => Lines.Add($"ring bounce {e.Ring.Tag}, {e.GapsFallen} gaps" + (e.RingBroken ? ", broken" : ""));
    public void OnRingWon(in RingEnd e) => Lines.Add("ring won on " + e.Ring.Tag);
    public void OnRingLost(in RingEnd e) => Lines.Add("ring lost on " + e.Ring.Tag);
}
