namespace Zarvo.Engine.Tests;

/// <summary>Tests that touch the process-wide engine state run one at a time, each on a fresh scene.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineStateCollection
{
    public const string Name = "Engine state";
}

[Collection(EngineStateCollection.Name)]
public abstract class SceneTestBase : IDisposable
{
    protected SceneTestBase()
    {
        Time.Reset();
        Application.Reset();
        Scene = new Scene("Test");
    }

    protected Scene Scene { get; }

    /// <summary>Runs frames of the given length.</summary>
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
