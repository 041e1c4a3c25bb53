using System.Globalization;
using Spindle.Game;
using Spindle.Platform.Engine;

namespace Spindle.App.Debugger;

/// <summary>
/// Puts the level events that end or start an attempt among the debugger's events, beside the analytics events they
/// lead to ("level 3 completed  score 12" before "ADSHOW_levelend_it_show"). Bounces, breaks and points stay out: they
/// come many times a second and would bury the rest.
/// </summary>
public sealed class LevelEventLines(MediationFeed feed, Runtime runtime) : ILevelEventListener
{
    private string Scene => runtime.ActiveSceneName;

    public void OnPlayStarted(in PlayStart e) =>
        feed.LevelEvent(e.Mode == PlayMode.Rings ? Scene + " started" : "level " + Scene + " started");

    public void OnDeath(in BallDeath e) => feed.LevelEvent("level " + Scene + " death  on " + e.Killer.Name);

    public void OnLevelCompleted(in LevelCompletion e) =>
        feed.LevelEvent("level " + e.Level + " completed  score " + e.Score.ToString(CultureInfo.InvariantCulture));

    public void OnRingWon(in RingEnd e) => feed.LevelEvent(Scene + " won");

    public void OnRingLost(in RingEnd e) => feed.LevelEvent(Scene + " lost  on " + e.Ring.Name);
}
