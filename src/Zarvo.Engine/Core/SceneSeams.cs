namespace Zarvo.Engine;

/// <summary>Steps the physics world by one fixed step and then dispatches that step's collision call-backs.</summary>
public interface IPhysicsSimulation
{
    void Step(float fixedDeltaTime);
}

/// <summary>Draws the scene; called once per frame after OnWillRenderObject.</summary>
public interface ISceneRenderer
{
    void Render(Scene scene);
}

/// <summary>
/// Engine components evaluated once per frame after LateUpdate (animators, particle systems).
/// They register themselves with the scene while enabled.
/// </summary>
internal interface IFrameEvaluated
{
    void Evaluate();

    /// <summary>
    /// Called for every one in the scene, asleep or not, when the scene is loaded: gets ready ahead what the first
    /// evaluation would otherwise make, if it can be done then.
    /// </summary>
    void PrepareAhead()
    {
    }
}
