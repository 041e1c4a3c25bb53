namespace Spindle.Game;

/// <summary>Blocks cleared in a row without a bounce on an opening, from the second on.</summary>
public readonly record struct ComboReached(int Count);
