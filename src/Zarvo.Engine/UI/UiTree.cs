using System.Numerics;

namespace Zarvo.Engine;

/// <summary>How UI objects nest: the geometry an object takes from its parent, and which objects clip their children.</summary>
internal static class UiTree
{
    /// <summary>
    /// The geometry of <paramref name="go"/> given its parent's. An object without a RectTransform takes its
    /// parent's rectangle unchanged; a canvas always covers the window.
    /// </summary>
    public static RectGeometry GeometryOf(GameObject go, in RectGeometry parent)
    {
        var rt = go.GetComponent<RectTransform>();
        return rt is null ? parent : rt.GeometryIn(parent);
    }

    /// <summary>The geometry of an object found by walking up to its canvas (for queries outside the draw pass).</summary>
    public static RectGeometry GeometryOf(GameObject go)
    {
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null) return canvas.Geometry;
        var parent = go.Transform.Parent;
        var parentGeometry = parent is null ? WindowGeometry : GeometryOf(parent.GameObject);
        return GeometryOf(go, parentGeometry);
    }

    /// <summary>The nearest canvas at or above an object, or null.</summary>
    public static Canvas? CanvasOf(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }

    public static bool ClipsChildren(GameObject go) => go.GetComponent<ScrollView>() is { IsActiveAndEnabled: true };

    // Elements outside every canvas lay out against the window at one pixel a unit.
    private static RectGeometry WindowGeometry
        => new(new Matrix3x2(1f, 0f, 0f, -1f, 0f, Screen.Height), new System.Drawing.RectangleF(0f, 0f, Screen.Width, Screen.Height));
}
