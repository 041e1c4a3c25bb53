namespace Game.Tests;

/// <summary>The gameplay keeps class-wide state (its single instances, the selected ball); its tests run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection;
