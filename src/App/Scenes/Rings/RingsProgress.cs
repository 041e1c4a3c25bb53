using System.Globalization;
using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Spindle.App.Scenes.Rings;

/// <summary>Shows how many rings the ball has passed, out of the column's rings.</summary>
public sealed class RingsProgress : Behaviour
{
    public SceneObject? ball;
    public UIText? text;
    public float firstRing;
    public float spacing;
    public int rings;
    private int _best;
    private int _shown = -1;
    // "n / rings" for every count, made at the start, so passing a ring makes no string
    private string[] _texts = [];

    public override void OnStart()
    {
        _texts = new string[Math.Max(rings, 0) + 1];
        for (int i = 0; i < _texts.Length; i++)
            _texts[i] = i.ToString(CultureInfo.InvariantCulture) + " / " + rings.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnFrame()
    {
        if (!SceneObject.Exists(ball) || text is null || spacing <= 0) return;
        int passed = (int)MathF.Floor((firstRing - ball!.Node.Position.Y) / spacing) + 1;
        _best = Math.Clamp(Math.Max(_best, passed), 0, rings);
        // a new text only when the count changes
        if (_best == _shown) return;
        _shown = _best;
        text.Text = _best < _texts.Length ? _texts[_best] : _best.ToString(CultureInfo.InvariantCulture) + " / " + rings.ToString(CultureInfo.InvariantCulture);
    }
}
