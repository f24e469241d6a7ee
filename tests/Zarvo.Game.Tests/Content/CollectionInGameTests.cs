/*
 * Plays one purchase through the real screens and then starts the game a second time to see what
 * was kept. The first half goes from home to the collection, buys Lime, returns home and enters a
 * match, checking the icon at each stop. The second half relies on the first scene being disposed
 * before StartGame runs again, and reads only the profile and the content database.
 */
using Zarvo.Game.Content;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;
using Zarvo.Game.Profile;
using Zarvo.Game.UI;
using Zarvo.Game.Tests.Authoring;

namespace Zarvo.Game.Tests.Content;

/// <summary>The collection inside the whole authored game, over a real preferences file and across a restart.</summary>
public sealed class CollectionInGameTests : GameSceneTestBase
{
    /// <summary>
    /// Single throws when no active node or more than one carries the id, so the collection must be
    /// open before this is called.
    /// </summary>
    private static AbstractBallNode Node(string id) => AbstractBallNode.ActiveNodes.Single(n => n.Content!.GetContentId() == id);

    [Fact]
    public void A_ball_bought_with_stars_plays_the_next_match_and_stays_owned_and_selected_after_a_restart()
    {
        var scene = StartGame();
        try
        {
            // The purchase must leave 20, so 100 of these 120 stars go on Lime.
            PlayerProfile.StarsCount = 120;
            Click(scene, Find<HomeScreen>(scene).customizeButton!);
            Assert.Equal(nameof(CustomizeScreen), ScreenManager.GetActiveScreenName());
            Click(scene, Node("Lime").button!);
            Click(scene, BuyBallDialog.BuyButton!);
            Assert.True(FortuneBallUnlockedDialog.IsShown);
            Click(scene, Find<FortuneBallUnlockedDialog>(scene).okButton!);
            Assert.Equal("Lime", PlayerProfile.SelectedBall);
            Assert.Equal(20, PlayerProfile.StarsCount);
            // A second click on the selected ball goes home, where the new ball is shown.
            Click(scene, Node("Lime").button!);
            Assert.Equal(nameof(HomeScreen), ScreenManager.GetActiveScreenName());
            // The live ball's own sprite is the reference for both the home widget and the ball in
            // the match, compared by identity and not by look.
            var lime = ContentDatabase.instance!.GetContentById<BallContent>("Lime")!.Icon;
            Assert.Same(lime, Find<SelectedBallWidget>(scene).image!.Sprite);

            Click(scene, Find<HomeScreen>(scene).tapToDunkButton!);
            Assert.Equal(nameof(GameplayScreen), ScreenManager.GetActiveScreenName());
            Assert.Same(lime, ZarvoGame.instance!.Ball!.Sprite!.Sprite);
            Assert.Empty(Log.Errors);
        }
        finally
        {
            scene.Dispose();
        }

        scene = StartGame();
        try
        {
            Assert.Equal("Lime", PlayerProfile.SelectedBall);
            Assert.Equal(20, PlayerProfile.StarsCount);
            Assert.False(ContentDatabase.instance!.GetContentById<BallContent>("Lime")!.IsLocked);
        }
        finally
        {
            scene.Dispose();
        }
    }
}
