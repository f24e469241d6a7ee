/*
 * Tells Deliver which call-back to raise; a kind its switch does not list goes out as
 * OnTriggerExit2D.
 */
namespace Zarvo.Engine;

internal enum PhysicsEventKind : byte
{
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    TriggerEnter,
    TriggerExit,
}
