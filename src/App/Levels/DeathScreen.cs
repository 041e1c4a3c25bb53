using System.Globalization;
using Qorv;
using Spindle.App.Scenes.Menu;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Spindle.App.Levels;

/// <summary>
/// The death moment of a tower level: half a second after the ball breaks, the death panel shows the attempt number
/// and the score and offers a choice. "Continue" shows the rewarded video "gethint_rv" through the advert hook and,
/// once it was watched to its reward, the ball goes on from the block where it broke (once per attempt); "Try again"
/// reloads the level, "Menu" opens the level grid. Without a loaded video, Continue is greyed and a video is loaded
/// for the next time. The level waits for the choice (the game sees the panel and does not reload by itself).
/// </summary>
public sealed class DeathScreen : Behaviour, ILevelEventListener
{
    /// <summary>Seconds from the break to the panel, as long as the level's own wait before a reload.</summary>
    public const float ShowAfter = 0.5f;
    /// <summary>How often the panel asks again whether a video has loaded while Continue is greyed.</summary>
    public const float RecheckSeconds = 1f;
    /// <summary>A video asked for that has not opened by then never will: the choice comes back without Continue.</summary>
    public const float OpenTimeout = 10f;
    /// <summary>Continues each attempt may take.</summary>
    public const int ContinuesPerAttempt = 1;

    public enum Phase { Playing, Breaking, Choosing, Watching }

    public GameMaster? Master;
    public BallManager? Balls;
    public LevelHudParts? Hud;

    private float _phaseTime, _recheck;
    private bool _continueDue;

    public Phase State { get; private set; }
    /// <summary>This attempt's number at this level in the run (1 for the first), shown on the panel.</summary>
    public int Attempt { get; private set; }
    public int ContinuesLeft { get; private set; } = ContinuesPerAttempt;
    /// <summary>True while the panel offers Continue (a video is loaded and the attempt has a continue left).</summary>
    public bool ContinueOffered { get; private set; }

    public override void OnStart()
    {
        Attempt = Runtime.RunState<LevelAttempts>().Begin(Runtime.ActiveSceneName);
        if (Hud?.ContinueButton is { } go) go.Clicked += Continue;
        if (Hud?.RetryButton is { } retry) retry.Clicked += TryAgain;
        if (Hud?.DeathMenuButton is { } menu) menu.Clicked += ToMenu;
        LevelEvents.Of(Runtime).Subscribe(this);
    }

    public override void OnDestroyed() => LevelEvents.Of(Runtime).Unsubscribe(this);

    public void OnDeath(in BallDeath e)
    {
        if (State != Phase.Playing) return;
        Enter(Phase.Breaking);
        // a video loading now may be ready when the panel shows
        if (ContinuesLeft > 0 && Hook is { } hook && !hook.RewardedShowing) hook.LoadRewarded();
    }

    public void OnLevelCompleted(in LevelCompletion e) => Runtime.RunState<LevelAttempts>().Passed(e.Level);

    public override void OnFrame()
    {
        if (State == Phase.Playing) return;
        _phaseTime += Runtime.Time.FrameTime;
        switch (State)
        {
            case Phase.Breaking when _phaseTime >= ShowAfter:
                ShowChoice();
                break;
            case Phase.Choosing when !ContinueOffered && ContinuesLeft > 0 && (_recheck += Runtime.Time.FrameTime) >= RecheckSeconds:
                _recheck = 0;
                OfferContinue();
                break;
            // the mediation tells of no failed show: a video that never opened is given up
            case Phase.Watching when _phaseTime >= OpenTimeout && Hook is not { RewardedOpened: true }:
                Hook?.CancelRewarded();
                ShowChoice();
                break;
        }
    }

    /// <summary>A rewarded continue takes effect after the frame whose advert closed, so no press of that frame starts the ball.</summary>
    public override void OnAfterFrame()
    {
        if (!_continueDue) return;
        _continueDue = false;
        if (State != Phase.Watching || Balls is null || !Balls.ContinuingFromCurrentBlock())
        {
            ShowChoice();
            return;
        }
        ContinuesLeft--;
        Runtime.Stats.Increment("continues");
        if (Master?.startTxt is { } hint) hint.Text = QORVLocalization.getString("tapcontinue");
        Runtime.Services.Log.Info($"level {Runtime.ActiveSceneName}: attempt {Attempt} goes on after a rewarded video");
        Enter(Phase.Playing);
    }

    private static AdManager? Hook =>
        AdManager.instance is { IsAttached: true } hook && SceneObject.Exists(hook.Object) ? hook : null;

    private void Enter(Phase phase)
    {
        State = phase;
        _phaseTime = 0;
        _recheck = 0;
    }

    private void ShowChoice()
    {
        Enter(Phase.Choosing);
        if (Hud is null) return;
        if (Hud.DeathAttempt is { } attempt)
            attempt.Text = QORVLocalization.getString("attempt") + " " + Attempt.ToString(CultureInfo.InvariantCulture);
        if (Hud.DeathScore is { } score)
            score.Text = QORVLocalization.getString("score") + " " + (Master?.score ?? 0).ToString(CultureInfo.InvariantCulture);
        OfferContinue();
        Hud.DeathPanel?.SetShown(true);
        Hud.FailText?.Object.SetShown(false);
    }

    /// <summary>Continue is offered when the attempt has one left, the ball has a block to go on from and a video is loaded.</summary>
    private void OfferContinue()
    {
        var hook = Hook;
        bool offered = ContinuesLeft > 0 && hook is not null && Master is { blocks.Count: > 0 } && hook.IsRewardedLoaded();
        if (!offered && ContinuesLeft > 0 && hook is not null && !hook.RewardedShowing) hook.LoadRewarded();
        ContinueOffered = offered;
        if (Hud?.ContinueButton is not { } button) return;
        button.Interactable = offered;
        if (button.Object.Find<UIImage>() is { } plate) plate.Color = offered ? LevelHud.ContinueColour : LevelHud.ContinueOff;
        // an attempt that used its continue keeps the button greyed, saying why
        if (Hud.ContinueHint is { } hint)
            hint.Text = QORVLocalization.getString(offered ? "watchvideo" : ContinuesLeft > 0 ? "novideo" : "continueused");
    }

    private void Continue()
    {
        if (State != Phase.Choosing || !ContinueOffered || Hook is not { } hook) return;
        Enter(Phase.Watching);
        if (!hook.ShowRewarded(VideoEnded))
        {
            // it was no longer loaded: the choice stays, without Continue until one loads
            ShowChoice();
            return;
        }
        Hud?.DeathPanel?.SetShown(false);
    }

    private void VideoEnded(bool rewarded)
    {
        if (State != Phase.Watching) return;
        if (rewarded) _continueDue = true;
        else ShowChoice();
    }

    private void TryAgain()
    {
        if (State != Phase.Choosing) return;
        Balls?.RestartingTheLevel();
    }

    private void ToMenu()
    {
        if (State != Phase.Choosing) return;
        Runtime.RunState<MenuSceneSource.MenuRequest>().OpenLevelSelection = true;
        Master?.LevelSelection();
    }
}
