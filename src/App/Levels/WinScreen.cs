using System.Globalization;
using Qorv;
using Spindle.App.Levels.Effects;
using Spindle.App.Scenes.Menu;
using Spindle.Game;
using Spindle.Platform.Engine;

namespace Spindle.App.Levels;

/// <summary>
/// The completion panel as the win screen: when the level completes it shows the score, the best score and the
/// diamonds, hides the in-level texts and rains confetti; "Next level" opens the next level, "Select Level" the grid.
/// </summary>
public sealed class WinScreen : Behaviour, ILevelEventListener
{
    public GameMaster? gm;
    public LevelHudParts? hud;
    public Confetti? confetti;
    public string? nextLevel;

    public bool Shown { get; private set; }

    public override void OnStart()
    {
        if (hud?.NextButton is { } next) next.Clicked += OpenNextLevel;
        if (hud?.LevelsButton is { } levels) levels.Clicked += OpenLevelGrid;
        LevelEvents.Of(Runtime).Subscribe(this);
    }

    public override void OnDestroyed() => LevelEvents.Of(Runtime).Unsubscribe(this);

    public void OnLevelCompleted(in LevelCompletion e)
    {
        if (Shown) return;
        Shown = true;
        if (hud is null || gm is null) return;
        int best = Math.Max(e.Score, Math.Max(gm.bestScore, Runtime.Services.Prefs.GetInt("BestScore")));
        if (hud.WinScore is { } score) score.Text = e.Score.ToString(CultureInfo.InvariantCulture);
        if (hud.WinBest is { } bestText) bestText.Text = QORVLocalization.getString("best") + " " + best.ToString(CultureInfo.InvariantCulture);
        if (hud.WinDiamonds is { } diamonds) diamonds.Text = gm.diamondScore.ToString(CultureInfo.InvariantCulture);
        // the win card carries the numbers now; the in-level texts would peek out around it
        gm.ingamePanel?.SetShown(false);
        confetti?.Start();
        Runtime.Services.Log.Info($"level {e.Level} completed: score {e.Score}, best {best}, diamonds {gm.diamondScore}");
    }

    public override void OnAfterFrame() => confetti?.Update(Runtime.Time.FrameTime);

    private void OpenNextLevel()
    {
        if (nextLevel is not null && Runtime.Scenes.Contains(nextLevel)) Runtime.LoadScene(nextLevel);
    }

    private void OpenLevelGrid()
    {
        Runtime.RunState<MenuSceneSource.MenuRequest>().OpenLevelSelection = true;
        gm?.LevelSelection();
    }
}
