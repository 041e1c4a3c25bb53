using System.Globalization;
using Qorv;
using Spindle.App.Levels.Effects;
using Spindle.App.Scenes.Menu;
using Spindle.Game;
using Spindle.Platform.Engine;

namespace Spindle.App.Levels;

/// <summary>
/// The completion panel as the win screen: when the level completes it shows the score, the best score and the
/// diamonds, the stars earned (<see cref="WinStars"/>, from the bounces heard) and what they mean, hides the in-level
/// texts and rains confetti behind the card's content; "Next level" opens the next level, "Select Level" the grid.
/// </summary>
public sealed class WinScreen : Behaviour, ILevelEventListener
{
    public GameMaster? Master;
    public LevelHudParts? Hud;
    public Confetti? ConfettiBurst;
    public string? NextLevel;

    public bool Shown { get; private set; }
    /// <summary>Bounces of this attempt, and those of them on the safe sector.</summary>
    public int Bounces { get; private set; }
    public int SafeBounces { get; private set; }
    /// <summary>Stars shown on the card; 0 before the completion.</summary>
    public int Stars { get; private set; }

    public override void OnStart()
    {
        if (Hud?.NextButton is { } next) next.Clicked += OpenNextLevel;
        if (Hud?.LevelsButton is { } levels) levels.Clicked += OpenLevelGrid;
        LevelEvents.Of(Runtime).Subscribe(this);
    }

    public override void OnDestroyed() => LevelEvents.Of(Runtime).Unsubscribe(this);

    public void OnBounce(in BallBounce e)
    {
        if (Shown) return;
        Bounces++;
        if (e.Piece.Tag == "Opening") SafeBounces++;
    }

    public void OnLevelCompleted(in LevelCompletion e)
    {
        if (Shown) return;
        Shown = true;
        if (Hud is null || Master is null) return;
        int best = Math.Max(e.Score, Math.Max(Master.bestScore, Runtime.Services.Prefs.GetInt("BestScore")));
        if (Hud.WinScore is { } score) score.Text = e.Score.ToString(CultureInfo.InvariantCulture);
        if (Hud.WinBest is { } bestText) bestText.Text = QORVLocalization.getString("best") + " " + best.ToString(CultureInfo.InvariantCulture);
        if (Hud.WinDiamonds is { } diamonds) diamonds.Text = Master.diamondScore.ToString(CultureInfo.InvariantCulture);
        Stars = WinStars.For(Bounces, SafeBounces);
        for (int i = 0; i < Hud.WinStarImages.Length; i++)
            if (Hud.WinStarImages[i] is { } star) star.Color = i < Stars ? LevelHud.StarEarned : LevelHud.StarMissed;
        int broke = Bounces - SafeBounces;
        if (Hud.WinStarsReason is { } reason)
            reason.Text = broke.ToString(CultureInfo.InvariantCulture) + " / " + Bounces.ToString(CultureInfo.InvariantCulture) + " " + QORVLocalization.getString("bouncesbroke");
        // the win card carries the numbers now; the in-level texts would peek out around it
        Master.ingamePanel?.SetShown(false);
        ConfettiBurst?.Start();
        Runtime.Services.Log.Info($"level {e.Level} completed: score {e.Score}, best {best}, diamonds {Master.diamondScore}, {Stars} stars ({broke} of {Bounces} bounces on pieces)");
    }

    public override void OnAfterFrame() => ConfettiBurst?.Update(Runtime.Time.FrameTime);

    private void OpenNextLevel()
    {
        if (NextLevel is not null && Runtime.Scenes.Contains(NextLevel)) Runtime.LoadScene(NextLevel);
    }

    private void OpenLevelGrid()
    {
        Runtime.RunState<MenuSceneSource.MenuRequest>().OpenLevelSelection = true;
        Master?.LevelSelection();
    }
}
