/*
 * Runs a request against a local ad network that has no video to give, up to the dialog that tells
 * the player so. The request must search for ten real seconds, show the dialog, and hold its
 * answer back until one of the two buttons closes it.
 */
using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Services.Ads;

namespace Zarvo.Game.Tests.Ads;

/// <summary>With the local network set to never fill, as <c>--ads never</c> runs it.</summary>
public sealed class NoVideoTests : AdsTestBase
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_ads_after_ten_real_seconds_and_the_answer_only_once_the_dialog_is_closed(bool byOk)
    {
        var network = new LocalAdNetwork(LocalAdNetworkSettings.For(AdsMode.Never));
        Build(new LocalPrimaryAdSdk(network), new LocalSecondaryAdSdk(network));
        var begin = Time.RealtimeAsDouble;
        var dialogShownAtAnswer = new List<bool>();
        RewardedVideoManager.Show(ok =>
        {
            dialogShownAtAnswer.Add(NoVideoDialog.IsShown);
            // Noting the dialog's state inside the callback proves the order: it is already hidden
            // when the answer arrives.
            Answer(ok);
        }, "Gameplay.Continue", true);
        while (!NoVideoDialog.IsShown && Time.RealtimeAsDouble - begin < 12) Frame();

        // Five seconds for each of two providers, with two frames of slack. The loop's limit of 12
        // seconds keeps a failure from hanging the test.
        Assert.InRange(Time.RealtimeAsDouble - begin, 10.0, 10.0 + 2 * Dt + 1e-6);
        Assert.False(WaitForVideoDialog.IsShown);
        Assert.Empty(Answers);
        Run(3f);
        Assert.Empty(Answers);

        (byOk ? NoVideo.okButton! : NoVideo.exitButton!).OnClick.Invoke();
        Assert.Equal([false], Answers);
        Assert.Equal([false], dialogShownAtAnswer);
        Assert.Equal(["RewardedVideoNoAds Gameplay.Continue"], VideoEvents);
        // The main SDK kept reporting its failed loads; none of them answered anything.
        Assert.Empty(Log.Errors);
        // Pressing a button of the closed dialog must not answer a second time.
        NoVideo.okButton!.OnClick.Invoke();
        Assert.Single(Answers);
    }
}
