namespace Zarvo.Game.Tests;

/// <summary>The game keeps process-wide state (singletons, static events); its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = EngineState.Collection;
}
