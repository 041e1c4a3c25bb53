using Spindle.App.Hosting;
using Spindle.App.Scenes.Menu;
using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Input;
using Spindle.Platform.UI;

namespace Spindle.App.Pause;

/// <summary>
/// Pauses a level (and the ring mode) when the window loses the focus, on P or on the pause button it puts on the
/// screen, and shows the pause panel; P or the panel's resume button go on, the panel's menu button or Escape leave for
/// the menu. While paused the runtime freezes the game (<see cref="Runtime.Paused"/>). A finished level and a
/// full-screen advert are not paused, and the button is hidden then.
/// </summary>
public sealed class PauseSystem : IRuntimeSystem, ILevelEventListener
{
    private PausePanel? _panel;
    private PauseButton? _button;
    /// <summary>The scene loaded last has no level nor ring ball: no button to make until the next load.</summary>
    private bool _noButtonHere;
    private bool _hadFocus = true;
    /// <summary>Frame in which the resume button was clicked; -1 when it was not.</summary>
    private long _resumeClicked = -1;
    /// <summary>The level loaded last was completed.</summary>
    private bool _levelCompleted;

    private LevelEvents? _events;

    public static void Install(AppSession session) => session.Runtime.AddSystem(new PauseSystem());

    public void OnLevelCompleted(in LevelCompletion e) => _levelCompleted = true;

    public void SceneLoaded(Runtime runtime, string sceneName)
    {
        Listen(runtime);
        _noButtonHere = false;
        _levelCompleted = false;
    }

    private void Listen(Runtime runtime)
    {
        if (_events is not null) return;
        _events = LevelEvents.Of(runtime);
        _events.Subscribe(this);
    }

    public SystemOrder Order => new(SystemStage.Pause);

    public void BeforeFrame(Runtime runtime, float dt)
    {
        Listen(runtime);
        var input = runtime.RawInput;
        bool focusLost = _hadFocus && !input.HasFocus;
        _hadFocus = input.HasFocus;
        if (!runtime.Paused)
        {
            _panel = null;
            _resumeClicked = -1;
            bool canPause = CanPause(runtime);
            bool button = ShowButton(runtime, canPause) && _button!.Asked(runtime.GetSystem<UISystem>(), input.PrimaryPressedThisFrame);
            bool asked = focusLost || button || (!runtime.InputBlocked && input.KeyPressedThisFrame(InputKey.P));
            if (asked && canPause) Pause(runtime);
            return;
        }
        // A resume asked by a click takes effect in the next frame, so the click itself reaches no behaviour.
        if ((_resumeClicked >= 0 && runtime.Time.FrameCount > _resumeClicked) || input.KeyPressedThisFrame(InputKey.P)) Resume(runtime);
        else if (input.BackPressedThisFrame) ToMenu(runtime);
    }

    /// <summary>True in a level that is still being played, or in the ring mode, with no full-screen advert up.</summary>
    public bool CanPause(Runtime runtime)
    {
        if (runtime.InputBlocked) return false;
        if (GameMaster.Live is not null) return !_levelCompleted;
        return runtime.FindComponent<Ball>() is not null;
    }

    /// <summary>Makes the pause button in a level or the ring mode (once per scene) and shows it while a pause is possible.</summary>
    private bool ShowButton(Runtime runtime, bool canPause)
    {
        if (_button is null || !SceneObject.Exists(_button.Object))
        {
            _button = null;
            if (_noButtonHere) return false;
            bool level = GameMaster.Live is not null;
            if (!level && runtime.FindComponent<Ball>() is null)
            {
                _noButtonHere = true;
                return false;
            }
            _button = PauseButton.Build(runtime, ringMode: !level);
        }
        if (_button.Object.ShownSelf != canPause) _button.Object.SetShown(canPause);
        return canPause;
    }

    public void Pause(Runtime runtime)
    {
        runtime.Paused = true;
        _resumeClicked = -1;
        _panel = PausePanel.Build(runtime, () => _resumeClicked = runtime.Time.FrameCount, () => ToMenu(runtime));
    }

    public void Resume(Runtime runtime)
    {
        runtime.Paused = false;
        _resumeClicked = -1;
        _panel?.Remove(runtime);
        _panel = null;
    }

    private static void ToMenu(Runtime runtime) => runtime.LoadScene(MenuSceneSource.Name);
}
