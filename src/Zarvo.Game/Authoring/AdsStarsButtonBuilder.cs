using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Game.UI;

namespace Zarvo.Game.Authoring;

/// <summary>The result screen's video button: stars for a watched video. It goes away once it has paid out.</summary>
public static class AdsStarsButtonBuilder
{
    public const int Reward = 25;

    public static RewardedVideoWidget? Build(ResultScreen result)
    {
        var button = result.rewardedVideoButton;
        if (button is null) return null;
        var scene = Scene.Active ?? throw new InvalidOperationException("No active scene: create a Scene first.");
        // Loading holds the widget's creation step back until its fields are set.
        using var loading = scene.BeginLoad();
        var widget = button.GameObject.AddComponent<RewardedVideoWidget>();
        widget.button = button;
        // The caption becomes the offer, "+25", next to the video icon.
        widget.message = button.GameObject.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
        widget.reward = Reward;
        widget.hideAfterAdsIsShown = true;
        return widget;
    }
}
