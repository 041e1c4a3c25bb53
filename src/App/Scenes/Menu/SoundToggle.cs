using Spindle.App.Sound;
using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Spindle.App.Scenes.Menu;

/// <summary>The menu's mute button: shows a speaker with waves or with a cross, and flips the stored setting.</summary>
public sealed class SoundToggle : Behaviour
{
    public UIImage? Icon;
    public UIButton? Button;

    public override void OnStart()
    {
        if (Button is not null) Button.Clicked += Toggle;
        Show();
    }

    public void Toggle()
    {
        var sound = AppSound.Of(Runtime);
        if (sound is null) return;
        sound.Muted = !sound.Muted;
        Show();
    }

    private void Show()
    {
        bool muted = AppSound.Of(Runtime)?.Muted ?? false;
        if (Icon is not null) Icon.Texture = muted ? Icons.SoundOff : Icons.SoundOn;
    }
}
