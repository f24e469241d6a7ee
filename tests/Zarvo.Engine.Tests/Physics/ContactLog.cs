/*
 * Turns the engine's physics call-backs into a list that a test can read once its steps have run.
 * Collision overrides go through Note and trigger overrides through NoteTrigger; both stamp the
 * entry with the current frame, append it, then call onEvent, so a hook finds its own entry
 * already last in the list.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.Physics;

/// <summary>One call-back as received, with the collision data copied out (the Collision2D itself is reused).</summary>
public sealed record ContactEntry(int Frame, string Kind, string Other, int Points, Vector2 Normal, Vector2 Point, Vector2 RelativeVelocity);

/// <summary>Records every collision and trigger call-back; an optional hook runs inside the call-back.</summary>
public sealed class ContactLog : Behaviour
{
    public List<ContactEntry> entries = [];
    /// <summary>
    /// The Collision2D is null for trigger events; the Collider2D is the one whose object name was
    /// recorded as Other.
    /// </summary>
    public Action<ContactLog, string, Collision2D?, Collider2D>? onEvent;

    public IEnumerable<string> Kinds => entries.Select(e => e.Kind);

    public IEnumerable<string> KindsIn(int frame) => entries.Where(e => e.Frame == frame).Select(e => e.Kind);

    protected override void OnCollisionEnter2D(Collision2D collision) => Note("Enter", collision);
    protected override void OnCollisionStay2D(Collision2D collision) => Note("Stay", collision);
    protected override void OnCollisionExit2D(Collision2D collision) => Note("Exit", collision);
    protected override void OnTriggerEnter2D(Collider2D other) => NoteTrigger("TriggerEnter", other);
    protected override void OnTriggerExit2D(Collider2D other) => NoteTrigger("TriggerExit", other);

    private void Note(string kind, Collision2D c)
    {
        // GetContact(0) needs at least one contact; without any, normal and point stay zero and
        // Points is 0.
        var first = c.ContactCount > 0 ? c.GetContact(0) : default;
        entries.Add(new ContactEntry(Time.FrameCount, kind, c.Collider.GameObject.Name, c.ContactCount, first.Normal, first.Point, c.RelativeVelocity));
        onEvent?.Invoke(this, kind, c, c.Collider);
    }

    private void NoteTrigger(string kind, Collider2D other)
    {
        entries.Add(new ContactEntry(Time.FrameCount, kind, other.GameObject.Name, 0, default, default, default));
        onEvent?.Invoke(this, kind, null, other);
    }
}
