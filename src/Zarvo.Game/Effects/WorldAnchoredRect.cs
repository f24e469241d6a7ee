using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Effects;

/// <summary>
/// Keeps a UI element over a point of the world: every frame its anchored position is set to where the camera
/// shows <see cref="target"/>. The element is anchored to the lower left corner of its parent, which must cover
/// the whole canvas (or be the canvas). This is how a world effect such as the score pop gets its text.
/// </summary>
public sealed class WorldAnchoredRect : Behaviour
{
    /// <summary>The world object followed.</summary>
    public Transform? target;

    /// <summary>The camera the world is seen through; the scene's main camera when empty.</summary>
    public Camera? worldCamera;

    [NonSerialized] private RectTransform? _rect;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is null) Log.Error($"WorldAnchoredRect on '{Name}' has no RectTransform; it stays where it is");
        if (!target.IsAlive()) Log.Error($"WorldAnchoredRect on '{Name}' has no target; it stays where it is");
    }

    // After the per-frame updates, which move the target and pulse the camera.
    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (!_rect.IsAlive() || !target.IsAlive()) return;
        var camera = worldCamera.IsAlive() ? worldCamera : Camera.Main;
        var canvas = _rect.Canvas;
        if (!camera.IsAlive() || canvas is null) return;
        var screen = camera.WorldToScreenPoint(target.Position);
        var scale = canvas.ScaleFactor;
        _rect.AnchorMin = Vector2.Zero;
        _rect.AnchorMax = Vector2.Zero;
        _rect.AnchoredPosition = new Vector2(screen.X / scale, (Screen.Height - screen.Y) / scale);
    }
}
