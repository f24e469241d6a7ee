using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// Something a canvas draws in an element's rectangle: an image or a label. <see cref="Color"/> is the authored
/// tint that animations drive; a button's state tint is kept apart and multiplied in when drawing.
/// A graphic adds a RectTransform to its object when it wakes without one.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer hit tests see this graphic (and so block what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The state tint a button puts on its target graphic; white when no button drives it.</summary>
    [field: NonSerialized]
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color DrawColor => Color * StateTint;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    /// <summary>Draws into the element's geometry; called by the canvas in hierarchy order.</summary>
    protected abstract void OnDraw(IDrawContext context, in RectGeometry geometry);

    /// <summary>Whether a screen point hits the graphic; the whole rectangle by default.</summary>
    protected virtual bool IsHit(Vector2 screenPoint, in RectGeometry geometry) => geometry.Contains(screenPoint);

    internal void DrawInto(IDrawContext context, in RectGeometry geometry) => OnDraw(context, geometry);

    internal bool HitTest(Vector2 screenPoint, in RectGeometry geometry) => IsHit(screenPoint, geometry);
}
