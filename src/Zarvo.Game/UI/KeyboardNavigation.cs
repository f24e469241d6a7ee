using Zarvo.Engine;

namespace Zarvo.Game.UI;

/// <summary>
/// Lets the keyboard press a screen's or dialog's buttons: the arrows and Tab move the focus between the usable
/// buttons (active and interactable), Enter and Space press the focused one, Escape presses the back button.
/// Only the navigator enabled last has the keys, so a dialog takes them from the screen under it and gives them
/// back when it closes; a key pressed in the frame a navigator comes up is left to whoever had the keys before.
/// The focus mark shows once the keyboard is used and hides again at the next mouse press.
/// </summary>
public sealed class KeyboardNavigation : Behaviour
{
    /// <summary>The buttons in focus order.</summary>
    public Button[] buttons = [];

    /// <summary>Marks shown over the focused button, one per entry of <see cref="buttons"/> (may be null).</summary>
    public GameObject?[] focusMarks = [];

    /// <summary>Focused when the navigator comes up; the first usable button when not set.</summary>
    public Button? defaultButton;

    /// <summary>Pressed by Escape; nothing when not set.</summary>
    public Button? backButton;

    private static readonly List<KeyboardNavigation> _withKeys = [];
    private static bool _keyboardInUse;

    [NonSerialized] private int _focused = -1;
    [NonSerialized] private int _enabledFrame = -1;

    /// <summary>The focused button, or null when none of the buttons can be used.</summary>
    public Button? Focused
    {
        get
        {
            if (IsActiveAndEnabled) EnsureFocus();
            return IsUsable(_focused) ? buttons[_focused] : null;
        }
    }

    /// <summary>Whether this navigator has the keys.</summary>
    public bool HasKeys => _withKeys.Count > 0 && ReferenceEquals(_withKeys[^1], this);

    protected override void OnEnable()
    {
        _withKeys.Remove(this);
        _withKeys.Add(this);
        _enabledFrame = Time.FrameCount;
        // The buttons may come up later in the same activation; the focus is settled in the first update.
        _focused = -1;
        ShowMarks();
    }

    protected override void OnDisable()
    {
        _withKeys.Remove(this);
        _focused = -1;
        ShowMarks();
    }

    protected override void Update()
    {
        // The desktop host turns Space and Enter into a left press too; only a real click leaves keyboard mode.
        if (Input.GetMouseButtonDown(0) && !Input.GetKeyDown(Key.Space) && !Input.GetKeyDown(Key.Enter)) _keyboardInUse = false;
        EnsureFocus();
        if (!HasKeys || Time.FrameCount == _enabledFrame) return;

        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Tab)) Move(1);
        else if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Up)) Move(-1);
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) Press(Focused);
        else if (Input.GetKeyDown(Key.Escape)) Press(backButton);
    }

    protected override void LateUpdate() => ShowMarks();

    // Keeps the focus on a usable button: the default one first, else the next one along.
    private void EnsureFocus()
    {
        if (IsUsable(_focused)) return;
        var preferred = Array.IndexOf(buttons, defaultButton);
        _focused = _focused < 0 && IsUsable(preferred) ? preferred : Step(_focused, 1);
    }

    private void Move(int direction)
    {
        // The first key only shows where the focus is.
        var wasShown = IsMarkShown();
        _keyboardInUse = true;
        if (!wasShown) return;
        var next = Step(_focused, direction);
        if (next >= 0) _focused = next;
    }

    private void Press(Button? button)
    {
        if (!button.IsAlive() || !button.Interactable || !button.IsActiveAndEnabled) return;
        // On the desktop the same key is also a click at the mouse: a button under the mouse takes that one.
        if (Input.MousePresent && ButtonUnderMouse() is not null) return;
        _keyboardInUse = true;
        button.Press();
    }

    // The next usable button from index in the given direction, wrapping around; -1 when there is none.
    private int Step(int from, int direction)
    {
        var n = buttons.Length;
        for (var k = 1; k <= n; k++)
        {
            var i = ((from + direction * k) % n + n) % n;
            if (IsUsable(i)) return i;
        }
        return -1;
    }

    private bool IsUsable(int i)
        => i >= 0 && i < buttons.Length && buttons[i].IsAlive() && buttons[i].Interactable && buttons[i].IsActiveAndEnabled;

    private static Button? ButtonUnderMouse()
    {
        var hit = EventSystem.Current?.Raycast(Input.MousePosition);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true } button) return button;
        }
        return null;
    }

    private bool IsMarkShown() => _keyboardInUse && HasKeys && IsUsable(_focused);

    private void ShowMarks()
    {
        var shown = IsMarkShown() ? _focused : -1;
        for (var i = 0; i < focusMarks.Length; i++)
        {
            var mark = focusMarks[i];
            if (mark.IsAlive() && mark.ActiveSelf != (i == shown)) mark.SetActive(i == shown);
        }
    }
}
