/*
 * Plays one purchase through the whole game: buy a ball, select it, see it on the home screen and
 * in a match, then restart and find it still owned. Start stands for a launch and is called twice
 * over the same preferences file, so the second run knows only what the first one stored. Click
 * and Find work on the scene that Start returns. Each scene is disposed in a finally block, so a
 * failed check does not leave it behind.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;
using Zarvo.Game.Profile;
using Zarvo.Game.UI;
using Zarvo.Game.Tests.Profile;

namespace Zarvo.Game.Tests.Content;

/// <summary>The collection inside the whole authored game, over a real preferences file and across a restart.</summary>
public sealed class CollectionInGameTests : LaunchTestBase
{
    private readonly ManualInput _input = new();

    private Zarvo.Engine.Scene Start()
    {
        // Ends the previous run and resets the shared state, so nothing held in memory carries
        // over from one launch to the next.
        EndRun();
        Time.Reset();
        Physics2D.Reset();
        ZarvoBasketManager.ActiveSide = Side.None;
        // The store has to be in place before the scene is built, so that the game starts from the
        // saved values.
        PreferencesStore.Current = PreferencesStore.Open(PrefsPath);
        var scene = GameSceneBuilder.Build(new RecordingPlatform());
        scene.InputBackend = _input;
        scene.Frame(1f / 60f);
        return scene;
    }

    /// <summary>
    /// Inactive objects are searched too, so a screen can be found while another one is up. First
    /// throws if no root object holds the component.
    /// </summary>
    private static T Find<T>(Zarvo.Engine.Scene scene) where T : class
        => scene.RootObjects.Select(o => o.GetComponentInChildren<T>(includeInactive: true)).First(c => c is not null)!;

    private void Click(Zarvo.Engine.Scene scene, Button button)
    {
        Assert.True(button.IsActiveAndEnabled, $"{button.Name} is not on screen");
        var rect = button.GetComponent<RectTransform>()!.GetScreenRect();
        _input.Click(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        scene.Frame(1f / 60f);
        scene.Frame(1f / 60f);
    }

    /// <summary>
    /// Single throws unless exactly one active node has the id, so the screen with the nodes must
    /// be open.
    /// </summary>
    private static AbstractBallNode Node(string id) => AbstractBallNode.ActiveNodes.Single(n => n.Content!.GetContentId() == id);

    [Fact]
    public void A_ball_bought_with_stars_plays_the_next_match_and_stays_owned_and_selected_after_a_restart()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        var scene = Start();
        try
        {
            PlayerProfile.StarsCount = 120;
            Click(scene, Find<HomeScreen>(scene).customizeButton!);
            Assert.Equal(nameof(CustomizeScreen), ScreenManager.GetActiveScreenName());
            Click(scene, Node("Lime").button!);
            Assert.Equal("Lime", PlayerProfile.SelectedBall);
            // The ball costs 100 of the 120 stars.
            Assert.Equal(20, PlayerProfile.StarsCount);
            // A second click on the selected ball goes home, where the new ball is shown.
            Click(scene, Node("Lime").button!);
            Assert.Equal(nameof(HomeScreen), ScreenManager.GetActiveScreenName());
            var lime = ContentDatabase.instance!.GetContentById<BallContent>("Lime")!.Icon;
            // Same compares references: the widget, and later the ball in the match, must use the
            // very sprite of the content entry.
            Assert.Same(lime, Find<SelectedBallWidget>(scene).image!.Sprite);

            Click(scene, Find<HomeScreen>(scene).tapToDunkButton!);
            Assert.Equal(nameof(GameplayScreen), ScreenManager.GetActiveScreenName());
            Assert.Same(lime, ZarvoGame.instance!.Ball!.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!.Sprite);
            Assert.Empty(Log.Errors);
        }
        finally
        {
            scene.Dispose();
        }

        scene = Start();
        try
        {
            Assert.Equal("Lime", PlayerProfile.SelectedBall);
            // No stars are set in this run, so the 20 can only come from the preferences file.
            Assert.Equal(20, PlayerProfile.StarsCount);
            Assert.False(ContentDatabase.instance!.GetContentById<BallContent>("Lime")!.IsLocked);
        }
        finally
        {
            scene.Dispose();
        }
    }
}
