using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Zarvo.Engine;

public sealed partial class PhysicsWorld2D
{
    /// <summary>Bodies of the throw-away pile that grows Aether's pools; every pair of them touches.</summary>
    internal const int PoolPileBodies = 24;

    /// <summary>
    /// Grows Aether's pools before the scene has a body: a pile of circles that all overlap is stepped once and
    /// taken out again. Its contacts go back to the contact pool, and the island's contact list and the solver's
    /// constraints keep the size they reached, so that a match reaching a new peak
    /// of touching contacts (a busy net, a star on the rim) takes them from there instead of allocating mid-frame.
    /// Done before any call-back is attached: nothing of it is reported.
    /// </summary>
    private static void GrowPools(World world, RenewableBroadPhase broadPhase)
    {
        var pile = new Body[PoolPileBodies];
        var far = new nkast.Aether.Physics2D.Common.Vector2(-1e4f, -1e4f);
        for (var i = 0; i < pile.Length; i++)
        {
            var body = world.CreateBody(far + new nkast.Aether.Physics2D.Common.Vector2(i * 0.01f, 0f), 0f, BodyType.Dynamic);
            body.CreateFixture(new CircleShape(1f, 1f));
            body.IgnoreCCD = true;
            pile[i] = body;
        }
        world.Step(1f / 60f);
        foreach (var body in pile) world.Remove(body);
        // The tree a new world has: the pile's would hand out proxy ids in another order (see RenewableBroadPhase).
        broadPhase.Renew();
    }
}
