using Zarvo.Engine;

namespace Zarvo.Game.UI;

/// <summary>
/// Lets the keyboard press a screen's or dialog's buttons: the arrows move the focus to the nearest usable button
/// (active and interactable) that way on screen, stopping at the edges; Tab goes through them in order and wraps; Enter and Space press the focused one, Escape presses the back button. Buttons made at run time under
/// <see cref="moreButtonsUnder"/> (ball cards, the gift) take part too, marked by <see cref="focusRing"/>.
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

    /// <summary>Where buttons made at run time lie (after the listed ones in Tab order); may be left empty.</summary>
    public Transform? moreButtonsUnder;

    /// <summary>A mark laid over a focused button that has none of its own; may be left empty.</summary>
    public RectTransform? focusRing;

    [NonSerialized] private readonly List<Button> _all = [];
    [NonSerialized] private readonly List<GameObject?> _marks = [];
    [NonSerialized] private readonly List<Button> _found = [];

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
            return IsUsable(_focused) ? _all[_focused] : null;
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
        Gather();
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
        // The desktop host turns Space and Enter into a left press too, marked as theirs; only a real click leaves
        // keyboard mode.
        if (Input.GetMouseButtonDown(0) && !Input.PrimaryFromKeys) _keyboardInUse = false;
        EnsureFocus();
        if (!HasKeys || Time.FrameCount == _enabledFrame) return;

        if (Input.GetKeyDown(Key.Tab)) Move(0f, 0f, 1);
        else if (Input.GetKeyDown(Key.Down)) Move(0f, 1f, 0);
        else if (Input.GetKeyDown(Key.Up)) Move(0f, -1f, 0);
        else if (Input.GetKeyDown(Key.Right)) Move(1f, 0f, 0);
        else if (Input.GetKeyDown(Key.Left)) Move(-1f, 0f, 0);
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) Press(Focused);
        else if (Input.GetKeyDown(Key.Escape)) Press(backButton);
    }

    protected override void LateUpdate() => ShowMarks();

    // Keeps the focus on a usable button: the default one first, else the next one along.
    private void EnsureFocus()
    {
        if (IsUsable(_focused)) return;
        var preferred = defaultButton is null ? -1 : _all.IndexOf(defaultButton);
        _focused = _focused < 0 && IsUsable(preferred) ? preferred : Step(_focused, 1);
    }

    // An arrow (dx, dy on screen, y down) or a Tab step (order 1 or -1).
    private void Move(float dx, float dy, int order)
    {
        // Run-time buttons may have come or gone since the last key.
        var current = Focused;
        Gather();
        _focused = current is null ? -1 : _all.IndexOf(current);
        EnsureFocus();
        // The first key only shows where the focus is.
        var wasShown = IsMarkShown();
        _keyboardInUse = true;
        if (!wasShown) return;
        var next = order != 0 ? Step(_focused, order) : Nearest(_focused, dx, dy);
        if (next < 0) return;
        _focused = next;
        Reveal(_all[next]);
    }

    // A focused button in a scroll view (a ball card low in the grid) is scrolled into sight.
    private static void Reveal(Button button)
    {
        ScrollView? scroll = null;
        for (var t = button.Transform.Parent; t is not null && scroll is null; t = t.Parent) scroll = t.GetComponent<ScrollView>();
        var view = scroll?.GetComponent<RectTransform>();
        var own = button.GetComponent<RectTransform>();
        if (scroll is null || view is null || own is null) return;
        var v = view.GetScreenRect();
        var b = own.GetScreenRect();
        var perUnit = System.Numerics.Vector2.TransformNormal(System.Numerics.Vector2.UnitY, view.LocalToScreen).Length();
        if (perUnit <= 0f) return;
        if (b.Bottom > v.Bottom) scroll.ScrollBy((b.Bottom - v.Bottom) / perUnit);
        else if (b.Top < v.Top) scroll.ScrollBy(-(v.Top - b.Top) / perUnit);
    }

    // The usable button nearest to the focused one in a direction; its distance sideways counts double. -1: none.
    private int Nearest(int from, float dx, float dy)
    {
        if (!IsUsable(from)) return -1;
        var origin = Centre(_all[from]);
        var best = -1;
        var bestScore = float.PositiveInfinity;
        for (var i = 0; i < _all.Count; i++)
        {
            if (i == from || !IsUsable(i)) continue;
            var d = Centre(_all[i]) - origin;
            var along = d.X * dx + d.Y * dy;
            if (along < 1f) continue;
            var across = MathF.Abs(d.X * dy - d.Y * dx);
            // Sideways moves keep to the row they are on: a button must be more across than up or down.
            if (across > along * 2.5f) continue;
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private static System.Numerics.Vector2 Centre(Button button)
    {
        var rect = button.GetComponent<RectTransform>()?.GetScreenRect() ?? default;
        return new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }

    // The listed buttons with their marks, then the ones made at run time with none.
    private void Gather()
    {
        _all.Clear();
        _marks.Clear();
        for (var i = 0; i < buttons.Length; i++)
        {
            _all.Add(buttons[i]);
            _marks.Add(i < focusMarks.Length ? focusMarks[i] : null);
        }
        if (!moreButtonsUnder.IsAlive()) return;
        _found.Clear();
        moreButtonsUnder.GameObject.GetComponentsInChildren(includeInactive: false, _found);
        foreach (var b in _found)
        {
            if (_all.Contains(b)) continue;
            _all.Add(b);
            _marks.Add(null);
        }
    }

    // The keys are no click at the mouse (the desktop marks their tap as the keys'), wherever it rests: the focused
    // button takes them.
    private void Press(Button? button)
    {
        if (!button.IsAlive() || !button.Interactable || !button.IsActiveAndEnabled) return;
        _keyboardInUse = true;
        button.Press();
    }

    // The next usable button from index in the given direction, wrapping around; -1 when there is none.
    private int Step(int from, int direction)
    {
        var n = _all.Count;
        for (var k = 1; k <= n; k++)
        {
            var i = ((from + direction * k) % n + n) % n;
            if (IsUsable(i)) return i;
        }
        return -1;
    }

    private bool IsUsable(int i)
        => i >= 0 && i < _all.Count && _all[i].IsAlive() && _all[i].Interactable && _all[i].IsActiveAndEnabled;

    private bool IsMarkShown() => _keyboardInUse && HasKeys && IsUsable(_focused);

    private void ShowMarks()
    {
        var shown = IsMarkShown() ? _focused : -1;
        for (var i = 0; i < _marks.Count; i++)
        {
            var mark = _marks[i];
            if (mark.IsAlive() && mark.ActiveSelf != (i == shown)) mark.SetActive(i == shown);
        }
        if (!focusRing.IsAlive()) return;
        var ringOn = shown >= 0 && shown < _marks.Count && _marks[shown] is null;
        if (ringOn && !ReferenceEquals(focusRing.Transform.Parent, _all[shown].Transform))
        {
            // Drawn over the button, as its own mark would be.
            focusRing.Transform.SetParent(_all[shown].Transform, worldPositionStays: false);
            focusRing.Transform.SetAsLastSibling();
        }
        if (focusRing.GameObject.ActiveSelf != ringOn) focusRing.GameObject.SetActive(ringOn);
    }
}
