using System.Numerics;
using Qorv;
using Spindle.App.Hosting;
using Spindle.Platform.Engine;
using Spindle.Platform.Rendering;
using Spindle.Platform.Services;
using Spindle.Platform.UI;

namespace Spindle.App.HostLayer;

/// <summary>
/// Shows the run's notices (<see cref="Toasts"/>) one at a time on a dark card at the bottom edge of any scene, over the
/// panels and under a full-screen advert, for <see cref="ShowSeconds"/> and then fading. A newer notice replaces the
/// one shown. The card takes no clicks, and it never outlives what it was about: the next press or back key (which
/// closes a panel or moves to another screen) and a scene change put it away, so it does not hide the controls there.
/// </summary>
public sealed class ToastSystem : IRuntimeSystem
{
    public const string ObjectName = "Toast";
    public const float ShowSeconds = 4f, FadeSeconds = 0.5f;
    public const int Sort = 29000;
    private const float Width = 500, FontSize = 22, Padding = 16, Margin = 12;
    private static readonly Color4 Plate = new(0.06f, 0.09f, 0.17f, 0.94f);

    private SceneObject? _card;
    private UIImage? _plate;
    private UIText? _text;
    private float _age = float.MaxValue;
    private string? _scene;

    /// <summary>After the buttons: a notice a click posts shows in that frame.</summary>
    public SystemOrder Order => new(SystemStage.UI, 2);

    public static void Install(AppSession session) => session.Runtime.AddSystem(new ToastSystem());

    /// <summary>The text on screen, or null while none is shown.</summary>
    public string? Shown => SceneObject.Exists(_card) && _card!.ShownSelf ? _text?.Text : null;

    public void BeforeFrame(Runtime runtime, float dt)
    {
        // a press of this frame reached the buttons before this: what it posts is taken after the older card is put away
        if (Shown is not null && (runtime.ActiveSceneName != _scene || runtime.Input.PrimaryPressedThisFrame || runtime.Input.BackPressedThisFrame))
            _card!.SetShown(false);
        Toast? latest = null;
        while (runtime.Services.Toasts.TryTake(out var toast)) latest = toast;
        if (latest is { } t) Show(runtime, TextOf(t));
        if (!SceneObject.Exists(_card) || !_card!.ShownSelf) return;
        _age += dt;
        float alpha = Math.Clamp((ShowSeconds + FadeSeconds - _age) / FadeSeconds, 0f, 1f);
        _plate!.Color = Plate with { A = Plate.A * alpha };
        _text!.Color = Color4.White.WithAlpha(alpha);
        if (_age >= ShowSeconds + FadeSeconds) _card.SetShown(false);
    }

    /// <summary>The notice's translated text, then what it is about on the next line.</summary>
    public static string TextOf(Toast toast)
    {
        var text = QORVLocalization.getString(toast.TextId) ?? toast.TextId;
        return string.IsNullOrEmpty(toast.Detail) ? text : text + "\n" + toast.Detail;
    }

    private void Show(Runtime runtime, string text)
    {
        if (!SceneObject.Exists(_card)) Build(runtime);
        var measure = runtime.GetSystem<UISystem>()?.MeasureText;
        int lines = TextWrapper.Wrap(text, Width - 2 * Padding, line => measure?.Invoke(line, FontSize) ?? line.Length * FontSize * 0.55f).Count;
        float height = Math.Max(1, lines) * FontSize * 1.18f + 2 * Padding;
        _plate!.Size = new Vector2(Width, height);
        _plate.Position = new Vector2(0, -Margin - height / 2);
        _text!.Size = new Vector2(Width - 2 * Padding, height - 2 * Padding + 4);
        _text.Position = _plate.Position;
        _text.Text = text;
        _age = 0f;
        _scene = runtime.ActiveSceneName;
        _card!.SetShown(true);
    }

    private void Build(Runtime runtime)
    {
        var bottom = new Vector2(0.5f, 1f);
        _card = runtime.CreateObject(ObjectName);
        _plate = _card.Attach(new UIImage { Anchor = bottom, Color = Plate, CornerRadius = 0.3f, SortOrder = Sort, BlocksPointer = false });
        var label = runtime.CreateObject("ToastText", _card);
        _text = label.Attach(new UIText { Anchor = bottom, FontSize = FontSize, Color = Color4.White, SortOrder = Sort + 1, BlocksPointer = false });
    }
}
