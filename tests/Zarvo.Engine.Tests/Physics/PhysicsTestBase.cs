using System.Numerics;

namespace Zarvo.Engine.Tests.Physics;

/// <summary>A fresh scene with default physics settings; one frame of <see cref="Dt"/> runs exactly one physics step.</summary>
public abstract class PhysicsTestBase : SceneTestBase
{
    protected const float Dt = 0.02f;

    protected PhysicsTestBase()
    {
        Physics2D.Reset();
    }

    protected PhysicsWorld2D World => PhysicsWorld2D.For(Scene);

    protected static Vector2 G => Physics2D.DefaultGravity;

    protected void Steps(int count)
    {
        for (var i = 0; i < count; i++) Scene.Frame(Dt);
    }

    /// <summary>A dynamic circle of mass 1 with a contact log.</summary>
    protected static Rigidbody2D Ball(Vector2 at, float radius = 0.12f, string name = "Ball", GameObject? parent = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent.Transform);
        go.Transform.Position = new Vector3(at, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().Radius = radius;
        go.AddComponent<ContactLog>();
        return rb;
    }

    /// <summary>A box collider without a body (static), with a contact log.</summary>
    protected static BoxCollider2D Box(Vector2 center, Vector2 size, string name = "Floor", bool trigger = false)
    {
        var go = new GameObject(name) { Tag = name };
        go.Transform.Position = new Vector3(center, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        go.AddComponent<ContactLog>();
        return box;
    }

    /// <summary>A floor whose top is at y = 0.5.</summary>
    protected static BoxCollider2D Floor() => Box(Vector2.Zero, new Vector2(20f, 1f));

    protected static ContactLog LogOf(Component c) => c.GetComponent<ContactLog>()!;

    public override void Dispose()
    {
        base.Dispose();
        Physics2D.Reset();
        GC.SuppressFinalize(this);
    }
}
