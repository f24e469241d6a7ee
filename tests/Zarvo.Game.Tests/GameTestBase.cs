using Zarvo.Engine;

namespace Zarvo.Game.Tests;

/// <summary>The game keeps process-wide state (singletons, static events); its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}

/// <summary>A fresh scene per test; disposing it deactivates everything so registrations and listeners clear.</summary>
[Collection(GameStateCollection.Name)]
public abstract class GameTestBase : IDisposable
{
    protected GameTestBase()
    {
        Time.Reset();
        Application.Reset();
        Scene = new Scene("Test");
    }

    protected Scene Scene { get; }

    protected void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++) Scene.Frame(dt);
    }

    public virtual void Dispose()
    {
        Scene.Dispose();
        Time.Reset();
        GC.SuppressFinalize(this);
    }
}
