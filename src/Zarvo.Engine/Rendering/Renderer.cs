using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// Base of the components that draw into the world. A renderer is on its scene's list while it is enabled
/// on an active object; the scene renderer draws the list in ascending <see cref="SortingOrder"/>, ties in
/// creation order.
/// </summary>
public abstract class Renderer : Behaviour
{
    [NonSerialized] private Scene? _registeredIn;
    [NonSerialized] private bool _reportedFailure;

    /// <summary>Higher orders are drawn later, so on top.</summary>
    public int SortingOrder { get; set; }

    protected override void OnEnable()
    {
        _registeredIn = GameObject.Scene;
        _registeredIn?.AddRenderer(this);
    }

    protected override void OnDisable()
    {
        _registeredIn?.RemoveRenderer(this);
        _registeredIn = null;
    }

    /// <summary>Draws this renderer; <paramref name="worldToScreen"/> maps world units to screen pixels.</summary>
    internal abstract void Draw(IDrawContext context, in Matrix4x4 worldToScreen);

    // One log line per renderer, not one per frame.
    internal void ReportDrawFailure(Exception ex)
    {
        if (_reportedFailure) return;
        _reportedFailure = true;
        Log.Error($"{GetType().Name} on '{GameObject.Name}' failed to draw: {ex.Message}");
    }
}
