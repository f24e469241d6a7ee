using Zarvo.Engine;
using Zarvo.Game.Ads;
using Zarvo.Game.UI;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The result screen's video button: stars for a watched video ("+25" and a star beside the video icon). It goes
/// away once it has paid out, and the stars fly from it into a star counter at the screen's top right.
/// </summary>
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

        var star = UiElements.Rect("Star", button.Transform, new System.Numerics.Vector2(1f, 0.5f), new System.Numerics.Vector2(-34f, 2f), new System.Numerics.Vector2(44f, 44f));
        UiElements.Image(star, UiArt.Star(44), UiPalette.Gold);
        var pill = ScreensBuilder.StarPill(result.Transform);
        // Last on the screen, so the stars fly over everything on it.
        widget.flight = ScreensBuilder.RewardFlight(result.Transform, button.GetComponent<RectTransform>()!, pill.GetComponent<RectTransform>()!);
        return widget;
    }
}
