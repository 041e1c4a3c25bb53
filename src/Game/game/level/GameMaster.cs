using System.Collections;
using Qorv;
using Spindle.Platform.Audio;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.Services;
using Spindle.Platform.UI;

namespace Spindle.Game;

/// <summary>The level controller: score texts, the block list, the first tap and the completion.</summary>
public class GameMaster : Behaviour
{
    public static GameMaster? instance;

    /// <summary>Diamonds for the first pass of a level.</summary>
    public const int FirstPassDiamonds = 1;

    public int score;
    public int bestScore;
    public int diamondScore;
    public UIText? startTxt;
    public UIText? scoreTxt;
    public UIText? bestScoreTxt;
    public UIText? diamondScoreTxt;
    public UIText? lvlCompletedTxt;
    public SceneObject? ingamePanel;
    public SceneObject? lvlCompletePanel;
    /// <summary>
    /// The death panel, set in the scene, which shows it after a death. A level with one waits for the player's choice
    /// (continue, try again, menu) instead of reloading by itself.
    /// </summary>
    public SceneObject? deathPanel;
    public SceneObject? Holder;
    public SceneObject? baseBlock;
    public Material? blockMaterial;
    public List<SceneObject> blocks = new();
    public bool gameStarted;
    public Color4[] AllColors = Array.Empty<Color4>();
    public SoundSource? audioSource;
    public SoundClip? brickBreak;
    public SoundClip? complete;
    public SoundClip? step;
    public SoundClip? extraPoint;

    /// <summary>The controller of the running level, or null when there is none.</summary>
    internal static GameMaster? Live => instance is not null && instance.IsAttached && SceneObject.Exists(instance.Object) ? instance : null;

    internal IPreferenceStore Prefs => Runtime.Services.Prefs;

    public override void OnCreated()
    {
        instance = this;
        Ingame();
    }

    public void Ingame()
    {
        SetText(scoreTxt, "0");
        SetText(bestScoreTxt, QORVLocalization.getString("best") + " " + Prefs.GetInt("BestScore"));
        diamondScore = Prefs.GetInt("DiamondScore");
        SetText(diamondScoreTxt, diamondScore.ToString());
        // Must come before GettingBlocksintoList, which walks Holder's children and leaves the
        // list empty when there is no Holder.
        Holder = Runtime.Find("Holder");
        ChangingColorofBlocks();
        GettingBlocksintoList();
    }

    public void ChangingColorofBlocks()
    {
        if (AllColors.Length == 0 || blockMaterial is null) return;
        int index = Runtime.Services.Random.Range(0, AllColors.Length);
        blockMaterial.Color = AllColors[index];
    }

    public void GettingBlocksintoList()
    {
        blocks = new List<SceneObject>();
        if (!SceneObject.Exists(Holder)) return;
        // Child order is kept, so blocks[0] is the first child not named "BaseBlock"; RandomPlacer
        // takes its placement locations from that block.
        foreach (var child in Holder!.Node.Children)
        {
            if (child.Object.Name == "BaseBlock") baseBlock = child.Object;
            else blocks.Add(child.Object);
        }
    }

    public override void OnFrame()
    {
        var input = Runtime.Input;
        if (!gameStarted && input.PrimaryPressedThisFrame)
        {
            if (startTxt is not null && startTxt.IsAttached) startTxt.Object.SetShown(false);
            Runtime.FindComponent<BallManager>()?.FirstStep();
            gameStarted = true;
            LevelEvents.Of(Runtime).RaisePlayStart(new PlayStart(PlayMode.Tower));
        }
        if (input.BackPressedThisFrame) LevelSelection();
    }

    public IEnumerator LevelCompleted()
    {
        yield return new WaitSeconds(0.5f);
        audioSource?.PlayOneShot(complete);
        lvlCompletePanel?.SetShown(true);
        string sceneName = Runtime.ActiveSceneName;
        SetText(lvlCompletedTxt, QORVLocalization.getString("level") + " " + sceneName + " " + QORVLocalization.getString("pass"));
        // the first pass of a level gives a diamond, so skins come within reach from the first levels on
        int reward = Prefs.GetString(sceneName) == "1" ? 0 : FirstPassDiamonds;
        Prefs.SetString(sceneName, "1");
        if (reward > 0)
        {
            diamondScore += reward;
            Prefs.SetInt("DiamondScore", diamondScore);
            SetText(diamondScoreTxt, diamondScore.ToString());
        }
        Runtime.Stats.Increment("levels_completed");
        AdManager.instance?.ShowUnityAd();
        LevelEvents.Of(Runtime).RaiseLevelCompletion(new LevelCompletion(sceneName, score, reward));
    }

    public void LevelSelection() => Runtime.LoadScene("Menu");

    internal static void SetText(UIText? text, string value)
    {
        if (text is not null) text.Text = value;
    }
}
