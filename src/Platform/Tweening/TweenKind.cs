/*
 * Selects how a Tween takes its start and end values and which transform it writes.
 */
namespace Spindle.Platform.Tweening;

public enum TweenKind
{
    MoveTo,
    MoveBy,
    RotateTo,
    RotateBy,
    ScaleTo,
    Punch,
}
