using System.Globalization;
using Qorv;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.Services;
using Spindle.Platform.UI;

namespace Spindle.Game;

/// <summary>
/// The front screen: diamonds, ball skins bought with diamonds, and the level selection where a level opens once
/// the level before it has been passed. The back key quits from here.
/// </summary>
public class Menu : Behaviour
{
    /// <summary>Diamonds one locked skin costs.</summary>
    public const int BallPrice = 5;
    public const string DiamondKey = "DiamondScore";
    public const string BallUnlockPrefix = "BallUnlock ";

    public static readonly Color4 LockedColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Index of the selected ball skin; 0 until the player picks one, never stored.</summary>
    public static int activeBall;

    public UIText? diamondScoreTxt;
    public UIButton[] balls = Array.Empty<UIButton>();
    public UIButton[] lvls = Array.Empty<UIButton>();
    public SceneObject? menuPanel;
    public SceneObject? levelSelectionPanel;
    public int numDiamond;
    public UIText? titleText;
    public UIText? ballsText;
    public UIText? ballsInfoText;
    public UIText? levelselectText;
    /// <summary>Optional frame moved onto the selected ball button.</summary>
    public UIImage? selectionMarker;
    /// <summary>Optional price badges, one per ball button, shown while the skin is locked.</summary>
    public SceneObject?[] ballLocks = Array.Empty<SceneObject?>();

    private IPreferenceStore Prefs => Runtime.Services.Prefs;

    public override void OnStart()
    {
        SetText(titleText, QORVLocalization.getString("appname"));
        SetText(ballsText, QORVLocalization.getString("balls"));
        SetText(ballsInfoText, QORVLocalization.getString("unlockball"));
        SetText(levelselectText, QORVLocalization.getString("levelselect"));
        numDiamond = Prefs.GetInt(DiamondKey);
        SetText(diamondScoreTxt, numDiamond.ToString(CultureInfo.InvariantCulture));
        DisablingBallButtons();
        MarkSelectedBall();
    }

    public override void OnFrame()
    {
        if (Runtime.Input.BackPressedThisFrame) Runtime.Services.App.Quit();
    }

    public void BackToMenu()
    {
        menuPanel?.SetShown(true);
        levelSelectionPanel?.SetShown(false);
    }

    public void ToLevelSelection()
    {
        menuPanel?.SetShown(false);
        levelSelectionPanel?.SetShown(true);
        DisablingLevelButtons();
    }

    /// <summary>
    /// Bound to every ball button. An unlocked skin is selected for free; a locked one is bought for
    /// <see cref="BallPrice"/> diamonds when the player holds at least that many, and selected.
    /// </summary>
    public void BallSelection()
    {
        var pressed = SelectedName("ball");
        if (pressed is null) return;
        if (!int.TryParse(pressed, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1 || number > balls.Length)
        {
            Runtime.Services.Log.Warning($"Menu: \"{pressed}\" is not a ball button; press ignored");
            return;
        }
        int a = number - 1;
        if (!IsBallUnlocked(a))
        {
            if (numDiamond < BallPrice) return;
            numDiamond -= BallPrice;
            Prefs.SetInt(DiamondKey, numDiamond);
            Prefs.SetString(BallUnlockPrefix + a.ToString(CultureInfo.InvariantCulture), "1");
            SetText(diamondScoreTxt, numDiamond.ToString(CultureInfo.InvariantCulture));
            SetImageColor(balls[a], Color4.White);
            ShowLock(a, false);
        }
        if (IsBallUnlocked(a)) activeBall = a;
        MarkSelectedBall();
    }

    /// <summary>Bound to every level button: loads the scene named like the pressed button.</summary>
    public void SelectedLevel()
    {
        var name = SelectedName("level");
        if (name is null) return;
        if (!Runtime.Scenes.Contains(name))
        {
            Runtime.Services.Log.Warning($"Menu: no level scene named \"{name}\"; press ignored");
            return;
        }
        Runtime.LoadScene(name);
    }

    public void DisablingBallButtons()
    {
        Prefs.SetString(BallUnlockPrefix + "0", "1");
        for (int i = 0; i < balls.Length; i++)
        {
            bool unlocked = IsBallUnlocked(i);
            SetImageColor(balls[i], unlocked ? Color4.White : LockedColor);
            ShowLock(i, !unlocked);
        }
    }

    public void DisablingLevelButtons()
    {
        Prefs.SetString("0", "1");
        for (int i = 0; i < lvls.Length; i++)
        {
            var button = lvls[i];
            if (button is null) continue;
            bool open = Prefs.GetString(i.ToString(CultureInfo.InvariantCulture)) == "1";
            button.Interactable = open;
            SetImageColor(button, open ? Color4.White : LockedColor);
        }
    }

    public bool IsBallUnlocked(int index) =>
        Prefs.GetString(BallUnlockPrefix + index.ToString(CultureInfo.InvariantCulture)) == "1";

    /// <summary>The object name of the button just pressed, or null (with one log line) when nothing is selected.</summary>
    private string? SelectedName(string what)
    {
        var selected = Runtime.GetSystem<UISystem>()?.SelectedObject;
        if (selected is null)
        {
            Runtime.Services.Log.Warning($"Menu: {what} press with no button selected; ignored");
            return null;
        }
        return selected.Name;
    }

    private void MarkSelectedBall()
    {
        if (selectionMarker is null) return;
        int i = activeBall >= 0 && activeBall < balls.Length ? activeBall : 0;
        if (i >= balls.Length || balls[i] is null) { selectionMarker.Object.SetShown(false); return; }
        selectionMarker.Object.SetShown(true);
        selectionMarker.Anchor = balls[i].Anchor;
        selectionMarker.Position = balls[i].Position;
    }

    private void ShowLock(int index, bool locked)
    {
        if (index < ballLocks.Length && SceneObject.Exists(ballLocks[index])) ballLocks[index]!.SetShown(locked);
    }

    private static void SetImageColor(UIButton? button, Color4 color)
    {
        var image = button is not null && button.IsAttached ? button.Object.Find<UIImage>() : null;
        if (image is not null) image.Color = color;
    }

    private static void SetText(UIText? text, string value)
    {
        if (text is not null) text.Text = value;
    }
}
