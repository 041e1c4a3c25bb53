using System.Globalization;
using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Spindle.App.Scenes.Rings;

/// <summary>Shows how many rings the ball has passed, out of the column's rings.</summary>
public sealed class RingsProgress : Behaviour
{
    public SceneObject? Ball;
    public UIText? Label;
    public float FirstRing;
    public float Spacing;
    public int Rings;
    private int _best;
    private int _shown = -1;
    // "n / rings" for every count, made at the start, so passing a ring makes no string
    private string[] _texts = [];

    /// <summary>Rings passed so far (the most the ball has passed in this scene).</summary>
    public int Passed => _best;

    public override void OnStart()
    {
        _texts = new string[Math.Max(Rings, 0) + 1];
        for (int i = 0; i < _texts.Length; i++)
            _texts[i] = i.ToString(CultureInfo.InvariantCulture) + " / " + Rings.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnFrame()
    {
        if (!SceneObject.Exists(Ball) || Label is null || Spacing <= 0) return;
        int passed = (int)MathF.Floor((FirstRing - Ball!.Node.Position.Y) / Spacing) + 1;
        _best = Math.Clamp(Math.Max(_best, passed), 0, Rings);
        // a new text only when the count changes
        if (_best == _shown) return;
        _shown = _best;
        Label.Text = _best < _texts.Length ? _texts[_best] : _best.ToString(CultureInfo.InvariantCulture) + " / " + Rings.ToString(CultureInfo.InvariantCulture);
    }
}
