namespace Spindle.Platform.Engine;

/// <summary>
/// The stages of <see cref="IRuntimeSystem.Order"/>: the simulation (the physics world) sees every phase first, then
/// animation (tweens), then every other system in the order added.
/// </summary>
public static class SystemOrder
{
    public const int Simulation = -200;
    public const int Animation = -100;
    public const int Default = 0;
}
