namespace Spindle.Game;

/// <summary>
/// The completion panel is up, the level stored as passed and the level-end advert asked for;
/// <paramref name="Diamonds"/> is the diamond a first pass of the level gives (0 when it was passed before).
/// </summary>
public readonly record struct LevelCompletion(string Level, int Score, int Diamonds = 0);
