using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Game.Authoring;
using Zarvo.Game.Frame;
using Zarvo.Game.Platform;
using Zarvo.Game.Tests.Profile;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.Ads;

/// <summary>
/// The data core over a real preferences file, the rewarded video manager with its providers, the wait cover
/// and the no-video dialog under a screen manager; the two SDKs are scripted by the test, or the local network.
/// </summary>
public abstract class AdsTestBase : LaunchTestBase
{
    protected const float Dt = 1f / 50f;

    protected ScriptedPrimarySdk Primary { get; } = new();

    protected ScriptedSecondarySdk Secondary { get; } = new();

    protected RewardedVideoManager Manager { get; private set; } = null!;

    protected NoVideoDialog NoVideo { get; private set; } = null!;

    /// <summary>The answers the requests got, in order.</summary>
    protected List<bool> Answers { get; } = [];

    /// <summary>Real time at each answer.</summary>
    protected List<double> AnswerTimes { get; } = [];

    protected void Build(IPrimaryAdSdk? primary = null, ISecondaryAdSdk? secondary = null, bool noVideoDialog = true)
    {
        Launch(groups: OnlyGroupB(), platform: new AdsPlatform(primary ?? Primary, secondary ?? Secondary));
        using (Scene.BeginLoad())
        {
            Manager = AdsNetworksBuilder.Build(new AdsPlatform(primary ?? Primary, secondary ?? Secondary));
            var wait = new GameObject("Wait").AddComponent<WaitForVideoDialog>();
            NoVideo = new GameObject("NoVideo").AddComponent<NoVideoDialog>();
            NoVideo.okButton = new GameObject("Ok", NoVideo.Transform).AddComponent<Button>();
            NoVideo.exitButton = new GameObject("Exit", NoVideo.Transform).AddComponent<Button>();
            var screens = new GameObject("ScreenManager").AddComponent<ScreenManager>();
            screens.dialogs = noVideoDialog ? [NoVideo, wait] : [wait];
            screens.policy = new GameScreenPolicy();
        }
        Frame();
        Analytics.Clear();
    }

    protected void Frame() => Scene.Frame(Dt);

    protected void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Dt) Frame();
    }

    protected void Request(string label = "Test.Label", bool requireFullAds = true) =>
        RewardedVideoManager.Show(Answer, label, requireFullAds);

    protected void Answer(bool value)
    {
        Answers.Add(value);
        AnswerTimes.Add(Time.RealtimeAsDouble);
    }

    /// <summary>The rewarded-video events the analytics received, as "action label".</summary>
    protected IEnumerable<string> VideoEvents => Analytics.Events
        .Where(e => e.StartsWith("RewardedVideo ", StringComparison.Ordinal))
        .Select(e => string.Join(' ', e.Split(' ')[1..3]));

    public override void Dispose()
    {
        base.Dispose();
        // Later tests must not find this test's SDKs.
        AdSdks.Primary = null;
        AdSdks.Secondary = null;
        GC.SuppressFinalize(this);
    }

    private sealed class AdsPlatform(IPrimaryAdSdk primary, ISecondaryAdSdk secondary) : IPlatformServices
    {
        public IPrimaryAdSdk? PrimaryAdSdk => primary;

        public ISecondaryAdSdk? SecondaryAdSdk => secondary;

        public GameObject CreateAnalyticsClientTemplate() => new RecordingPlatform().CreateAnalyticsClientTemplate();
    }
}
