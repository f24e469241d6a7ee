using Zarvo.Engine;
using Zarvo.Game.Platform;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The whole game scene, built in the order start-up needs: the data core first (key chain, content, A/B test,
/// profile, statistics), then the field and the match, then the banner, the screens and dialogs, and last the screen
/// manager over all of them. The game opens on the home screen.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>The stars appear in the air between the two baskets' heights; the confetti bursts under the top edge.</summary>
    public static readonly ScreensOptions ScreensOptions = new()
    {
        StarZoneCenter = new(0f, (FieldLayout.BasketMinHeight + FieldLayout.BasketMaxHeight) / 2f),
        StarZoneSize = new(3.6f, FieldLayout.BasketMaxHeight - FieldLayout.BasketMinHeight + 0.6f),
        NewBestVfxPosition = new(0f, FieldLayout.CameraHalfHeight - 1.2f, 0f),
    };

    public static Scene Build(IPlatformServices platform)
    {
        var scene = new Scene("Zarvo");
        using (scene.BeginLoad())
        {
            var core = DataCoreBuilder.Build(platform);
            AdsNetworksBuilder.Build(platform);
            var field = FieldBuilder.Build();
            // Between the screens and the dialogs, so the banner shows over the HUD but under a dialog.
            var canvas = new GameObject("Banner canvas").AddComponent<Canvas>();
            canvas.SortingOrder = 20;
            BannerBuilder.Build(canvas.Transform);
            var screens = ScreensBuilder.Build(ScreensOptions);
            AdsStarsButtonBuilder.Build(screens.Result);
            var adsDialogs = AdsDialogsBuilder.Build(screens);
            AdsBannerBuilder.Build();
            var collection = CollectionBuilder.Build(screens, core.Catalogue);
            var gift = GiftBuilder.Build(screens, core.Catalogue, platform);
            EffectsBuilder.Build(field, screens);
            ScreensBuilder.CreateScreenManager(screens, [.. collection.Screens, .. gift.Screens], [.. adsDialogs, .. collection.Dialogs]);
        }
        return scene;
    }
}
