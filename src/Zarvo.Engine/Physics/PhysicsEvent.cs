using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// A call-back waiting for the dispatch, recorded while Aether is locked. Everything is copied out of the contact
/// (Aether reuses them). The normal points from A to B. The receiving objects are kept as they were when it was
/// recorded, so an exit still reaches the body's object after the collider lost its body.
/// </summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public Collider2D A;
    public Collider2D B;
    public GameObject? BodyObjectA;
    public GameObject? BodyObjectB;
    public Vector2 VelocityA;
    public Vector2 VelocityB;
    public Vector2 NormalAB;
    public int PointCount;
    public Vector2 Point0;
    public Vector2 Point1;
}
