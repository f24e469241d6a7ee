/*
 * Checks two home screen widgets that follow the profile: the teaser, which cycles through the
 * icons of locked balls the stars can buy, and the picture of the selected ball. Most tests seed
 * the save, build the scene, then visit the collection and return so that the home screen is
 * activated again. The last one sets up a bare widget before any content exists and brings the
 * data in later.
 */
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Content;
using Zarvo.Game.Profile;
using Zarvo.Game.Tests.Profile;

namespace Zarvo.Game.Tests.Content;

public sealed class TeaserAndSelectedBallTests : CollectionTestBase
{
    private Sprite? Icon(string id) => Core.Database.GetContentById<BallContent>(id)!.Icon;

    [Theory]
    [InlineData(0, null, new string[0])]
    [InlineData(49, null, new string[0])]
    [InlineData(100, null, new[] { "Ocean", "Lime" })]
    // An owned ball is not teased, however cheap.
    [InlineData(100, "Classic;Ocean;", new[] { "Lime" })]
    [InlineData(260, "Classic;Lime;", new[] { "Ocean", "Beach", "Tennis" })]
    public void The_teaser_rings_through_the_locked_balls_the_stars_cover(int stars, string? keyChain, string[] teased)
    {
        if (keyChain is not null) Seed(s => s.SetString("KeyChain", keyChain));
        Build(stars);
        var teaser = Collection.Teaser;
        // The list is made on activation: leave the home screen and come back with the new balance.
        OpenCollection();
        Click(Collection.Screen.backButton!);

        Assert.Equal(teased, teaser.BallsToUnlock.Select(b => b.GetContentId()));
        var image = teaser.ballImage!;
        var seen = new List<Sprite?>();
        // Two full rounds are sampled, so the wrap from the last icon to the first is covered:
        // three teased balls give six samples. With none teased, two samples must both show the
        // default sprite.
        for (var second = 0; second < 2 * Math.Max(1, teased.Length); second++)
        {
            seen.Add(image.Sprite);
            // Runs slightly longer than one display period, so that rounding in the summed frame
            // times does not end the loop a frame early.
            for (var t = 0f; t < teaser.timeToShowSingleBall + 0.01f; t += Dt) Frame();
        }
        if (teased.Length == 0)
        {
            Assert.All(seen, s => Assert.Same(teaser.defaultSprite, s));
            return;
        }
        // Each icon stays a second and the ring follows catalogue order from wherever it started.
        var icons = teased.Select(Icon).ToList();
        // Frames have already run, so the ring may stand at any icon. Starting at index 1 of 3,
        // the expected order is 1, 2, 0, 1, 2, 0.
        var start = icons.IndexOf(seen[0]);
        Assert.True(start >= 0);
        for (var i = 0; i < seen.Count; i++) Assert.Same(icons[(start + i) % icons.Count], seen[i]);
    }

    [Fact]
    public void The_home_screen_shows_the_selected_ball_when_it_comes_up()
    {
        Seed(s =>
        {
            s.SetString("KeyChain", "Classic;Candy;");
            s.SetString("SelectedBall", "Candy");
        });
        Build();
        Assert.Same(Icon("Candy"), Collection.SelectedBall.image!.Sprite);

        OpenCollection();
        // Classic is owned but not selected here, so the click selects it and stays in the
        // collection; the back button is still needed.
        Click(Node("Classic"));
        Click(Collection.Screen.backButton!);
        Assert.Same(Icon("Classic"), Collection.SelectedBall.image!.Sprite);
    }

    [Fact]
    public void The_selected_ball_widget_waits_for_the_content_database()
    {
        Seed(s =>
        {
            s.SetString("KeyChain", "Classic;Galaxy;");
            s.SetString("SelectedBall", "Galaxy");
        });
        var scene = BeginRun();
        var widget = new GameObject("Selected").AddComponent<SelectedBallWidget>();
        widget.image = new GameObject("Image").AddComponent<Image>();
        // The widget updates for three frames with no database or profile, and has to leave the
        // picture empty without failing.
        for (var i = 0; i < 3; i++) scene.Frame(Dt);
        Assert.Null(widget.image.Sprite);

        // The database and profile come up in the middle of a frame's updates; the picture follows in that frame.
        var core = DataCoreBuilder.Build(new RecordingPlatform(), Standard, OnlyGroupB());
        Assert.Null(widget.image.Sprite);
        scene.Frame(Dt);
        Assert.Equal("Galaxy", PlayerProfile.SelectedBall);
        Assert.Same(core.Database.GetContentById<BallContent>("Galaxy")!.Icon, widget.image.Sprite);
    }
}
