namespace Zarvo.Engine;

/// <summary>
/// A body, collider or joint whose Aether objects follow its component's state. <see cref="Reconcile"/> brings them in
/// line (creates, enables, disables or removes them); the world calls it at once, or after the dispatch when a change
/// is asked for during a step.
/// </summary>
internal interface IPhysicsPart
{
    bool PhysicsQueued { get; set; }

    void Reconcile();
}
