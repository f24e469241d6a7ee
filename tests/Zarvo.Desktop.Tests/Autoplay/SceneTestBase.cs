using Zarvo.Engine;
using Zarvo.Desktop.Tests.Backend;
using Zarvo.Game.Match;

namespace Zarvo.Desktop.Tests.Autoplay;

/// <summary>
/// A fresh scene per test over the process-wide state (time, physics settings, the match's static side and
/// direction, the log); these tests run one at a time with the other in-process scene tests.
/// </summary>
[Collection(InProcessWindow.Name)]
public abstract class SceneTestBase : Testing.SceneTestBase
{
    /// <summary>One physics step per frame.</summary>
    protected const float Step = 0.02f;

    protected SceneTestBase() : base("Autoplay test")
    {
        ZarvoBallDirection.Direction = Direction.LeftToRight;
        ZarvoBasketManager.ActiveSide = Side.None;
    }

    protected CapturingLogSink Log { get; } = new();

    public override void Dispose()
    {
        base.Dispose();
        Log.Dispose();
    }
}
