using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Zarvo.Engine;

public sealed partial class PhysicsWorld2D
{
    private PhysicsEvent[] _events = new PhysicsEvent[64];
    private int _eventCount;
    private Collision2D[] _collisionPool = new Collision2D[4];
    private int _collisionPoolCount;

    // Called by Aether inside its step (world locked): only record.
    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        if (IsTrigger(fa) || IsTrigger(fb))
        {
            Record(PhysicsEventKind.TriggerEnter, a, b, fa.Body, fb.Body);
            return true;
        }
        ref var e = ref Record(PhysicsEventKind.CollisionEnter, a, b, fa.Body, fb.Body);
        FillManifold(ref e, contact);
        return true;
    }

    // Called by Aether when a touching contact ends: in its step, or at once when a body or fixture leaves the world.
    private void OnEndContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return;
        var kind = IsTrigger(fa) || IsTrigger(fb) ? PhysicsEventKind.TriggerExit : PhysicsEventKind.CollisionExit;
        Record(kind, a, b, fa.Body, fb.Body);
    }

    // Called by Aether after every update of a solid contact (world locked). A trigger's contact is switched off for
    // the step, so the solver does not see it (nor does continuous collision); Aether switches it back on at the next
    // update, which keeps the touching state and with it the enter and exit reports. Without manifold points its end
    // wakes nobody, as for a sensor.
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (!IsTrigger(contact.FixtureA) && !IsTrigger(contact.FixtureB)) return;
        contact.Enabled = false;
        contact.Manifold.PointCount = 0;
    }

    internal static bool IsTrigger(Fixture fixture) => fixture.Tag is Collider2D { FixtureIsTrigger: true };

    private ref PhysicsEvent Record(PhysicsEventKind kind, Collider2D a, Collider2D b, Body bodyA, Body bodyB)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        ref var e = ref _events[_eventCount++];
        e.Kind = kind;
        e.A = a;
        e.B = b;
        e.BodyObjectA = a.AttachedRigidbody?.GameObject;
        e.BodyObjectB = b.AttachedRigidbody?.GameObject;
        e.VelocityA = bodyA.LinearVelocity.ToNumerics();
        e.VelocityB = bodyB.LinearVelocity.ToNumerics();
        e.NormalAB = default;
        e.PointCount = 0;
        e.Point0 = default;
        e.Point1 = default;
        return ref e;
    }

    private static void FillManifold(ref PhysicsEvent e, Contact contact)
    {
        contact.GetWorldManifold(out var normal, out var points);
        e.NormalAB = normal.ToNumerics();
        e.PointCount = Math.Min(contact.Manifold.PointCount, 2);
        e.Point0 = points[0].ToNumerics();
        e.Point1 = points[1].ToNumerics();
    }

    // A stay for every contact touching after the step, including the ones that began in it.
    private void CollectStays()
    {
        var head = _world.ContactList;
        for (var c = head.Next; c is not null && c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (IsTrigger(fa) || IsTrigger(fb)) continue;
            if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) continue;
            ref var e = ref Record(PhysicsEventKind.CollisionStay, a, b, fa.Body, fb.Body);
            FillManifold(ref e, c);
        }
    }

    private void Dispatch()
    {
        var n = _eventCount;
        for (var i = 0; i < n; i++)
        {
            ref var e = ref _events[i];
            Deliver(ref e, sideA: true);
            Deliver(ref e, sideA: false);
        }
        // Anything recorded during the dispatch waits for the next one.
        var extra = _eventCount - n;
        if (extra > 0) Array.Copy(_events, n, _events, 0, extra);
        Array.Clear(_events, extra, _eventCount - extra);
        _eventCount = extra;
    }

    private void Deliver(ref PhysicsEvent e, bool sideA)
    {
        var own = sideA ? e.A : e.B;
        var other = sideA ? e.B : e.A;
        var bodyObject = sideA ? e.BodyObjectA : e.BodyObjectB;
        var bit = e.Kind switch
        {
            PhysicsEventKind.CollisionEnter => CallbackMask.OnCollisionEnter2D,
            PhysicsEventKind.CollisionStay => CallbackMask.OnCollisionStay2D,
            PhysicsEventKind.CollisionExit => CallbackMask.OnCollisionExit2D,
            PhysicsEventKind.TriggerEnter => CallbackMask.OnTriggerEnter2D,
            _ => CallbackMask.OnTriggerExit2D,
        };
        var ownObject = own.GameObject;
        if (!Wants(ownObject, bit) && (bodyObject is null || bodyObject == ownObject || !Wants(bodyObject, bit))) return;

        if (bit is CallbackMask.OnTriggerEnter2D or CallbackMask.OnTriggerExit2D)
        {
            DeliverTrigger(ownObject, bit, other);
            if (bodyObject is not null && bodyObject != ownObject) DeliverTrigger(bodyObject, bit, other);
            return;
        }

        var collision = RentCollision();
        try
        {
            // Aether's normal points from A to B; the receiver wants it pointing from the other into itself.
            var normal = sideA ? -e.NormalAB : e.NormalAB;
            var relative = sideA ? e.VelocityB - e.VelocityA : e.VelocityA - e.VelocityB;
            collision.Set(own, other, relative, e.PointCount, new ContactPoint2D(e.Point0, normal), new ContactPoint2D(e.Point1, normal));
            DeliverCollision(ownObject, bit, collision);
            if (bodyObject is not null && bodyObject != ownObject) DeliverCollision(bodyObject, bit, collision);
        }
        finally
        {
            ReturnCollision(collision);
        }
    }

    private static bool Wants(GameObject go, CallbackMask bit)
    {
        if (!go.ActiveInHierarchy) return false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && (b.Callbacks & bit) != 0 && b.IsActiveAndEnabled) return true;
        }
        return false;
    }

    // Index loops: a handler may add components; the new ones get call-backs from the next dispatch on.
    private static void DeliverCollision(GameObject go, CallbackMask bit, Collision2D collision)
    {
        var components = go.Components;
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || (b.Callbacks & bit) == 0 || !b.IsActiveAndEnabled) continue;
            try
            {
                b.CallCollision(bit, collision);
            }
            catch (Exception ex)
            {
                Log.Error($"{b.GetType().Name}.{bit} on '{go.Name}' threw: {ex}");
            }
        }
    }

    private static void DeliverTrigger(GameObject go, CallbackMask bit, Collider2D other)
    {
        var components = go.Components;
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || (b.Callbacks & bit) == 0 || !b.IsActiveAndEnabled) continue;
            try
            {
                b.CallTrigger(bit, other);
            }
            catch (Exception ex)
            {
                Log.Error($"{b.GetType().Name}.{bit} on '{go.Name}' threw: {ex}");
            }
        }
    }

    private Collision2D RentCollision()
    {
        if (_collisionPoolCount == 0) return new Collision2D();
        var c = _collisionPool[--_collisionPoolCount];
        _collisionPool[_collisionPoolCount] = null!;
        return c;
    }

    private void ReturnCollision(Collision2D c)
    {
        c.Clear();
        if (_collisionPoolCount == _collisionPool.Length) Array.Resize(ref _collisionPool, _collisionPool.Length * 2);
        _collisionPool[_collisionPoolCount++] = c;
    }
}
