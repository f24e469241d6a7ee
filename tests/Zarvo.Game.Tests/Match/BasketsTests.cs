/*
 * Tests which basket is shown, at what height and in what state, with two baskets built as the
 * field authors them and a manager that links them to the static side and height. Setting
 * ActiveSide, or swapping it with ChangeSide, makes the manager place and show one basket and hide
 * the other. The height is drawn separately and is read when the side changes, so
 * GenerateRandomActiveHeight has to come first. Later tests look at what showing resets in the net
 * and the colours, and at the memory a frame allocates.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Game.Tests.Match;

public sealed class BasketsTests : GameTestBase
{
    private BasketsFixture _left = null!;
    private BasketsFixture _right = null!;
    /// <summary>
    /// Stays null when Build is called without a manager.
    /// </summary>
    private ZarvoBasketManager _manager = null!;

    public BasketsTests()
    {
        // The side and height are static and outlive every scene.
        ZarvoBasketManager.ActiveSide = Side.None;
        // A fixed seed gives the same heights on each run, so the checks for distinct or non-zero
        // heights cannot fail by chance.
        GameRandom.InitState(5);
    }

    /// <summary>
    /// Builds both baskets and, if asked, the manager in a single load, so that the manager wakes
    /// with its baskets and height range already set.
    /// </summary>
    private void Build(float min = 0f, float max = 2f, bool withManager = true)
    {
        using (Scene.BeginLoad())
        {
            _left = BasketsFixture.Build(Side.Left);
            _right = BasketsFixture.Build(Side.Right);
            if (withManager)
            {
                _manager = new GameObject("Baskets").AddComponent<ZarvoBasketManager>();
                _manager.LeftBasket = _left.Basket;
                _manager.RightBasket = _right.Basket;
                _manager.basketMinHeight = min;
                _manager.basketMaxHeight = max;
            }
        }
        // A frame of zero length updates the objects without running a physics step, so the nets
        // are still in their rest pose afterwards.
        Frames(1, 0f);
    }

    /// <summary>
    /// State, animator flag and colliders have to agree: a hidden basket with a live collider would
    /// still stop the ball.
    /// </summary>
    private static void AssertShown(BasketsFixture b, bool shown)
    {
        Assert.Equal(shown ? ZarvoBasket.State.Ready : ZarvoBasket.State.Hidden, b.Basket.CurrentState);
        Assert.Equal(shown, b.IsVisible);
        Assert.All(b.Basket.ManagedColliders, c => Assert.Equal(shown, c.Enabled));
    }

    [Fact]
    public void Both_baskets_start_hidden_with_their_colliders_off()
    {
        Build();

        AssertShown(_left, false);
        AssertShown(_right, false);
        Assert.Equal(0f, _right.Holder.Transform.Position.Y);
    }

    [Fact]
    public void A_match_start_from_no_side_shows_the_right_basket_at_a_fresh_height()
    {
        Build();

        ZarvoBasketManager.GenerateRandomActiveHeight();
        ZarvoBasketManager.ActiveSide = Side.Right;

        AssertShown(_right, true);
        AssertShown(_left, false);
        var height = ZarvoBasketManager.ActiveHeight;
        Assert.InRange(height, 0f, 2f);
        // The holder stood at 0 before, so a height other than 0 shows that one was really drawn.
        Assert.NotEqual(0f, height);
        Assert.Equal(new Vector3(BasketsFixture.X, height, 0f), _right.Holder.Transform.Position);
        // The basket that stays hidden is not moved to the new height.
        Assert.Equal(new Vector3(-BasketsFixture.X, 0f, 0f), _left.Holder.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(-1f, 3.5f)]
    [InlineData(1.25f, 1.25f)]
    public void Every_newly_active_basket_stands_at_a_height_within_the_range(float min, float max)
    {
        Build(min, max);
        // The loop needs a real side to start from, because ChangeSide leaves None as it is. From
        // Right, the first pass activates the left basket.
        ZarvoBasketManager.ActiveSide = Side.Right;
        var seen = new HashSet<float>();

        for (var i = 0; i < 60; i++)
        {
            ZarvoBasketManager.GenerateRandomActiveHeight();
            ZarvoBasketManager.ChangeSide();
            var active = ZarvoBasketManager.ActiveSide == Side.Left ? _left : _right;
            var y = active.Holder.Transform.Position.Y;
            Assert.Equal(ZarvoBasketManager.ActiveHeight, y);
            Assert.InRange(y, min, max);
            seen.Add(y);
        }
        // An empty range can give just one height. Otherwise more than 50 different values in 60
        // draws show that each change gets a fresh one, with room for a few repeats.
        Assert.True(min == max ? seen.Count == 1 : seen.Count > 50, $"{seen.Count} distinct heights");
    }

    [Fact]
    public void Setting_the_side_that_is_already_active_moves_nothing()
    {
        Build();
        ZarvoBasketManager.GenerateRandomActiveHeight();
        ZarvoBasketManager.ActiveSide = Side.Right;
        var placed = _right.Holder.Transform.Position;

        // A new height is drawn but the side does not change, so the basket must stay where it was
        // while ActiveHeight moves on.
        ZarvoBasketManager.GenerateRandomActiveHeight();
        ZarvoBasketManager.ActiveSide = Side.Right;

        Assert.NotEqual(placed.Y, ZarvoBasketManager.ActiveHeight);
        Assert.Equal(placed, _right.Holder.Transform.Position);
        AssertShown(_right, true);
    }

    [Theory]
    [InlineData(Side.None, Side.None)]
    [InlineData(Side.Left, Side.Right)]
    [InlineData(Side.Right, Side.Left)]
    public void Changing_side_swaps_left_and_right_and_leaves_none_alone(Side from, Side to)
    {
        Build();
        ZarvoBasketManager.ActiveSide = from;

        ZarvoBasketManager.ChangeSide();

        Assert.Equal(to, ZarvoBasketManager.ActiveSide);
        AssertShown(_left, to == Side.Left);
        AssertShown(_right, to == Side.Right);
    }

    [Fact]
    public void Without_a_manager_the_side_is_stored_but_no_basket_changes_and_no_height_is_drawn()
    {
        Build(withManager: false);
        // The height is static and may be left over from another test, so it is read here and not
        // assumed to be 0.
        var height = ZarvoBasketManager.ActiveHeight;

        ZarvoBasketManager.GenerateRandomActiveHeight();
        ZarvoBasketManager.ActiveSide = Side.Left;

        Assert.Equal(height, ZarvoBasketManager.ActiveHeight);
        Assert.Equal(Side.Left, ZarvoBasketManager.ActiveSide);
        AssertShown(_left, false);
        AssertShown(_right, false);
    }

    [Fact]
    public void A_manager_created_while_a_side_is_set_places_and_shows_that_basket()
    {
        Build(withManager: false);
        ZarvoBasketManager.ActiveSide = Side.Left;
        Frames(1);

        // The manager picks up the stored side as the load ends: the checks follow at once, with
        // no frame in between.
        using (Scene.BeginLoad())
        {
            var manager = new GameObject("Late manager").AddComponent<ZarvoBasketManager>();
            manager.LeftBasket = _left.Basket;
            manager.RightBasket = _right.Basket;
        }

        AssertShown(_left, true);
        AssertShown(_right, false);
        Assert.Equal(ZarvoBasketManager.ActiveHeight, _left.Holder.Transform.Position.Y);
    }

    [Fact]
    public void A_basket_shown_again_is_back_in_its_rest_pose_and_plain_colours()
    {
        Build();
        // ToArray takes the positions now. A lazy query would read the nodes again later and
        // compare the net with itself.
        var rest = _right.Nodes.Select(n => n.Transform.LocalPosition).ToArray();
        ZarvoBasketManager.ActiveSide = Side.Right;

        // Knock the net about and blacken the basket, as a burning score does.
        foreach (var node in _right.Nodes) node.Velocity = new Vector2(4f, 1f);
        Frames(15, 0.02f);
        _right.Basket.SetColor(Color.Black);
        // The net's colour sits on its own material, apart from the sprites, so it is changed and
        // checked separately.
        _right.Net.SetColor(Color.Clear);
        var knocked = _right.Nodes.Select((n, i) => Vector3.Distance(n.Transform.LocalPosition, rest[i])).Max();
        // Guards the test itself: if the net had hardly moved, finding it at rest later would
        // prove nothing.
        Assert.True(knocked > 0.05f, $"the net moved only {knocked}");

        // Hides the right basket, lets a few frames pass and shows it again. The pose must be back
        // when the second call returns, before another frame runs.
        ZarvoBasketManager.ChangeSide();
        Frames(3, 0.02f);
        ZarvoBasketManager.ChangeSide();

        var nodes = _right.Nodes.ToArray();
        for (var i = 0; i < nodes.Length; i++)
        {
            Assert.Equal(rest[i], nodes[i].Transform.LocalPosition);
            // Speed has to be cleared along with position, or the net would fly off from its rest
            // pose in the next step.
            Assert.Equal(Vector2.Zero, nodes[i].Velocity);
            Assert.Equal(0f, nodes[i].AngularVelocity);
            Assert.Equal(RigidbodyType2D.Dynamic, nodes[i].BodyType);
        }
        // Resetting the nodes to dynamic must not reach the ring, which stays kinematic.
        Assert.Equal(RigidbodyType2D.Kinematic, _right.Ring.BodyType);
        Assert.All(_right.Sprites, s => Assert.Equal(Color.White, s.Color));
        Assert.Equal(Color.White, _right.Net.Material!.Color);

        // The net settles from rest: after a step it has not jumped away. The slide back out of the wall, and the wind
        // that answers it, are held for that step, so only the net's own physics moves it.
        _right.Animator.Enabled = false;
        _right.Wind.forceFactor = 0f;
        Frames(1, 0.02f);
        for (var i = 0; i < nodes.Length; i++)
        {
            Assert.True(Vector3.Distance(rest[i], nodes[i].Transform.LocalPosition) < 0.02f, $"node {i} moved too far");
        }
    }

    [Fact]
    public void A_basket_shown_while_already_shown_keeps_its_bodies_where_they_are_but_not_its_tint()
    {
        Build();
        ZarvoBasketManager.ActiveSide = Side.Right;
        foreach (var node in _right.Nodes) node.Velocity = new Vector2(3f, 0f);
        Frames(10, 0.02f);
        var moved = _right.Nodes.Select(n => n.Transform.LocalPosition).ToArray();
        _right.Basket.SetColor(Color.Black);

        // Called directly, since setting the side that is already active would not show the basket
        // again. No frame runs after the positions are taken, so a difference could come only from
        // this call.
        _right.Basket.Show();

        Assert.Equal(moved, _right.Nodes.Select(n => n.Transform.LocalPosition).ToArray());
        Assert.All(_right.Sprites, s => Assert.Equal(Color.White, s.Color));
    }

    [Fact]
    public void Tinting_reaches_every_sprite_of_the_basket_inactive_ones_too()
    {
        Build();

        _left.Basket.SetColor(new Color(0.2f, 0.3f, 0.4f));

        Assert.All(_left.Sprites, s => Assert.Equal(new Color(0.2f, 0.3f, 0.4f), s.Color));
        // The other basket keeps its colour, so the tint is not shared between the two.
        Assert.All(_right.Sprites, s => Assert.Equal(Color.White, s.Color));
    }

    [Fact]
    public void A_shown_basket_with_its_swinging_net_allocates_nothing_per_frame()
    {
        Build();
        ZarvoBasketManager.ActiveSide = Side.Right;
        // Lets one-time allocations, such as those of code running for the first time, happen
        // before the measurement.
        Frames(30, 0.02f);

        // This counter adds up what the current thread has allocated and does not drop on a
        // collection, so the difference is the loop's own. Asserting inside the loop could add
        // allocations to it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // The basket sways, so the wind pushes and the net uploads new node positions every frame.
            _right.Holder.Transform.Position = new Vector3(BasketsFixture.X + 0.1f * MathF.Sin(i * 0.2f), 1f, 0f);
            Scene.Frame(0.02f);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
