/*
 * Drives the ball collection screen the way a player would: a test builds the scene with a star
 * balance, opens the collection, then clicks, drags or presses keys, and reads the result from the
 * nodes, the dialogs, PlayerProfile and the stored save. A saved state is seeded before Build.
 * Nodes do not exist until the collection is first shown, so OpenCollection has to come before any
 * lookup through Node. After that, AbstractBallNode.ActiveNodes holds the nodes on screen, and the
 * tests use it to see which ones are refreshed.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;
using Zarvo.Game.Profile;
using Zarvo.Game.UI;

namespace Zarvo.Game.Tests.Content;

public sealed class CustomizeScreenTests : CollectionTestBase
{
    /// <summary>
    /// Content ids in the order the nodes must stand in the container. The keyboard test also takes
    /// it as the full set of balls that have to be reachable.
    /// </summary>
    private static readonly string[] _groupOrder =
        ["Classic", "Ocean", "Lime", "Beach", "Tennis", "Checker", "Candy", "Galaxy", "Flame", "Frost", "Gold", "Rainbow", "Thunder"];

    [Fact]
    public void Nodes_appear_once_at_the_first_showing_in_group_order_and_only_shown_ones_are_validated()
    {
        Build();
        var container = Collection.Screen.ballsContainer!.Transform;
        Assert.Empty(container.Children);
        Assert.Empty(AbstractBallNode.ActiveNodes);
        // Nothing on screen to refresh.
        AbstractBallNode.ValidateAll();

        OpenCollection();
        Assert.Equal(_groupOrder, container.Children.Select(c => c.GameObject.GetComponent<AbstractBallNode>()!.Content!.GetContentId()));
        Assert.Equal(_groupOrder, AbstractBallNode.ActiveNodes.Select(n => n.Content!.GetContentId()));
        Assert.All(AbstractBallNode.ActiveNodes, n => Assert.Equal(Vector3.One, n.Transform.LocalScale));
        Assert.IsType<VideoBallNode>(Node("Flame"));
        Assert.IsType<FortuneBallNode>(Node("Gold"));
        // Kept to compare after the second opening: the same GameObjects must come back in the
        // same order, so showing the screen again may not create new nodes.
        var first = container.Children.Select(c => c.GameObject).ToArray();

        Click(Collection.Screen.backButton!);
        Assert.Equal(nameof(HomeScreen), ScreenManager.GetActiveScreenName());
        // Leaving the screen empties the active list although the nodes stay under the container,
        // ready for the next opening.
        Assert.Empty(AbstractBallNode.ActiveNodes);
        OpenCollection();
        Assert.Equal(first, container.Children.Select(c => c.GameObject));
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// Ocean costs 50, so 50 stars buy it and leave 0, while 49 leave it locked and spend nothing.
    /// Classic is already selected, so clicking it goes home. Lime is owned through the seeded key
    /// chain and is selected without touching the 7 stars. Gold and Flame stay locked even with 900
    /// stars, since stars do not buy them. A null key chain leaves the save unseeded.
    /// </summary>
    public static TheoryData<string, string?, int, string, string, bool, int> Clicks => new()
    {
        // ball clicked, key chain, stars, screen after, selected after, locked after, stars after
        { "Classic", null, 80, nameof(HomeScreen), "Classic", false, 80 },
        { "Ocean", null, 50, nameof(CustomizeScreen), "Ocean", false, 0 },
        { "Ocean", null, 49, nameof(CustomizeScreen), "Classic", true, 49 },
        { "Lime", "Classic;Lime;", 7, nameof(CustomizeScreen), "Lime", false, 7 },
        { "Gold", null, 900, nameof(CustomizeScreen), "Classic", true, 900 },
        { "Flame", null, 900, nameof(CustomizeScreen), "Classic", true, 900 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_goes_home_unlocks_or_selects(string ball, string? keyChain, int stars, string screenAfter,
        string selectedAfter, bool lockedAfter, int starsAfter)
    {
        if (keyChain is not null) Seed(s => s.SetString("KeyChain", keyChain));
        Build(stars);
        OpenCollection();
        var node = Node(ball);

        // A ball the stars cover is bought through the question; any other click acts at once.
        var buys = node is CommonBallNode { Content.IsLocked: true } common && ((StarsContentLock)common.Content!.Lock!).CanUnlock;
        if (buys) Buy(node);
        else Click(node);

        Assert.Equal(screenAfter, ScreenManager.GetActiveScreenName());
        Assert.Equal(selectedAfter, PlayerProfile.SelectedBall);
        Assert.Equal(lockedAfter, node.Content!.IsLocked);
        Assert.Equal(starsAfter, PlayerProfile.StarsCount);
        // After going home no node is active, so the marks can only be checked while the
        // collection is still up.
        if (screenAfter == nameof(CustomizeScreen))
        {
            // Exactly one node carries the selection mark, and it is the selected ball's.
            Assert.Equal([selectedAfter], AbstractBallNode.ActiveNodes.Where(n => Shown(n.selectedRoot)).Select(n => n.Content!.GetContentId()));
            Assert.Equal(lockedAfter, Shown(node.lockedRoot));
            Assert.Equal(!lockedAfter, Shown(node.unlockedRoot));
        }
        // A selection is saved at once, with the balance it left.
        var stored = Stored();
        Assert.Equal(selectedAfter, stored.GetString("SelectedBall"));
        // The rows that end on Classic spend nothing and select nothing new, so the stored balance
        // is compared only for Ocean bought with 50 stars (0 left) and for Lime (still 7).
        if (selectedAfter != "Classic") Assert.Equal(starsAfter, stored.GetInt("StarsCount"));
        // The key chain is one string in which each id ends with a semicolon, as in
        // "Classic;Lime;". An unlocked ball must have its entry there, and a ball still locked
        // must not.
        Assert.Equal(!lockedAfter, stored.GetString("KeyChain").Contains(ball + ";", StringComparison.Ordinal));
        Assert.Equal(ball == "Gold", FortuneBallDescriptionDialog.IsShown);
        Assert.Equal(ball == "Flame", WatchVideoDialog.IsShown);
    }

    [Fact]
    public void Prices_affordability_and_video_progress_show_on_the_nodes()
    {
        // One of Frost's videos counts as watched before the scene is built; the count is stored
        // under the content id followed by ".VideoCount".
        Seed(s => s.SetInt("Frost.VideoCount", 1));
        // A balance of 100 lies between Ocean's 50 and Beach's 150, so one node must show as
        // available and the other as unavailable.
        Build(stars: 100);
        OpenCollection();

        var ocean = (CommonBallNode)Node("Ocean");
        var beach = (CommonBallNode)Node("Beach");
        Assert.Equal("50", ocean.price!.Text);
        Assert.Equal("150", beach.price!.Text);
        Assert.True(Shown(ocean.available));
        Assert.False(Shown(ocean.unavailable));
        Assert.False(Shown(beach.available));
        Assert.True(Shown(beach.unavailable));
        Assert.Same(Core.Database.GetContentById<BallContent>("Ocean")!.Icon, ocean.icon!.Sprite);

        var frost = (VideoBallNode)Node("Frost");
        // The price is the total number of videos, not the number left. The indicator shows the
        // share still to watch: Frost has (3 - 1) / 3 left, and Flame, with none watched, is full
        // at 1.
        Assert.Equal("3", frost.price!.Text);
        Assert.Equal(2f / 3f, frost.progressIndicator!.FillAmount, 4);
        Assert.Equal(1f, ((VideoBallNode)Node("Flame")).progressIndicator!.FillAmount, 4);

        // Buying Ocean leaves 50 stars: every node on screen is refreshed, so Lime is out of reach now.
        Buy(ocean);
        var lime = (CommonBallNode)Node("Lime");
        Assert.False(Shown(lime.available));
        Assert.True(Shown(lime.unavailable));
    }

    [Fact]
    public void A_ball_out_of_reach_shakes_and_says_what_is_missing_and_a_question_declined_spends_nothing()
    {
        // 120 stars cover Ocean at 50 but fall 30 short of Beach at 150, which is where "need 30
        // more" comes from.
        Build(stars: 120);
        OpenCollection();
        var beach = (CommonBallNode)Node("Beach");
        // Taken before the click, so that the end of the shake can be checked for an exact return
        // to this position.
        var rest = beach.card!.LocalPosition;

        Click(beach);
        Assert.False(BuyBallDialog.IsShown);
        Assert.True(beach.IsRefusing);
        Assert.True(Shown(beach.needMark));
        Assert.Equal("need 30 more", beach.needLabel!.Text);
        // Gathered over all frames of the shake, since the card may pass through its rest position
        // on any single one.
        var moved = false;
        for (var t = 0f; t < beach.shakeSeconds; t += Dt)
        {
            Frame();
            moved |= beach.card.LocalPosition != rest;
        }
        Assert.True(moved, "the card shakes");
        // These frames come on top of the shake, so by the end more than needSeconds have passed
        // since the click and the mark must be gone.
        for (var t = 0f; t < beach.needSeconds; t += Dt) Frame();
        Assert.False(beach.IsRefusing);
        Assert.False(Shown(beach.needMark));
        Assert.Equal(rest, beach.card.LocalPosition);

        // The question shows what the ball costs; CANCEL leaves everything as it was.
        var ocean = (CommonBallNode)Node("Ocean");
        // A plain Click leaves the question open, where Buy would carry the purchase through.
        Click(ocean);
        Assert.True(BuyBallDialog.IsShown);
        Assert.Equal("50", Collection.Buy.priceLabel!.Text);
        Assert.Same(ocean.Content!.Icon, Collection.Buy.ballImage!.Sprite);
        Click(Collection.Buy.cancelButton!);
        Assert.False(BuyBallDialog.IsShown);
        Assert.False(FortuneBallUnlockedDialog.IsShown);
        Assert.True(ocean.Content.IsLocked);
        Assert.Equal(120, PlayerProfile.StarsCount);
    }

    [Fact]
    public void Every_card_is_reached_with_the_arrows_and_scrolled_into_sight_and_the_ring_is_not_the_in_play_gold()
    {
        Build(stars: 0);
        OpenCollection();
        var nav = Collection.Screen.GetComponent<KeyboardNavigation>()!;
        var view = Collection.Scroll.GetComponent<RectTransform>()!.GetScreenRect();
        // The key goes down and up before a single frame, so each call gives the navigation one
        // key press to act on.
        void Press(Engine.Key key)
        {
            Device.PressKey(key);
            Device.ReleaseKey(key);
            Frame();
        }

        // From the header's home button (up from it stays there, whether the focus showed already or not) down
        // to the first card, then along the rows: every card once, in sight.
        Press(Engine.Key.Up);
        Assert.Same(Collection.Screen.backButton, nav.Focused);
        Press(Engine.Key.Down);
        // The walk makes 6 x 3 = 18 stops for 13 balls, so some cards are visited again. The set
        // absorbs the repeats, and the final comparison sorts both sides because a set promises no
        // order.
        var reached = new HashSet<string>();
        for (var row = 0; row < 6; row++)
        {
            for (var step = 0; step < 3; step++)
            {
                var node = nav.Focused!.GetComponent<AbstractBallNode>();
                Assert.NotNull(node);
                reached.Add(node.Content!.GetContentId());
                var r = node.GetComponent<RectTransform>()!.GetScreenRect();
                // Only the vertical middle of the card has to lie inside the list, so a card cut
                // at its edge still counts as in sight.
                Assert.InRange(r.Top + r.Height / 2f, view.Top, view.Bottom);
                Press(step < 2 ? Engine.Key.Right : Engine.Key.Down);
            }
            // Down was pressed from the third stop of the row, so two steps left return the focus
            // to the first column before the next row is walked.
            for (var back = 0; back < 2; back++) Press(Engine.Key.Left);
        }
        Assert.Equal(_groupOrder.Order(), reached.Order());
        // The ring over a card is the focus colour, apart from the gold frame of the ball in play.
        var ring = nav.focusRing!;
        Assert.True(ring.GameObject.ActiveInHierarchy);
        Assert.NotEqual(UiPalette.Gold, ring.GetComponent<Image>()!.Color);
        Assert.Equal(UiPalette.Focus, ring.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Init_twice_leaves_one_click_listener()
    {
        Build();
        OpenCollection();
        var node = Node("Ocean");
        // Opening the collection has already given the node its content, so both calls are
        // repeats. If Init merely added a listener each time, one click would run the handler
        // several times.
        node.Init(node.Content!);
        node.Init(node.Content!);
        Assert.Equal(1, node.button!.OnClick.ListenerCount);
    }

    [Fact]
    public void The_list_spans_the_separator_under_the_header_and_scrolls_by_wheel_and_drag_without_clicking()
    {
        // 900 stars cover Tennis, so its price cannot be what keeps it locked after the drag.
        Build(stars: 900);
        OpenCollection();
        var screen = Collection.Screen;
        var width = screen.cap!.Rect.Width;
        // The separator's anchors are fractions of the header's width, and the list's offsets must
        // match them as insets. With a width of 1000 and anchors at 0.1 and 0.9, the left offset
        // is 100 and the right one -(1000 - 900) = -100. The top is inset by the header's height
        // and the bottom reaches the edge.
        Assert.Equal(width * screen.separator!.AnchorMin.X, screen.ballsList!.OffsetMin.X, 3);
        Assert.Equal(0f, screen.ballsList.OffsetMin.Y, 3);
        Assert.Equal(-(width - width * screen.separator.AnchorMax.X), screen.ballsList.OffsetMax.X, 3);
        Assert.Equal(-screen.cap.SizeDelta.Y, screen.ballsList.OffsetMax.Y, 3);

        var scroll = Collection.Scroll;
        Assert.True(scroll.MaxScrollPosition > 0f, "thirteen balls should not fit on one screen");
        Assert.Equal(0f, scroll.ScrollPosition);

        // A fixed screen point, measured before any scrolling; both the wheel turn and the drag
        // start from it.
        var over = Middle(Node("Tennis"));
        Device.MousePosition = over;
        Device.Scroll(-2f);
        Frame();
        var afterWheel = scroll.ScrollPosition;
        Assert.True(afterWheel > 0f, "the wheel should scroll the list down");

        // Drag a node upward: the list follows and the node under the press is not bought.
        Device.MousePosition = over;
        Device.PressMouse();
        Frame();
        // Ten moves of 12 carry the pointer 120 up, as screen Y grows downward. Each move gets its
        // own frame, so the list sees a drag and not one jump.
        for (var i = 1; i <= 10; i++)
        {
            Device.MousePosition = over - new Vector2(0f, 12f * i);
            Frame();
        }
        Device.ReleaseMouse();
        Frame();
        Assert.True(scroll.ScrollPosition > afterWheel, "dragging up should scroll further down");
        Assert.True(Node("Tennis").Content!.IsLocked);
        Assert.Equal(900, PlayerProfile.StarsCount);

        // Turns the wheel far more than the list needs, so the position has to stop at
        // MaxScrollPosition and not run past it.
        for (var i = 0; i < 20; i++)
        {
            Device.Scroll(-5f);
            Frame();
        }
        Assert.Equal(scroll.MaxScrollPosition, scroll.ScrollPosition, 2);
        // Scrolled to the end, the last ball is on screen and takes a click.
        var thunder = Node("Thunder");
        var view = screen.ballsList.GetScreenRect();
        var r = thunder.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(r.Bottom <= view.Bottom + 0.5f && r.Top >= view.Top - 0.5f);
        Click(thunder);
        Assert.True(FortuneBallDescriptionDialog.IsShown);
    }
}
