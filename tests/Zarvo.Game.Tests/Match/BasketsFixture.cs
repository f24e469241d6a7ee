using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Effects;
using Zarvo.Game.Match;

namespace Zarvo.Game.Tests.Match;

/// <summary>
/// A basket as the field lays it out: a holder that carries the height, the basket under it with its animator, a
/// board, a kinematic ring with two rim colliders, and a net of two chains of 12 dynamic nodes hanging from the ring
/// on distance joints, drawn by a net renderer and swung by the wind; the rims tilt the basket when hit.
/// </summary>
internal sealed class BasketsFixture
{
    public const float NodeSpacing = 0.08f;

    // The net meets the ball but neither the basket's own colliders nor itself.
    public const int BasketCategory = 4;
    public const int NetCategory = 2;

    public required GameObject Holder { get; init; }
    public required ZarvoBasket Basket { get; init; }
    public required Animator Animator { get; init; }
    public required BoxCollider2D Board { get; init; }
    public required Rigidbody2D Ring { get; init; }
    public required BoxCollider2D[] Rims { get; init; }
    public required SpriteRenderer[] Sprites { get; init; }
    public required Rigidbody2D[] LeftNodes { get; init; }
    public required Rigidbody2D[] RightNodes { get; init; }
    public required NetRenderer Net { get; init; }
    public required WindForce Wind { get; init; }

    public IEnumerable<Rigidbody2D> Nodes => LeftNodes.Concat(RightNodes);

    public bool IsVisible => Animator.GetBool(ZarvoBasket.Hash_IsVisible);

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Basket");
        controller.AddBool("IsVisible");
        controller.AddTrigger("incline_basket");
        controller.AddTrigger("incline_ring");
        controller.AddTrigger("incline_both");
        controller.AddState("Idle");
        return controller;
    }

    /// <summary>Builds one basket; call inside a scene load so every field is set before it wakes.</summary>
    public static BasketsFixture Build(string name, float x, float forceFactor = 1f)
    {
        var holder = new GameObject(name + " holder");
        holder.Transform.Position = new Vector3(x, 0f, 0f);
        var root = new GameObject(name, holder.Transform);
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();

        var boardObject = new GameObject("Board", root.Transform) { Tag = "Sheet" };
        boardObject.Transform.LocalPosition = new Vector3(-Math.Sign(x) * 0.6f, 0.6f, 0f);
        var board = boardObject.AddComponent<BoxCollider2D>();
        board.Size = new Vector2(0.1f, 1.2f);
        board.CollisionCategories = BasketCategory;
        board.CollidesWith = ~NetCategory;
        var boardSprite = boardObject.AddComponent<SpriteRenderer>();

        var ringObject = new GameObject("Ring", root.Transform);
        var ring = ringObject.AddComponent<Rigidbody2D>();
        ring.BodyType = RigidbodyType2D.Kinematic;
        var rims = new BoxCollider2D[2];
        for (var i = 0; i < 2; i++)
        {
            var rim = new GameObject(i == 0 ? "RimLeft" : "RimRight", ringObject.Transform) { Tag = "Ring" };
            rim.Transform.LocalPosition = new Vector3(i == 0 ? -0.45f : 0.45f, 0f, 0f);
            rims[i] = rim.AddComponent<BoxCollider2D>();
            rims[i].Size = new Vector2(0.08f, 0.08f);
            rims[i].CollisionCategories = BasketCategory;
            rims[i].CollidesWith = ~NetCategory;
            var response = rim.AddComponent<RingCollider>();
            response.pivot = root.Transform;
            response.inclineAnimator = animator;
        }
        var ringSprite = ringObject.AddComponent<SpriteRenderer>();

        // A decoration that starts hidden: tinting must reach it too.
        var glint = new GameObject("Glint", root.Transform);
        var glintSprite = glint.AddComponent<SpriteRenderer>();
        glint.SetActive(false);

        var netObject = new GameObject("Net", root.Transform);
        var left = Chain(netObject.Transform, ring, "L", -0.4f, -0.25f);
        var right = Chain(netObject.Transform, ring, "R", 0.4f, 0.25f);
        var net = netObject.AddComponent<NetRenderer>();
        net.leftDynamicNodes = left.Select(b => b.Transform).ToArray();
        net.rightDynamicNodes = right.Select(b => b.Transform).ToArray();
        net.meshFilter = netObject.AddComponent<MeshFilter>();
        net.meshRenderer = netObject.AddComponent<MeshRenderer>();
        net.shader = NetShader.Create();
        var wind = netObject.AddComponent<WindForce>();
        wind.heightAnchor = netObject.Transform;
        wind.forceFactor = forceFactor;

        var basket = root.AddComponent<ZarvoBasket>();
        basket.Animator = animator;
        basket.NetRenderer = net;
        basket.ManagedColliders = [board, rims[0], rims[1]];

        return new BasketsFixture
        {
            Holder = holder,
            Basket = basket,
            Animator = animator,
            Board = board,
            Ring = ring,
            Rims = rims,
            Sprites = [boardSprite, ringSprite, glintSprite],
            LeftNodes = left,
            RightNodes = right,
            Net = net,
            Wind = wind,
        };
    }

    private static Rigidbody2D[] Chain(Transform parent, Rigidbody2D ring, string prefix, float topX, float bottomX)
    {
        var nodes = new Rigidbody2D[NetRenderer.Height];
        Rigidbody2D previous = ring;
        for (var r = 0; r < nodes.Length; r++)
        {
            var go = new GameObject(prefix + r, parent);
            var t = r / (nodes.Length - 1f);
            go.Transform.LocalPosition = new Vector3(topX + (bottomX - topX) * t, -NodeSpacing * r, 0f);
            var body = go.AddComponent<Rigidbody2D>();
            body.Mass = 0.02f;
            body.LinearDamping = 0.5f;
            var collider = go.AddComponent<CircleCollider2D>();
            collider.Radius = 0.02f;
            collider.CollisionCategories = NetCategory;
            collider.CollidesWith = ~(NetCategory | BasketCategory);
            if (r == 0)
            {
                // The top node is pinned to the ring where it stands.
                go.AddComponent<HingeJoint2D>().ConnectedBody = ring;
            }
            else
            {
                // Centre to centre, so each link keeps its length.
                var joint = go.AddComponent<DistanceJoint2D>();
                joint.ConnectedBody = previous;
                joint.ConnectedAnchor = Vector2.Zero;
            }
            nodes[r] = body;
            previous = body;
        }
        return nodes;
    }
}
