using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// A vertical scroll view: its own rectangle is the viewport, which clips its children when drawn and hit tested,
/// and <see cref="Content"/> (a descendant) moves up and down inside it. The wheel and dragging scroll it; the
/// content stays within the viewport (no overshoot), and its top edge stays at the viewport's top when it is
/// shorter. A drag that goes beyond the event system's threshold takes the press away from the button under the
/// pointer, so it does not click. Unscaled time drives the glide after a drag, so a paused match does not stop it.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [NonSerialized] private float _velocity;
    [NonSerialized] private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>Canvas units moved by one step of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Whether the content glides on after a drag.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>How far the content's top lies above the viewport's top, in the viewport's units: 0 at the top.</summary>
    public float ScrollPosition
    {
        get
        {
            Measure(out var top, out _, out var viewTop, out _);
            return top - viewTop;
        }
        set => MoveContent(Math.Clamp(value, 0f, MaxScrollPosition) - ScrollPosition);
    }

    /// <summary>The largest <see cref="ScrollPosition"/>: how much taller the content is than the viewport.</summary>
    public float MaxScrollPosition
    {
        get
        {
            Measure(out var top, out var bottom, out var viewTop, out var viewBottom);
            return MathF.Max(0f, top - bottom - (viewTop - viewBottom));
        }
    }

    /// <summary>1 with the content's top shown, 0 with its bottom shown.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var max = MaxScrollPosition;
            return max <= 0f ? 1f : 1f - ScrollPosition / max;
        }
        set => ScrollPosition = (1f - Math.Clamp(value, 0f, 1f)) * MaxScrollPosition;
    }

    /// <summary>The glide speed in viewport units a second; positive moves the content up.</summary>
    public float Velocity => _velocity;

    public void StopMovement() => _velocity = 0f;

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = 0f;
    }

    protected override void LateUpdate()
    {
        if (!Content.IsAlive()) return;
        var dt = Time.UnscaledDeltaTime;
        if (!_dragging && _velocity != 0f && dt > 0f)
        {
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(_velocity) < 1f) _velocity = 0f;
            if (!Inertia) _velocity = 0f;
            ScrollBy(_velocity * dt);
        }
        // The content may have grown or shrunk (a layout): keep it in range.
        Clamp();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Content.IsAlive()) return;
        var moved = ScreenToViewDelta(eventData.Delta).Y;
        ScrollBy(moved);
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f) _velocity = Inertia ? moved / dt : 0f;
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!Content.IsAlive()) return;
        _velocity = 0f;
        // The wheel turned away from the user shows what lies above.
        ScrollBy(-eventData.ScrollDelta * ScrollSensitivity);
    }

    /// <summary>Moves the content up by <paramref name="amount"/> viewport units, within range.</summary>
    public void ScrollBy(float amount)
    {
        var now = ScrollPosition;
        var target = Math.Clamp(now + amount, 0f, MaxScrollPosition);
        if (target != now + amount) _velocity = 0f;
        MoveContent(target - now);
    }

    private void Clamp()
    {
        var now = ScrollPosition;
        var target = Math.Clamp(now, 0f, MaxScrollPosition);
        if (target != now) MoveContent(target - now);
    }

    // The content's and the viewport's top and bottom edges in the viewport's own space.
    private void Measure(out float top, out float bottom, out float viewTop, out float viewBottom)
    {
        var view = UiTree.GeometryOf(GameObject);
        var vr = view.LocalRect;
        viewBottom = vr.Y;
        viewTop = vr.Y + vr.Height;
        if (!Content.IsAlive() || !Matrix3x2.Invert(view.LocalToScreen, out var screenToView))
        {
            top = viewTop;
            bottom = viewBottom;
            return;
        }
        var content = UiTree.GeometryOf(Content.GameObject);
        var toView = content.LocalToScreen * screenToView;
        var cr = content.LocalRect;
        top = float.NegativeInfinity;
        bottom = float.PositiveInfinity;
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector2(i is 1 or 2 ? cr.Right : cr.X, i >= 2 ? cr.Bottom : cr.Y);
            var y = Vector2.Transform(corner, toView).Y;
            top = MathF.Max(top, y);
            bottom = MathF.Min(bottom, y);
        }
    }

    // Moves the content by a vertical amount given in viewport units, through the space of the content's parent.
    private void MoveContent(float amount)
    {
        if (amount == 0f || !Content.IsAlive()) return;
        var parent = Content.Transform.Parent;
        if (parent is null) return;
        var view = UiTree.GeometryOf(GameObject);
        var parentGeometry = UiTree.GeometryOf(parent.GameObject);
        if (!Matrix3x2.Invert(parentGeometry.LocalToScreen, out var screenToParent)) return;
        var screen = Vector2.TransformNormal(new Vector2(0f, amount), view.LocalToScreen);
        var inParent = Vector2.TransformNormal(screen, screenToParent);
        Content.AnchoredPosition += inParent;
    }

    private Vector2 ScreenToViewDelta(Vector2 screenDelta)
    {
        var view = UiTree.GeometryOf(GameObject);
        return Matrix3x2.Invert(view.LocalToScreen, out var screenToView)
            ? Vector2.TransformNormal(screenDelta, screenToView)
            : Vector2.Zero;
    }
}
