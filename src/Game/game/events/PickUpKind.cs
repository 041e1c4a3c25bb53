namespace Spindle.Game;

/// <summary>What a placed pick-up gives: points ("ExtraPoint") or a diamond ("Diamond").</summary>
public enum PickUpKind
{
    Points,
    Diamond,
}
