/*
 * Holds references to the HUD's UI elements and has no logic of its own. LevelSceneBuilder takes
 * one instance from LevelHud.Build and hands that same instance to the feedback, progress bar, win
 * screen and death screen. Element fields may be null, so readers such as LevelProgressBar and
 * WinScreen test them before use.
 */
using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Spindle.App.Levels;

/// <summary>The HUD's moving parts, handed to the level's feedback.</summary>
public sealed class LevelHudParts
{
    /// <summary>
    /// LevelProgressBar sets this image's width to ProgressWidth times the eased progress and keeps
    /// its height.
    /// </summary>
    public UIImage? ProgressFill;
    public float ProgressWidth;
    public UIImage? CurrentDisc;
    public UIImage? NextDisc;
    public UIText? StartText;
    public UIImage? StartPlate;
    public readonly UIText?[] Popups = new UIText?[8];
    public UIText? Combo;
    public UIImage? FailFlash;
    public UIText? FailText;
    public UIText? WinScoreLabel;
    public UIText? WinScore;
    public UIText? WinBest;
    public UIText? WinDiamonds;
    public readonly UIImage?[] WinStarImages = new UIImage?[WinStars.Most];
    public UIText? WinStarsReason;
    public UIButton? NextButton;
    public UIButton? LevelsButton;
    public readonly UIImage?[] Confetti = new UIImage?[72];
    public SceneObject? DeathPanel;
    public UIText? DeathAttempt;
    public UIText? DeathScore;
    public UIButton? ContinueButton;
    public UIImage? ContinueIcon;
    public UIText? ContinueHint;
    public UIButton? RetryButton;
    public UIButton? DeathMenuButton;
}
