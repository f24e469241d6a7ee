using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Zarvo.Engine;

public sealed partial class PhysicsWorld2D
{
    // Below this travel in one step a body cannot jump over anything (squared, world units).
    private const float MinSweepTravelSquared = 1e-8f;

    private TriggerCrossing[] _crossings = new TriggerCrossing[8];
    private int _crossingCount;
    private TriggerCrossing[] _confirming = new TriggerCrossing[8];
    private int _confirmingCount;

    private TriggerZone[] _triggerZones = new TriggerZone[8];
    private bool _triggerBoxesMade;

    private struct TriggerZone
    {
        public Collider2D Trigger;
        public Fixture? Fixture;
        public Body? Body;
        public AABB Box;
        public Category Categories;
        public Category CollidesWith;
    }

    private struct TriggerCrossing
    {
        public Fixture Passer;
        public Fixture TriggerFixture;
        public Collider2D Trigger;
    }

    /// <summary>
    /// Continuous collision never stops at a trigger: a body that is clear of a trigger at the end of one step and
    /// clear of it again at the end of the next never touches it, however fast it crossed. So each dynamic body's
    /// centre of mass is traced through the step against every trigger, up to where continuous collision left it. A crossing where the body was not touching the trigger is checked one step later, when Aether has
    /// looked at the body's new position: if Aether reports no touch then either, the trigger gets an enter and a
    /// leave, in that order. This is the same one-step delay with which Aether itself reports an overlap, so the order
    /// of events along the path is kept.
    /// </summary>
    private bool BeginTriggerSweep()
    {
        // Last step's crossings are confirmed once this step's have been found (EndTriggerSweep).
        (_confirming, _crossings) = (_crossings, _confirming);
        _confirmingCount = _crossingCount;
        _crossingCount = 0;
        _triggerBoxesMade = false;
        return _triggers.Count > 0;
    }

    private bool AnyTriggerOnDynamicBody()
    {
        for (var k = 0; k < _triggers.Count; k++)
        {
            if (_triggers[k].Fixture is { } f && f.Body.BodyType == BodyType.Dynamic) return true;
        }
        return false;
    }

    // One dynamic body of the pass over the bodies after the step (FinishBodies).
    private void SweepThroughTriggers(PhysicsBodyLink link, Body body)
    {
        var p0 = link.PreviousCentre;
        var p1 = body.WorldCenter.ToNumerics();
        if (Vector2.DistanceSquared(p0, p1) < MinSweepTravelSquared) return;
        if (!_triggerBoxesMade)
        {
            MakeTriggerBoxes();
            _triggerBoxesMade = true;
        }
        var pathMin = Vector2.Min(p0, p1);
        var pathMax = Vector2.Max(p0, p1);
        var categoriesKnown = false;
        Category categories = Category.None, collidesWith = Category.None;
        var triggerCount = _triggers.Count;
        for (var k = 0; k < triggerCount; k++)
        {
            ref var zone = ref _triggerZones[k];
            var tf = zone.Fixture;
            if (tf is null || zone.Body == body) continue;
            ref var box = ref zone.Box;
            if (pathMax.X < box.LowerBound.X || pathMin.X > box.UpperBound.X
                || pathMax.Y < box.LowerBound.Y || pathMin.Y > box.UpperBound.Y) continue;
            // What the body's shapes are and meet, all together: a trigger that none of them can pass (the net's
            // nodes meet only the ball) needs no test along the path.
            if (!categoriesKnown)
            {
                Categories(body, out categories, out collidesWith);
                categoriesKnown = true;
            }
            if ((categories & zone.CollidesWith) == 0 || (zone.Categories & collidesWith) == 0) continue;
            var ray = new RayCastInput { Point1 = p0.ToAether(), Point2 = p1.ToAether(), MaxFraction = 1f };
            if (!tf.RayCast(out _, ref ray, 0)) continue;
            var passer = FirstPasser(body, tf);
            if (passer is null || Touches(body, tf)) continue;
            if (_crossingCount == _crossings.Length) Array.Resize(ref _crossings, _crossings.Length * 2);
            _crossings[_crossingCount++] = new TriggerCrossing { Passer = passer, TriggerFixture = tf, Trigger = zone.Trigger };
        }
    }

