using Zarvo.Engine;
using Zarvo.Game.Platform;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The whole game scene, built in the order start-up needs: the data core first (key chain, content, A/B test,
/// profile, statistics), then the field and the match, then the screens and dialogs (the banner on the gameplay
/// screen), and last the screen manager over all of them. The game opens on the home screen, or on the guided first
/// match in a new player's first launch in test group A.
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
        // The sounds take their recipes alone: they are made on the other cores while the rest is built.
        var soundSet = Task.Run(SoundBank.Make);
        using (scene.BeginLoad())
        {
            var core = DataCoreBuilder.Build(platform);
            AdsNetworksBuilder.Build(platform);
            var field = FieldBuilder.Build();
            var screens = ScreensBuilder.Build(ScreensOptions);
            // Part of the gameplay screen, over its HUD: it goes with the match and never shows over another screen.
            BannerBuilder.Build(screens.Gameplay.Transform);
            var firstMatch = ScreensBuilder.BuildFirstMatch(screens);
            AdsStarsButtonBuilder.Build(screens.Result);
            var adsDialogs = AdsDialogsBuilder.Build(screens);
            AdsBannerBuilder.Build();
            var collection = CollectionBuilder.Build(screens, core.Catalogue);
            var gift = GiftBuilder.Build(screens, core.Catalogue, platform);
            EffectsBuilder.Build(field, screens);
            DebugOverlayBuilder.Build(core.LaunchTime);
            SoundBuilder.Build(screens, gift, soundSet.GetAwaiter().GetResult());
            var settings = SettingsBuilder.Build(screens);
            ScreensBuilder.CreateScreenManager(screens, [.. collection.Screens, .. gift.Screens, firstMatch], [.. adsDialogs, .. collection.Dialogs, .. settings.Dialogs],
                firstSessionScreen: firstMatch);
            // Last: the recorder must see each frame after everything else.
            ReplaysBuilder.Build(screens);
        }
        platform.SceneBuilt();
        return scene;
    }
}
