namespace Spindle.Platform.UI;

/// <summary>A clickable element. A disabled button looks disabled and cannot be pressed.</summary>
public sealed class UIButton : UIElement
{
    public bool Interactable { get; set; } = true;
    public event Action? Clicked;

    /// <summary>Press the button as the UI system does on a click; ignored while not interactable.</summary>
    public bool Press()
    {
        if (!Interactable || !IsAttached || !Object.IsShown) return false;
        Clicked?.Invoke();
        return true;
    }
}
