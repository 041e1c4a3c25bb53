using Spindle.App.Hosting;
using Spindle.Game;
using Spindle.Platform.AdNetworks;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.UI;
using GameMenu = Spindle.Game.Menu;

namespace Spindle.App.Scenes.Menu;

/// <summary>
/// The menu side of --autoplay: in the menu it opens the level selection and starts the highest open level; when a
/// level is completed it goes back to the menu. The autoplay bot plays the level in between. Buttons are pressed
/// through the pointer, and only when nothing (an advert) covers them.
/// </summary>
public sealed class MenuAutoplay : IRuntimeSystem, ILevelEventListener
{
    /// <summary>Pause before each press, in seconds, so every screen is seen for a moment.</summary>
    public const float Pause = 0.5f;
    /// <summary>Time the completion panel stays before the driver leaves the level.</summary>
    public const float CompletionPause = 0.4f;
    /// <summary>Time a full-screen advert is watched before the driver presses its close button (headless ones close sooner by themselves).</summary>
    public const float AdvertWatch = 2f;

    private readonly ScriptedInput _input;
    private float _wait;
    private bool _releaseNext;
    private string? _starting;
    private LevelEvents? _events;
    private bool _levelCompleted;
    private float _completedFor;
    private float _advertUp;

    public MenuAutoplay(ScriptedInput input) => _input = input;

    /// <summary>Scenes loaded by the driver (for the run's log and tests).</summary>
    public List<string> Opened { get; } = new();

    /// <summary>After the level bot, before the ad simulation whose advert it watches.</summary>
    public SystemOrder Order => new(SystemStage.Players, 1);

    public static void Install(AppSession session)
    {
        if (!session.Options.Autoplay) return;
        if (session.Runtime.RawInput is not ScriptedInput input) return;
        Spindle.Platform.Host.PresentationSystems.Install(session.Runtime);
        session.Runtime.AddSystem(new MenuAutoplay(input));
    }

    public void OnLevelCompleted(in LevelCompletion e)
    {
        _levelCompleted = true;
        _completedFor = 0;
    }

    public void SceneLoaded(Runtime runtime, string sceneName)
    {
        Listen(runtime);
        _levelCompleted = false;
    }

    private void Listen(Runtime runtime)
    {
        if (_events is not null) return;
        _events = LevelEvents.Of(runtime);
        _events.Subscribe(this);
    }

    public void BeforeFrame(Runtime runtime, float dt)
    {
        Listen(runtime);
        // said in the frame whose click (the release before) loads the level
        if (_starting is { } level && !_releaseNext)
        {
            _starting = null;
            Opened.Add(level);
            runtime.Services.Log.Info($"autoplay: menu starts level {level}");
        }
        if (_releaseNext)
        {
            _input.Release();
            _releaseNext = false;
            return;
        }
        if (_wait > 0) { _wait -= dt; return; }
        var ui = runtime.GetSystem<UISystem>();
        if (ui is null) return;

        var gm = GameMaster.instance;
        if (gm is not null && gm.IsAttached && SceneObject.Exists(gm.Object) && ReferenceEquals(gm.Runtime, runtime))
        {
            LeaveCompletedLevel(runtime, ui, gm, dt);
            return;
        }
        if (CloseAdvert(runtime, ui, dt)) return;
        var menu = runtime.FindComponent<GameMenu>();
        if (menu is null || runtime.Time.TimeSinceSceneLoad < Pause) return;
        if (menu.levelSelectionPanel is null || !menu.levelSelectionPanel.ShownSelf)
        {
            var open = runtime.Find("LevelSelectButton")?.Find<UIButton>();
            if (open is not null) Click(ui, open);
            return;
        }
        for (int i = menu.lvls.Length - 1; i >= 0; i--)
        {
            var button = menu.lvls[i];
            if (button is null || !button.Interactable || !runtime.Scenes.Contains(button.Object.Name)) continue;
            if (Click(ui, button)) _starting = button.Object.Name;
            return;
        }
    }

    private void LeaveCompletedLevel(Runtime runtime, UISystem ui, GameMaster gm, float dt)
    {
        if (!_levelCompleted || gm.lvlCompletePanel is not { } panel) return;
        _completedFor += dt;
        if (_completedFor < CompletionPause) return;
        var back = panel.Node.FindChild("MenuButton")?.Object.Find<UIButton>();
        if (back is null || !Click(ui, back))
        {
            // An advert over the panel is watched and closed first, as a player would: acting only through the
            // pointer, the driver's runs replay from their recorded input alone.
            if (back is not null && CloseAdvert(runtime, ui, dt)) return;
            // no button, or something else covers it: leave the way the back key would
            runtime.LoadScene(MenuSceneSource.Name);
        }
        // still here after the pause (the press did not take): try again as on a fresh completion
        _completedFor = 0;
        _wait = Pause;
    }

    /// <summary>While a full-screen test advert is up: watch it, then press its close button. True while one is up.</summary>
    private bool CloseAdvert(Runtime runtime, UISystem ui, float dt)
    {
        var card = runtime.GetSystem<AdSimulationSystem>()?.FirstCard;
        if (card is null)
        {
            _advertUp = 0;
            return false;
        }
        _advertUp += dt;
        if (_advertUp < AdvertWatch) return true;
        _advertUp = 0;
        _input.Press(ui.RectOf(card.CloseButton).Center);
        _releaseNext = true;
        _wait = Pause;
        return true;
    }

    /// <summary>Presses and releases the pointer on the button when it is the topmost element there.</summary>
    private bool Click(UISystem ui, UIButton button)
    {
        var centre = ui.RectOf(button).Center;
        var top = ui.TopmostAt(centre);
        if (top is null || !ReferenceEquals(top.Object, button.Object)) return false;
        _input.Press(centre);
        _releaseNext = true;
        _wait = Pause;
        return true;
    }
}
