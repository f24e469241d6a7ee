namespace Zarvo.Engine.Tests;

/// <summary>Tests that touch the process-wide engine state run one at a time, each on a fresh scene.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineStateCollection
{
    public const string Name = EngineState.Collection;
}
