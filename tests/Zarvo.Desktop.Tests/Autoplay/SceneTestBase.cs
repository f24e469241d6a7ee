using Zarvo.Engine;
using Zarvo.Desktop.Tests.Backend;
using Zarvo.Game.Match;

namespace Zarvo.Desktop.Tests.Autoplay;

/// <summary>
/// A fresh scene per test over the process-wide state (time, physics settings, the match's static side and
/// direction, the log); these tests run one at a time with the other in-process scene tests.
/// </summary>
[Collection(InProcessWindow.Name)]
public abstract class SceneTestBase : IDisposable
{
    /// <summary>One physics step per frame.</summary>
    protected const float Step = 0.02f;

    protected SceneTestBase()
    {
        Time.Reset();
        Physics2D.Reset();
        Application.Reset();
        ZarvoBallDirection.Direction = Direction.LeftToRight;
        ZarvoBasketManager.ActiveSide = Side.None;
        Scene = new Scene("Autoplay test");
    }

    protected Scene Scene { get; }

    protected CapturingLogSink Log { get; } = new();

    public virtual void Dispose()
    {
        Scene.Dispose();
        Log.Dispose();
        Time.Reset();
        GC.SuppressFinalize(this);
    }
}
