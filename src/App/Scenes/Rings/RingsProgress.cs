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

    public override void OnFrame()
    {
        if (!SceneObject.Exists(ball) || text is null || spacing <= 0) return;
        int passed = (int)MathF.Floor((firstRing - ball!.Node.Position.Y) / spacing) + 1;
        _best = Math.Clamp(Math.Max(_best, passed), 0, rings);
        text.Text = _best.ToString(CultureInfo.InvariantCulture) + " / " + rings.ToString(CultureInfo.InvariantCulture);
    }
}
