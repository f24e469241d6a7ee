using System.Numerics;

namespace Zarvo.Engine;

/// <summary>
/// Turns the frame's pointer input into UI events, in Update. Canvases are hit tested from the top (highest draw
/// order first; among equals the one drawn last) and within a canvas from the last drawn graphic back; the first
/// active, enabled raycast-target graphic under the pointer is the hit. Each event goes to the nearest component on
/// the hit object or its parents that handles it (a Button, EventTrigger, ScrollView or any handler interface).
/// <para>
/// The mouse's three buttons and every finger are followed apart; touches take over from the mouse while any
/// finger is down. A press goes to its handler; the release goes to the same object, and a click follows when the
/// release is over the object that took the press and the press did not become a drag. A drag begins once the
/// pointer is <see cref="DragThreshold"/> pixels away from where it was pressed, if something above the pressed
/// object handles drags; it then takes the press (the button gets its release and no click).
/// Input is only read, never consumed: the game's own sampling still sees every press.
/// </para>
/// One event system runs a scene; a second one logs a warning and stays idle while the first is enabled.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private const int MouseButtons = 3;

    [NonSerialized] private readonly PointerEventData[] _mouse = new PointerEventData[MouseButtons];
    [NonSerialized] private readonly List<PointerEventData> _touches = new(10);
    [NonSerialized] private readonly Stack<PointerEventData> _touchPool = new(10);
    [NonSerialized] private readonly List<Canvas> _canvases = new(8);

    public EventSystem()
    {
        for (var i = 0; i < MouseButtons; i++)
            _mouse[i] = new PointerEventData { PointerId = -1 - i, Button = (MouseButton)i };
    }

    /// <summary>The running event system of the active scene, or null.</summary>
    public static EventSystem? Current { get; private set; }

    /// <summary>Screen pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether the mouse or any finger is over a UI element right now (tested at the moment of asking).</summary>
    public static bool IsPointerOverUI
    {
        get
        {
            var es = Current;
            if (es is null) return false;
            if (Input.MousePresent && es.Raycast(Input.MousePosition) is not null) return true;
            for (var i = 0; i < Input.TouchCount; i++)
            {
                if (es.Raycast(Input.GetTouch(i).Position) is not null) return true;
            }
            return false;
        }
    }

    protected override void OnEnable()
    {
        if (RunsElsewhere())
        {
            Log.Warning($"EventSystem on '{GameObject.Name}': '{Current!.GameObject.Name}' already runs the UI; this one stays idle.");
            return;
        }
        Current = this;
    }

    // Another enabled event system of the same scene has the input; one of another scene gives way.
    private bool RunsElsewhere()
        => !ReferenceEquals(Current, this) && Current.IsAlive() && Current.IsActiveAndEnabled
            && ReferenceEquals(Current.GameObject.Scene, GameObject.Scene);

    protected override void OnDisable()
    {
        // Pointers that were down end without a click.
        foreach (var p in _mouse) Cancel(p);
        foreach (var p in _touches) Cancel(p);
        _touches.Clear();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void Update()
    {
        if (RunsElsewhere()) return;
        // The one that ran before was disabled or destroyed, or belongs to a scene no longer played.
        Current = this;
        var touching = Input.TouchCount > 0 || _touches.Count > 0;
        ProcessTouches();
        if (!touching && Input.MousePresent) ProcessMouse();
    }

    /// <summary>The object the topmost raycast-target graphic under a screen point belongs to, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var hit = _canvases[i].Raycast(screenPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    // The scene's canvases from the top: highest draw order first, later registered first among equals.
    private void SortCanvases()
    {
        _canvases.Clear();
        var drawers = GameObject.Scene?.ScreenSpaceDrawers;
        if (drawers is null) return;
        for (var i = drawers.Count - 1; i >= 0; i--)
        {
            if (drawers[i] is not Canvas { IsActiveAndEnabled: true } canvas) continue;
            var at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].DrawOrder < canvas.DrawOrder) at--;
            _canvases.Insert(at, canvas);
        }
    }

    private void ProcessMouse()
    {
        var position = Input.MousePosition;
        var hit = Raycast(position);
        var left = _mouse[0];
        foreach (var p in _mouse)
        {
            if (p.IsPressed) continue;
            p.Delta = position - p.Position;
            p.Position = position;
        }
        UpdateHover(left, hit);
        for (var b = 0; b < MouseButtons; b++)
        {
            // A handler may have turned the event system off.
            if (!IsActiveAndEnabled) return;
            var p = _mouse[b];
            p.Hit = hit;
            // A tap key's press is no click at the pointer; the keyboard's own navigation presses the focused button.
            if (b == 0 && Input.PrimaryFromKeys && !p.IsPressed) continue;
            var down = Input.GetMouseButtonDown(b);
            var up = Input.GetMouseButtonUp(b);
            if (down && up && p.IsPressed)
            {
                // Released and pressed again since the last frame.
                Release(p, position, hit, click: true);
                Press(p, position, hit);
                continue;
            }
            if (down) Press(p, position, hit);
            if (p.IsPressed) Move(p, position);
            if (up && p.IsPressed) Release(p, position, hit, click: true);
        }
        var scroll = Input.MouseScrollDelta;
        if (scroll != 0f && hit is not null && IsActiveAndEnabled)
        {
            left.ScrollDelta = scroll;
            Send<IScrollHandler>(Find<IScrollHandler>(hit, EventTriggerType.Scroll), left, EventTriggerType.Scroll);
            left.ScrollDelta = 0f;
        }
    }

    private void ProcessTouches()
    {
        foreach (var p in _touches) p.SeenThisFrame = false;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            if (!IsActiveAndEnabled) return;
            var touch = Input.GetTouch(i);
            var p = FindTouch(touch.FingerId);
            var hit = Raycast(touch.Position);
            if (p is null)
            {
                // A finger first seen as ended pressed and lifted within one frame: a tap.
                if (touch.Phase == TouchPhase.Canceled) continue;
                p = _touchPool.Count > 0 ? _touchPool.Pop() : new PointerEventData();
                p.PointerId = touch.FingerId;
                p.IsTouch = true;
                p.Button = MouseButton.Left;
                _touches.Add(p);
                p.Position = touch.Position;
                p.Hit = hit;
                UpdateHover(p, hit);
                Press(p, touch.Position, hit);
            }
            else if (touch.Phase == TouchPhase.Began)
            {
                // A new touch with a finger id still held: the old one ended unseen.
                Release(p, p.Position, p.Hit, click: false);
                p.Hit = hit;
                UpdateHover(p, hit);
                Press(p, touch.Position, hit);
            }
            p.SeenThisFrame = true;
            p.Hit = hit;
            Move(p, touch.Position);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Release(p, touch.Position, hit, click: touch.Phase == TouchPhase.Ended);
                UpdateHover(p, null);
                p.SeenThisFrame = false;
            }
        }
        // Fingers that vanished without an end, and those that just ended, are let go.
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var p = _touches[i];
            if (p.SeenThisFrame) continue;
            Cancel(p);
            _touches.RemoveAt(i);
            _touchPool.Push(p);
        }
    }

    private PointerEventData? FindTouch(int fingerId)
    {
        foreach (var p in _touches)
        {
            if (p.PointerId == fingerId) return p;
        }
        return null;
    }

    private void UpdateHover(PointerEventData p, GameObject? hit)
    {
        var target = hit is null ? null : Find<IPointerEnterHandler>(hit, EventTriggerType.PointerEnter)
            ?? Find<IPointerExitHandler>(hit, EventTriggerType.PointerExit);
        if (ReferenceEquals(target, p.PointerEnter)) return;
        var old = p.PointerEnter;
        p.PointerEnter = target;
        if (old.IsAlive()) Send<IPointerExitHandler>(old, p, EventTriggerType.PointerExit);
        if (target is not null) Send<IPointerEnterHandler>(target, p, EventTriggerType.PointerEnter);
    }

    private void Press(PointerEventData p, Vector2 position, GameObject? hit)
    {
        p.ResetPress();
        p.IsPressed = true;
        p.EligibleForClick = true;
        p.Position = position;
        p.PressPosition = position;
        if (hit is null) return;
        var downTarget = Find<IPointerDownHandler>(hit, EventTriggerType.PointerDown);
        // Something that only clicks still takes the press, so that its click can follow.
        p.PointerPress = downTarget ?? Find<IPointerClickHandler>(hit, EventTriggerType.PointerClick);
        p.PointerDrag = Find<IDragHandler>(hit, EventTriggerType.Drag);
        if (downTarget is not null) Send<IPointerDownHandler>(downTarget, p, EventTriggerType.PointerDown);
    }

    private void Move(PointerEventData p, Vector2 position)
    {
        p.Delta = position - p.Position;
        p.Position = position;
        if (!p.IsPressed || !p.PointerDrag.IsAlive()) return;
        if (!p.IsDragging && Vector2.Distance(position, p.PressPosition) >= DragThreshold)
        {
            p.IsDragging = true;
            // The whole way since the press counts as the first drag step.
            p.Delta = position - p.PressPosition;
            Send<IBeginDragHandler>(p.PointerDrag, p, EventTriggerType.BeginDrag);
            if (!ReferenceEquals(p.PointerPress, p.PointerDrag))
            {
                if (p.PointerPress.IsAlive()) Send<IPointerUpHandler>(p.PointerPress, p, EventTriggerType.PointerUp);
                p.PointerPress = null;
            }
            p.EligibleForClick = false;
        }
        if (p.IsDragging && p.Delta != Vector2.Zero) Send<IDragHandler>(p.PointerDrag, p, EventTriggerType.Drag);
    }

    private void Release(PointerEventData p, Vector2 position, GameObject? hit, bool click)
    {
        Move(p, position);
        var pressed = p.PointerPress;
        if (pressed.IsAlive())
        {
            Send<IPointerUpHandler>(pressed, p, EventTriggerType.PointerUp);
            var clickTarget = hit is null ? null : Find<IPointerClickHandler>(hit, EventTriggerType.PointerClick);
            if (click && p.EligibleForClick && ReferenceEquals(clickTarget, pressed))
                Send<IPointerClickHandler>(pressed, p, EventTriggerType.PointerClick);
        }
        if (p.IsDragging && p.PointerDrag.IsAlive()) Send<IEndDragHandler>(p.PointerDrag, p, EventTriggerType.EndDrag);
        p.ResetPress();
    }

    private void Cancel(PointerEventData p)
    {
        if (p.IsPressed) Release(p, p.Position, null, click: false);
        if (p.PointerEnter.IsAlive()) Send<IPointerExitHandler>(p.PointerEnter, p, EventTriggerType.PointerExit);
        p.PointerEnter = null;
        p.Hit = null;
    }

    // The nearest object from the hit upwards with an enabled handler of this kind.
    private static GameObject? Find<T>(GameObject hit, EventTriggerType kind) where T : class
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (HandlerOn<T>(t.GameObject, kind) is not null) return t.GameObject;
        }
        return null;
    }

    private static T? HandlerOn<T>(GameObject go, EventTriggerType kind) where T : class
    {
        if (!go.ActiveInHierarchy) return null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || components[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            if (b is EventTrigger trigger && !trigger.Handles(kind)) continue;
            return handler;
        }
        return null;
    }

    private static void Send<T>(GameObject? target, PointerEventData p, EventTriggerType kind) where T : class
    {
        if (!target.IsAlive()) return;
        var handler = HandlerOn<T>(target, kind);
        if (handler is null) return;
        try
        {
            switch (kind)
            {
                case EventTriggerType.PointerEnter: ((IPointerEnterHandler)handler).OnPointerEnter(p); break;
                case EventTriggerType.PointerExit: ((IPointerExitHandler)handler).OnPointerExit(p); break;
                case EventTriggerType.PointerDown: ((IPointerDownHandler)handler).OnPointerDown(p); break;
                case EventTriggerType.PointerUp: ((IPointerUpHandler)handler).OnPointerUp(p); break;
                case EventTriggerType.PointerClick: ((IPointerClickHandler)handler).OnPointerClick(p); break;
                case EventTriggerType.BeginDrag: ((IBeginDragHandler)handler).OnBeginDrag(p); break;
                case EventTriggerType.Drag: ((IDragHandler)handler).OnDrag(p); break;
                case EventTriggerType.EndDrag: ((IEndDragHandler)handler).OnEndDrag(p); break;
                case EventTriggerType.Scroll: ((IScrollHandler)handler).OnScroll(p); break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"{handler.GetType().Name}.{kind} on '{target.Name}' threw: {ex}");
        }
    }
}
