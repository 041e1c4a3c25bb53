using Spindle.Platform.Rendering;

namespace Spindle.App.Levels;

/// <summary>Which behaviour turns the tower.</summary>
public enum TurningKind { Rotator, OnMouseRotater }

/// <summary>
/// One authored level. Each block is a row of slots around the tower; slot 0 sits under the ball while the
/// tower is unturned. Slot characters: 'P' piece, 'L' piece carrying a placement location, 'O' the opening, '.' a gap.
/// </summary>
public sealed record LevelDefinition(
    int Level,
    IReadOnlyList<string> Blocks,
    IReadOnlyList<Color4> Colors,
    TurningKind Turning,
    float Sensitivity,
    bool Spikes,
    bool Placer)
{
    public string SceneName => Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
