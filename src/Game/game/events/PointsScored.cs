namespace Spindle.Game;

/// <summary>A scoring bounce: the points and diamonds it gave, and the totals after it.</summary>
public readonly record struct PointsScored(int Points, int Score, int Diamonds, int DiamondScore);
