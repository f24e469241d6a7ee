/*
 * Builds a walled pit with four balls, and a hinged chain, from game objects created in code.
 * AddBouncingBalls returns the balls' bodies so that the demo's button can throw them later, while
 * AddChain hands nothing back. The walls get a collider but no Rigidbody2D. Neither method takes a
 * scene, so DemoScene.Build calls them inside its load scope.
 */
using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Desktop.Demo;

/// <summary>The demo's physics: balls bouncing in a box at the bottom and a chain with a weight swinging on the right.</summary>
internal static class DemoPhysics
{
    public const float FloorY = -7.6f;
    public const float HalfWidth = 4.5f;
    public static readonly Vector2 ChainAnchor = new(3.7f, 6.6f);
    public const int ChainLinks = 12;
    public const float LinkLength = 0.28f;

    public static readonly Color[] BallColours =
    [
        Color.FromHex("#FF7A45"), Color.FromHex("#7C5CFF"), Color.FromHex("#2BD9A8"), Color.FromHex("#FFD23F"),
    ];

    public static List<Rigidbody2D> AddBouncingBalls()
    {
        // Each box is 1 unit thick and its centre is pushed out by half of that, so the inner
        // faces lie exactly at y = FloorY and x = -4.5 and 4.5.
        AddWall("Floor", new Vector2(0f, FloorY - 0.5f), new Vector2(2f * HalfWidth, 1f));
        AddWall("Left wall", new Vector2(-HalfWidth - 0.5f, 0f), new Vector2(1f, 20f));
        AddWall("Right wall", new Vector2(HalfWidth + 0.5f, 0f), new Vector2(1f, 20f));

        // 64 texels at 64 / 0.7 per unit make a sprite 0.7 wide, which matches the collider radius
        // of 0.35 below; change both together.
        var sprite = Sprite.Create(TextureFactory.Circle(64, Color.White, softness: 1.5f), pixelsPerUnit: 64f / 0.7f);
        var balls = new List<Rigidbody2D>();
        for (var i = 0; i < BallColours.Length; i++)
        {
            // Balls 0 and 1 start at x -3.4 and -2.3, balls 2 and 3 at 2.3 and 3.4, which leaves
            // the middle free for the fountain.
            var x = i < 2 ? -3.4f + i * 1.1f : 2.3f + (i - 2) * 1.1f;
            var go = new GameObject($"Ball {i}");
            go.Transform.LocalPosition = new Vector3(x, -3.2f - 0.4f * i, 0f);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.Color = BallColours[i];
            renderer.SortingOrder = 6;
            var body = go.AddComponent<Rigidbody2D>();
            body.Mass = 0.5f;
            var collider = go.AddComponent<CircleCollider2D>();
            collider.Radius = 0.35f;
            collider.Bounciness = 0.85f;
            collider.Friction = 0.2f;
            balls.Add(body);
        }
        return balls;
    }

    public static void AddChain()
    {
        // A link is drawn 0.34 long but spaced 0.28 apart, so neighbours overlap and hide the
        // joints.
        var link = Sprite.Create(TextureFactory.RoundedRectangle(16, 48, 7f, Color.White), pixelsPerUnit: 48f / (LinkLength + 0.06f));
        var weight = Sprite.Create(TextureFactory.Circle(64, Color.White, softness: 1.5f), pixelsPerUnit: 64f / 0.6f);
        Rigidbody2D? previous = null;
        for (var i = 0; i < ChainLinks; i++)
        {
            var last = i == ChainLinks - 1;
            var go = new GameObject(last ? "Chain weight" : $"Chain link {i}");
            // Hang a little to the side so the chain starts swinging on its own.
            var y = ChainAnchor.Y - (i + 0.5f) * LinkLength;
            // The sideways shift grows with the square of the index: 0 for the first link, 0.02 *
            // 121 = 2.42 for the weight.
            go.Transform.LocalPosition = new Vector3(ChainAnchor.X - 0.02f * i * i, y, 0f);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = last ? weight : link;
            renderer.Color = last ? Color.FromHex("#E84A5F") : Color.FromHex("#C9D1E0");
            renderer.SortingOrder = 6;
            var body = go.AddComponent<Rigidbody2D>();
            body.Mass = last ? 0.6f : 0.05f;
            body.LinearDamping = 0.05f;
            if (last)
            {
                go.AddComponent<CircleCollider2D>().Radius = 0.3f;
            }
            else
            {
                go.AddComponent<BoxCollider2D>().Size = new Vector2(0.08f, LinkLength);
            }
            var hinge = go.AddComponent<HingeJoint2D>();
            // Still null for the first link; each later one is tied to the body made just before
            // it, so creation order is chain order.
            hinge.ConnectedBody = previous;
            // The hinge is at a link's upper end: the first centre is at 6.6 - 0.14 = 6.46, which
            // puts its hinge back at ChainAnchor's height. The weight turns about its own centre.
            hinge.Anchor = new Vector2(0f, last ? 0f : LinkLength / 2f);
            hinge.AutoConfigureConnectedAnchor = true;
            previous = body;
        }
    }

    private static void AddWall(string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(centre, 0f);
        go.AddComponent<BoxCollider2D>().Size = size;
    }
}
