/*
 * Builds one basket as a tree of game objects with colliders, sprites, animators and effects, and
 * returns the ZarvoBasket component that ties them together. Build goes in order of need: the rims
 * take the incline animator, the net's chains hang from the ring's body, and the score trigger,
 * flames and clean-shot effects are given the basket once it exists. A single sign, wall, mirrors
 * left and right in both the positions and the two animator controllers. The clips write local
 * values by object path, so the hierarchy and the name "Ring" are part of the animation's
 * contract.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Effects;
using Zarvo.Game.Match;

namespace Zarvo.Game.Authoring;

/// <summary>
/// One basket on a side wall. Layout (x towards the field's centre is "front"):
/// <code>
/// holder (carries the height)
///   basket (ZarvoBasket, show/hide animator sliding it out into the wall)
///     tilt (incline animator; pivots at the back rim)
///       board "Sheet"
///       ring (kinematic body, bar sprite): back and front rims "Ring", score trigger, net (two chains of 12 nodes),
///         flames of the burning net, clean-shot bursts
/// </code>
/// </summary>
internal static class BasketBuilder
{
    // Collision categories: the ball meets everything, the net's nodes meet only the ball.
    public const int BallCategory = 1;
    /// <summary>
    /// Each category is a bit of its own, so categories can be combined in a mask such as
    /// CollidesWith. A new one would have to be the next free power of two, 8.
    /// </summary>
    public const int FieldCategory = 2;
    public const int NetCategory = 4;

    /// <summary>
    /// How far the basket slides towards its wall to hide: local x goes to -2.4 for the left basket
    /// and +2.4 for the right.
    /// </summary>
    public const float HiddenSlide = 2.4f;
    public const float InclineBasketDegrees = 6f;
    public const float InclineRingDegrees = 11f;
    public const float RimRadius = 0.07f;
    public const float BoardThickness = 0.14f;

    /// <summary>
    /// The returned component sits on the child below the holder. The holder's y stays 0 here, so
    /// height is set on the holder, while the child's local x belongs to the show and hide clips.
    /// </summary>
    public static ZarvoBasket Build(Side side, Shader netShader)
    {
        // The wall is on the basket's own side: -1 for the left basket, +1 for the right.
        var wall = side == Side.Left ? -1f : 1f;
        var name = side == Side.Left ? "Left basket" : "Right basket";

        var holder = new GameObject(name + " holder");
        // The side's offset is on the holder and not on the animated child, because the clips
        // write the child's local x outright (0 when shown) and would wipe out an offset stored
        // there.
        holder.Transform.LocalPosition = new Vector3(wall * FieldLayout.RingX, 0f, 0f);
        var root = new GameObject(name, holder.Transform);
        var showHide = root.AddComponent<Animator>();
        showHide.Controller = ShowHideController(wall);

        var tilt = new GameObject("Tilt", root.Transform);
        // Puts the tilt's origin on the back rim, so that turning it swings the board and ring
        // around that rim. The children below subtract the same half width to get back to their
        // places.
        tilt.Transform.LocalPosition = new Vector3(wall * FieldLayout.RingHalfWidth, 0f, 0f);
        var incline = tilt.AddComponent<Animator>();
        incline.Controller = InclineController(wall);

        var boardObject = new GameObject("Board", tilt.Transform) { Tag = ScoreBonusChecker.BoardTag };
        // Taking off the tilt's own shift leaves the board at wall * BoardOffset from the basket's
        // root. Its lower edge ends 0.3 below the ring's line, whatever BoardHeight is.
        boardObject.Transform.LocalPosition = new Vector3(
            wall * (FieldLayout.BoardOffset - FieldLayout.RingHalfWidth), FieldLayout.BoardHeight * 0.5f - 0.3f, 0f);
        var board = boardObject.AddComponent<BoxCollider2D>();
        board.Size = new Vector2(BoardThickness, FieldLayout.BoardHeight);
        board.Bounciness = 0.35f;
        board.CollisionCategories = FieldCategory;
        AddSprite(boardObject, FieldArt.Board(), Color.White, sortingOrder: 2);

        var ringObject = new GameObject("Ring", tilt.Transform);
        // Cancels the tilt's shift, so the ring's centre lies on the basket's root and the ring
        // turns around its own middle when a clip rotates it alone.
        ringObject.Transform.LocalPosition = new Vector3(-wall * FieldLayout.RingHalfWidth, 0f, 0f);
        var ring = ringObject.AddComponent<Rigidbody2D>();
        // Kinematic, so neither the ball nor the weight of the net can push the ring; it moves
        // only with its transform, and the chains follow it.
        ring.BodyType = RigidbodyType2D.Kinematic;
        AddSprite(ringObject, FieldArt.RingBar(), Color.White, sortingOrder: 4);

        var back = Rim(ringObject.Transform, "Back rim", wall * FieldLayout.RingHalfWidth);
        var front = Rim(ringObject.Transform, "Front rim", -wall * FieldLayout.RingHalfWidth);
        foreach (var rim in new[] { back, front })
        {
            var response = rim.GameObject.AddComponent<RingCollider>();
            // Both rims get the back rim as pivot, the front one too, and share the animator on
            // Tilt, whose trigger names are defined in InclineController.
            response.pivot = back.Transform;
            response.inclineAnimator = incline;
            response.distanceThreshold = 0.35f;
            response.forceThresholdNear = 4f;
            response.forceThresholdFarLight = 3f;
            response.forceThresholdFarHard = 7f;
        }

        // Taller than one step of the fastest fall, so a fast ball cannot skip it.
        var triggerObject = new GameObject("Score trigger", ringObject.Transform);
        triggerObject.Transform.LocalPosition = new Vector3(0f, -0.28f, 0f);
        var triggerBox = triggerObject.AddComponent<BoxCollider2D>();
        // Leaves 0.15 free at each rim's centre, more than RimRadius (0.07), so the box stays
        // between the rims. With its centre at -0.28 and a height of 0.36 it spans -0.46 to -0.10,
        // wholly below the ring's line.
        triggerBox.Size = new Vector2(2f * FieldLayout.RingHalfWidth - 0.3f, 0.36f);
        triggerBox.IsTrigger = true;
        triggerBox.CollisionCategories = FieldCategory;
        var trigger = triggerObject.AddComponent<ScoreTrigger>();

        var netObject = new GameObject("Net", ringObject.Transform);
        var left = Chain(netObject.Transform, ring, "L", -0.44f, -0.27f);
        var right = Chain(netObject.Transform, ring, "R", 0.44f, 0.27f);
        netObject.AddComponent<MeshFilter>();
        var netMesh = netObject.AddComponent<MeshRenderer>();
        // Draws the net over the board (2), the ring's bar (4) and the rim caps (5), and under the
        // flames (14).
        netMesh.SortingOrder = 12;
        var net = netObject.AddComponent<NetRenderer>();
        net.shader = netShader;
        // Both arrays run from the ring downwards, and nodes with the same index start at the same
        // height, so left[r] and right[r] form one row of the net.
        net.leftDynamicNodes = Array.ConvertAll(left, b => b.Transform);
        net.rightDynamicNodes = Array.ConvertAll(right, b => b.Transform);
        net.meshFilter = netObject.GetComponent<MeshFilter>();
        net.meshRenderer = netMesh;
        var wind = netObject.AddComponent<WindForce>();
        wind.heightAnchor = netObject.Transform;
        wind.forceFactor = 1f;

        var basket = root.AddComponent<ZarvoBasket>();
        basket.Animator = showHide;
        basket.NetRenderer = net;
        var managed = new List<Collider2D> { board, back, front, triggerBox };
        // The net's nodes are managed along with the board, rims and trigger, so a collider added
        // to the basket later has to join this list too if the basket is to handle it.
        foreach (var node in left.Concat(right)) managed.Add(node.GetComponent<Collider2D>()!);
        basket.ManagedColliders = [.. managed];
        // Wired only now, because the trigger object was made before the basket component existed.
        trigger.Collider = triggerBox;
        trigger.Basket = basket;

        var flames = new GameObject("Burning net", ringObject.Transform);
        flames.Transform.LocalPosition = new Vector3(0f, -0.35f, 0f);
        var burning = flames.AddComponent<BurningNetVfx>();
        burning.ParticleSystem = Flames(flames);
        burning.Basket = basket;
        burning.Net = net;
        EffectsBuilder.AddClearShot(ringObject.Transform, basket);
        return basket;
    }

    private static CircleCollider2D Rim(Transform ring, string name, float x)
    {
        var go = new GameObject(name, ring) { Tag = ScoreBonusChecker.RingTag };
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var rim = go.AddComponent<CircleCollider2D>();
        rim.Radius = RimRadius;
        rim.Bounciness = 0.45f;
        rim.CollisionCategories = FieldCategory;
        AddSprite(go, FieldArt.RimCap(), Color.White, sortingOrder: 5);
        return rim;
    }

    /// <summary>
    /// Makes one side of the net as a string of small bodies from the ring down. The x position
    /// runs evenly from topX to bottomX, which narrows the net: the left side goes from -0.44 to
    /// -0.27.
    /// </summary>
    private static Rigidbody2D[] Chain(Transform parent, Rigidbody2D ring, string prefix, float topX, float bottomX)
    {
        var nodes = new Rigidbody2D[NetRenderer.Height];
        var previous = ring;
        for (var r = 0; r < nodes.Length; r++)
        {
            var go = new GameObject(prefix + r, parent);
            // Runs from 0 at the top node to 1 at the last, so it needs at least two nodes; a
            // single one would divide 0 by 0. With 12 nodes, r = 5 gives 5/11, about 0.45, and x =
            // -0.36 on the left.
            var t = r / (nodes.Length - 1f);
            go.Transform.LocalPosition = new Vector3(topX + (bottomX - topX) * t, -FieldLayout.NetNodeSpacing * r, 0f);
            var body = go.AddComponent<Rigidbody2D>();
            body.Mass = 0.02f;
            body.LinearDamping = 0.8f;
            body.GravityScale = 0.6f;
            var collider = go.AddComponent<CircleCollider2D>();
            collider.Radius = 0.035f;
            collider.CollisionCategories = NetCategory;
            collider.CollidesWith = BallCategory;
            if (r == 0)
            {
                // The top node is pinned to the ring and carries the rest; the nodes below are
                // each tied by distance to the one above.
                go.AddComponent<HingeJoint2D>().ConnectedBody = ring;
            }
            else
            {
                var joint = go.AddComponent<DistanceJoint2D>();
                joint.ConnectedBody = previous;
                joint.ConnectedAnchor = Vector2.Zero;
            }
            nodes[r] = body;
            previous = body;
        }
        return nodes;
    }

    private static ParticleSystem Flames(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 1.2f;
        ps.MaxParticles = 160;
        // At 110 a second and a lifetime of at most 0.7 s about 77 particles live at once, well
        // under the limit of 160. Raising either value far enough would make the limit cut the
        // flames short.
        ps.EmissionRate = 110f;
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.35f;
        ps.StartLifetime = new MinMaxFloat(0.35f, 0.7f);
        ps.StartSpeed = new MinMaxFloat(0.8f, 2.2f);
        ps.StartSize = new MinMaxFloat(0.18f, 0.34f);
        ps.StartColor = new MinMaxColor(Color.FromHex("#FFC93C"), Color.FromHex("#FF4D2E"));
        // Negative, so the particles are drawn upwards like flames instead of falling.
        ps.GravityModifier = -0.25f;
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.1f);
        ps.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));
        var renderer = go.AddComponent<ParticleSystemRenderer>();
        renderer.Sprite = FieldArt.Dot();
        renderer.BlendMode = BlendMode.Additive;
        renderer.SortingOrder = 14;
        return ps;
    }

    internal static SpriteRenderer AddSprite(GameObject go, Sprite sprite, Color color, int sortingOrder)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }

    // Shown: slides in from the wall; hidden: slides back into it.
    private static AnimatorController ShowHideController(float wall)
    {
        var c = new AnimatorController("Basket show and hide");
        c.AddBool("IsVisible");
        var hiddenX = wall * HiddenSlide;
        var hidden = c.AddState(ZarvoBasket.HiddenStateName, new AnimationClip("Basket hide", 0.22f)
            .AddEaseInOut("", AnimatedProperty.LocalPositionX, 0f, hiddenX));
        // Overshoots the resting place by 0.08 towards the field and settles back: for the right
        // basket x goes 2.4, -0.08, 0.
        var shown = c.AddState("Shown", new AnimationClip("Basket show", 0.32f)
            .AddCurve("", AnimatedProperty.LocalPositionX, new AnimationCurve(
                new Keyframe(0f, hiddenX), new Keyframe(0.24f, -wall * 0.08f), new Keyframe(0.32f, 0f))));
        c.DefaultState = hidden;
        hidden.AddTransition(shown).If("IsVisible");
        shown.AddTransition(hidden).IfNot("IsVisible");
        return c;
    }

    // A hit near the back rim tips the whole basket, one far from it the ring, a hard one both.
    private static AnimatorController InclineController(float wall)
    {
        var c = new AnimatorController("Basket incline");
        c.AddTrigger("incline_basket");
        c.AddTrigger("incline_ring");
        c.AddTrigger("incline_both");
        var idle = c.AddState("Idle");
        var basketClip = Wobble("Incline basket", "", wall * InclineBasketDegrees, 0.45f);
        // The path "Ring" names the child of Tilt that is to turn, while an empty path turns Tilt
        // itself; renaming the ring object would leave this curve without a target.
        var ringClip = Wobble("Incline ring", "Ring", wall * InclineRingDegrees, 0.35f);
        var bothClip = Wobble("Incline both", "", wall * InclineBasketDegrees, 0.5f);
        bothClip.AddCurve("Ring", AnimatedProperty.LocalRotation, WobbleCurve(wall * InclineRingDegrees, 0.5f));
        // Each trigger can fire from any state, so a new hit interrupts a wobble that is still
        // running. Left alone, a wobble plays to its end and then returns to idle.
        foreach (var (trigger, clip) in new[] { ("incline_basket", basketClip), ("incline_ring", ringClip), ("incline_both", bothClip) })
        {
            var state = c.AddState(clip.Name, clip);
            c.AddAnyStateTransition(state).If(trigger);
            state.AddTransition(idle).WithExitTime(1f);
        }
        c.DefaultState = idle;
        return c;
    }

    private static AnimationClip Wobble(string name, string path, float degrees, float length)
        => new AnimationClip(name, length).AddCurve(path, AnimatedProperty.LocalRotation, WobbleCurve(degrees, length));

    /// <summary>
    /// Starts and ends at 0, so a finished wobble leaves no tilt behind. For 6 degrees over 0.45 s
    /// it reaches 6 at 0.081 s, swings back to -1.8 at about 0.25 s and rests at 0.45 s.
    /// </summary>
    private static AnimationCurve WobbleCurve(float degrees, float length) => new(
        new Keyframe(0f, 0f), new Keyframe(length * 0.18f, degrees), new Keyframe(length * 0.55f, -degrees * 0.3f), new Keyframe(length, 0f));
}