    private void EndTriggerSweep()
    {
        if (_triggerBoxesMade) Array.Clear(_triggerZones, 0, _triggers.Count);
        _triggerBoxesMade = false;
        ConfirmCrossings();
    }

    // Every trigger's box in the world, once per step: nothing moves while the bodies are swept.
    private void MakeTriggerBoxes()
    {
        for (var k = 0; k < _triggers.Count; k++)
        {
            ref var zone = ref _triggerZones[k];
            var trigger = _triggers[k];
            var tf = trigger.Fixture;
            zone.Trigger = trigger;
            if (tf is null || !tf.Body.Enabled)
            {
                zone.Fixture = null;
                zone.Body = null;
                continue;
            }
            zone.Fixture = tf;
            zone.Body = tf.Body;
            zone.Categories = tf.CollisionCategories;
            zone.CollidesWith = tf.CollidesWith;
            tf.Body.GetTransform(out var triggerPose);
            tf.Shape.ComputeAABB(out zone.Box, ref triggerPose, 0);
        }
    }

    // Crossings seen in the previous step that Aether did not pick up after all.
    private void ConfirmCrossings()
    {
        for (var i = 0; i < _confirmingCount; i++)
        {
            ref var c = ref _confirming[i];
            var passer = c.Passer;
            var body = passer.Body;
            var stillThere = body?.World is not null && body.Enabled && passer.Tag is Collider2D own && own.Fixture == passer
                && c.Trigger.Fixture == c.TriggerFixture && c.TriggerFixture.Body.Enabled;
            if (stillThere && !Touches(body!, c.TriggerFixture))
            {
                var collider = (Collider2D)passer.Tag;
                Record(PhysicsEventKind.TriggerEnter, c.Trigger, collider, c.TriggerFixture.Body, body!);
                Record(PhysicsEventKind.TriggerExit, c.Trigger, collider, c.TriggerFixture.Body, body!);
            }
            c = default;
        }
        _confirmingCount = 0;
    }

    // The categories of the body's fixtures and those they collide with, or-ed: if no trigger's pass this, no
    // fixture FirstPasser could choose does.
    private static void Categories(Body body, out Category categories, out Category collidesWith)
    {
        categories = Category.None;
        collidesWith = Category.None;
        var fixtures = body.FixtureList;
        for (var f = 0; f < fixtures.Count; f++)
        {
            var fixture = fixtures[f];
            categories |= fixture.CollisionCategories;
            collidesWith |= fixture.CollidesWith;
        }
    }

    private static Fixture? FirstPasser(Body body, Fixture trigger)
    {
        var fixtures = body.FixtureList;
        for (var f = 0; f < fixtures.Count; f++)
        {
            var fixture = fixtures[f];
            if (fixture.Tag is Collider2D && !IsTrigger(fixture) && Filtered(fixture, trigger)) return fixture;
        }
        return null;
    }

    // Whether Aether has a touching contact between the body and the trigger (as of its last collision pass).
    private static bool Touches(Body body, Fixture trigger)
    {
        for (var ce = body.ContactList; ce is not null; ce = ce.Next)
        {
            var contact = ce.Contact;
            if ((contact.FixtureA == trigger || contact.FixtureB == trigger) && contact.IsTouching) return true;
        }
        return false;
    }

    // The category and mask test Aether applies to a pair of fixtures.
    private static bool Filtered(Fixture a, Fixture b)
        => (a.CollisionCategories & b.CollidesWith) != 0 && (b.CollisionCategories & a.CollidesWith) != 0;
}
