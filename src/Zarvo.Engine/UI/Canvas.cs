using System.Drawing;
using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// The root of a screen-space UI. Canvas units are y up with the origin at the lower left corner of the window;
/// <see cref="ScaleFactor"/> screen pixels make one unit, chosen from <see cref="ReferenceResolution"/> and the
/// window size every time it is read. The canvas draws its active elements in hierarchy order (a parent before
/// its children, siblings in order), so later siblings lie on top. A canvas under another canvas draws on its own,
/// with its own sorting order, and covers the whole window as well.
/// </summary>
public sealed class Canvas : Behaviour, IScreenSpaceDrawer
{
    [NonSerialized] private Scene? _registeredIn;

    /// <summary>The window size the UI is authored for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(540f, 960f);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>Canvases with a higher order draw later (on top) and are hit tested first.</summary>
    public int SortingOrder { get; set; }

    public int DrawOrder => SortingOrder;

    /// <summary>Screen pixels per canvas unit for the current window size.</summary>
    public float ScaleFactor
    {
        get
        {
            var rw = ReferenceResolution.X > 0f ? Screen.Width / ReferenceResolution.X : 1f;
            var rh = ReferenceResolution.Y > 0f ? Screen.Height / ReferenceResolution.Y : 1f;
            var s = ScaleMode switch
            {
                CanvasScaleMode.MatchWidth => rw,
                CanvasScaleMode.MatchHeight => rh,
                CanvasScaleMode.Shrink => MathF.Max(rw, rh),
                _ => MathF.Min(rw, rh),
            };
            // A window of no size would make every position infinite.
            return s > 1e-6f ? s : 1e-6f;
        }
    }

    /// <summary>The window's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>The canvas's own rectangle in canvas units: the whole window, lower left corner at the origin.</summary>
    public RectangleF Rect
    {
        get
        {
            var size = Size;
            return new RectangleF(0f, 0f, size.X, size.Y);
        }
    }

    /// <summary>Canvas units to screen pixels: scaled, and flipped so that y runs down from the window's top.</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            var s = ScaleFactor;
            return new Matrix3x2(s, 0f, 0f, -s, 0f, Screen.Height);
        }
    }

    internal RectGeometry Geometry => new(CanvasToScreen, Rect);

    protected override void OnEnable()
    {
        _registeredIn = GameObject.Scene;
        _registeredIn?.AddScreenSpaceDrawer(this);
    }

    protected override void OnDisable()
    {
        _registeredIn?.RemoveScreenSpaceDrawer(this);
        _registeredIn = null;
    }

    /// <summary>Called by the scene renderer after the world is drawn.</summary>
    public void Draw(IDrawContext context)
    {
        if (!IsActiveAndEnabled) return;
        var g = Geometry;
        DrawGraphics(GameObject, context, g);
        DrawChildren(GameObject, context, g);
    }

    private void DrawObject(GameObject go, IDrawContext context, in RectGeometry parent)
    {
        if (!go.ActiveInHierarchy || go.GetComponent<Canvas>() is not null) return;
        var g = UiTree.GeometryOf(go, parent);
        DrawGraphics(go, context, g);
        DrawChildren(go, context, g);
    }

    private void DrawChildren(GameObject go, IDrawContext context, in RectGeometry g)
    {
        var children = go.Transform.Children;
        if (children.Count == 0) return;
        var clip = UiTree.ClipsChildren(go);
        if (clip) context.PushClip(g.ScreenBounds);
        for (var i = 0; i < children.Count; i++) DrawObject(children[i].GameObject, context, g);
        if (clip) context.PopClip();
    }

    private static void DrawGraphics(GameObject go, IDrawContext context, in RectGeometry g)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic) graphic.DrawInto(context, g);
        }
    }

    /// <summary>
    /// The object that a screen point hits on this canvas: the last drawn active graphic with
    /// <see cref="Graphic.RaycastTarget"/> under the point, or null. Clipped parts of scroll views do not hit.
    /// </summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        if (!IsActiveAndEnabled) return null;
        var g = Geometry;
        return RaycastChildren(GameObject, screenPoint, g, UiTree.ClipsChildren(GameObject)) ?? RaycastGraphics(GameObject, screenPoint, g);
    }

    // Runs for every shown object of every canvas each frame: one pass over the components finds what the ray needs
    // (the same first ones the component lookups would give), rather than a lookup for each.
    private static GameObject? RaycastObject(GameObject go, Vector2 point, in RectGeometry parent)
    {
        if (!go.ActiveInHierarchy) return null;
        RectTransform? rect = null;
        ScrollView? scroll = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // A canvas inside a canvas takes its own rays.
                case Canvas { IsDestroyed: false }:
                    return null;
                case RectTransform { IsDestroyed: false } r when rect is null:
                    rect = r;
                    break;
                case ScrollView { IsDestroyed: false } v when scroll is null:
                    scroll = v;
                    break;
            }
        }
        var g = rect is null ? parent : rect.GeometryIn(parent);
        return RaycastChildren(go, point, g, scroll is { IsActiveAndEnabled: true }) ?? RaycastGraphics(go, point, g);
    }

    private static GameObject? RaycastChildren(GameObject go, Vector2 point, in RectGeometry g, bool clips)
    {
        var children = go.Transform.Children;
        if (children.Count == 0) return null;
        if (clips && !g.Contains(point)) return null;
        // Last drawn first: later siblings lie on top.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastObject(children[i].GameObject, point, g);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? RaycastGraphics(GameObject go, Vector2 point, in RectGeometry g)
    {
        var components = go.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic && graphic.HitTest(point, g))
                return go;
        }
        return null;
    }
}
