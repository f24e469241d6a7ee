namespace Zarvo.Engine;

/// <summary>
/// Clicks when a left press that began on it ends on it, unless the press turned into a drag (of a scroll view
/// around it, say). While pressed with the pointer on it, its target graphic takes <see cref="PressedColor"/>;
/// when not interactable, <see cref="DisabledColor"/>. The tint is kept apart from the graphic's own colour.
/// Listeners are run-time state: a clone starts with none.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    [NonSerialized] private bool _pressed;
    [NonSerialized] private bool _inside;

    [field: NonSerialized]
    public UiEvent OnClick { get; } = new();

    /// <summary>Raised for a click on any button, before its own listeners (the click sound listens here).</summary>
    public static event Action<Button>? AnyClicked;

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) _pressed = false;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by the button's state; the first graphic on the object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(value, _targetGraphic)) return;
            if (_targetGraphic.IsAlive()) _targetGraphic.StateTint = Color.White;
            _targetGraphic = value;
            ApplyTint();
        }
    }

    /// <summary>A press that began on the button is held and the pointer is on it.</summary>
    public bool IsPressed => _pressed && _inside;

    protected override void Awake()
    {
        _targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _pressed = false;
        _inside = false;
        ApplyTint();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !_interactable) return;
        _pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        _pressed = false;
        ApplyTint();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _inside = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _inside = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !_interactable || !IsActiveAndEnabled) return;
        Press();
    }

    /// <summary>Clicks the button from code or a key, as a pointer does: <see cref="AnyClicked"/>, then its own listeners.</summary>
    public void Press()
    {
        AnyClicked?.Invoke(this);
        OnClick.Invoke();
    }

    private void ApplyTint()
    {
        if (!_targetGraphic.IsAlive()) return;
        _targetGraphic.StateTint = !_interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
