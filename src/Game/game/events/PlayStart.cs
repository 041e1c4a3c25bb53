namespace Spindle.Game;

/// <summary>The first tap of an attempt released the ball.</summary>
public readonly record struct PlayStart(PlayMode Mode);
