namespace Game.Tests;

/// <summary>The gameplay keeps class-wide state (instances, run counters, audio output); its tests run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;
