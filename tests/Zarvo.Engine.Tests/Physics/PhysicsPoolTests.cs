using System.Numerics;

namespace Zarvo.Engine.Tests.Physics;

public sealed class PhysicsPoolTests : PhysicsTestBase
{
    [Fact]
    public void Balls_piling_up_to_new_peaks_of_contacts_allocate_nothing()
    {
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(20f, 1f);
        // Dropped one above the other, each lands on the pile and makes contacts that no step had before.
        var balls = new List<Rigidbody2D>();
        for (var i = 0; i < 16; i++)
        {
            var go = new GameObject($"Ball {i}");
            go.Transform.Position = new Vector3((i % 4) * 0.2f - 0.3f, 1f + i * 0.35f, 0f);
            balls.Add(go.AddComponent<Rigidbody2D>());
            go.AddComponent<CircleCollider2D>().Radius = 0.12f;
        }
        Steps(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The pile is real: every ball came down onto the floor or another ball, none fell through.
        Assert.All(balls, b => Assert.InRange(b.Position.Y, 0f, 2f));
        Assert.True(World.World.ContactCount >= balls.Count, $"{World.World.ContactCount} contacts");
    }
}
