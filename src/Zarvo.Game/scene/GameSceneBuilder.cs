using Zarvo.Engine;
using Zarvo.Game.Platform;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The whole game scene, built in the order start-up needs: the data core first (key chain, content, A/B test,
/// profile, statistics), then the field and the match, then the screen-space UI.
/// </summary>
public static class GameSceneBuilder
{
    public static Scene Build(IPlatformServices platform)
    {
        var scene = new Scene("Zarvo");
        using (scene.BeginLoad())
        {
            DataCoreBuilder.Build(platform);
            // No continue offer without the screens around the match: a lost match simply ends.
            FieldBuilder.Build(scoreThresholdForContinue: int.MaxValue);
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = new GameObject("Match canvas").AddComponent<Canvas>();
            canvas.SortingOrder = 20;
            BannerBuilder.Build(canvas.Transform);
            new GameObject("Match loop").AddComponent<MatchLoop>();
        }
        return scene;
    }
}
