namespace Spindle.Game;

/// <summary>The completion panel is up, the level stored as passed and the level-end advert asked for.</summary>
public readonly record struct LevelCompletion(string Level, int Score);
