using Zarvo.Engine;

namespace Zarvo.Testing;

/// <summary>
/// A fresh scene per test over freshly reset engine state. Disposing the scene deactivates everything in it, so
/// registrations and listeners clear. Tests that touch the process-wide state run one at a time.
/// </summary>
[Collection(EngineState.Collection)]
public abstract class SceneTestBase : IDisposable
{
    protected SceneTestBase(string sceneName = "Test")
    {
        EngineState.Reset();
        Scene = new Scene(sceneName);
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
        EngineState.Reset();
        GC.SuppressFinalize(this);
    }
}

/// <summary>The scene test base under the name the game's tests know it by.</summary>
public abstract class GameTestBase : SceneTestBase;
