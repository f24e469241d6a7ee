using Zarvo.Engine;

namespace Zarvo.Game.UI;

/// <summary>
/// Keeps the buttons of a screen or dialog from taking presses for a short grace time after it comes up, shown by
/// the buttons fading in. A tap meant for the ball that lands just as a match ends, or a pointer still held from
/// the match, would otherwise press whatever button appeared under it. The grace runs on real time, so it is the
/// same in slow motion, and it lasts until a press that began before it ends.
/// </summary>
public sealed class ButtonsFadeIn : Behaviour
{
    /// <summary>Seconds of real time before the buttons take presses.</summary>
    public float graceTime = 0.6f;

    /// <summary>The buttons held back; their graphics (and their children's) fade in.</summary>
    public Button[] buttons = [];

    [NonSerialized] private Graphic[] _graphics = [];
    [NonSerialized] private Color[] _colors = [];
    [NonSerialized] private double _shownAt;
    [NonSerialized] private bool _waiting;

    /// <summary>The buttons are still held back.</summary>
    public bool IsWaiting => _waiting;

    // The buttons are set after the component is added: gathered at the first showing.
    private void Gather()
    {
        var graphics = new List<Graphic>();
        foreach (var button in buttons)
        {
            if (button.IsAlive()) graphics.AddRange(button.GetComponentsInChildren<Graphic>(includeInactive: true));
        }
        _graphics = [.. graphics];
        _colors = new Color[_graphics.Length];
    }

    protected override void OnEnable()
    {
        if (_graphics.Length == 0 && buttons.Length > 0) Gather();
        _shownAt = Time.RealtimeAsDouble;
        _waiting = true;
        for (var i = 0; i < _graphics.Length; i++) _colors[i] = _graphics[i].Color;
        SetInteractable(false);
        Fade(0f);
    }

    protected override void OnDisable()
    {
        if (_waiting) Finish();
    }

    protected override void Update()
    {
        if (!_waiting) return;
        var t = graceTime > 0f ? (float)((Time.RealtimeAsDouble - _shownAt) / graceTime) : 1f;
        if (t < 1f || PointerHeld())
        {
            Fade(Math.Clamp(t, 0f, 1f));
            return;
        }
        Finish();
    }

    private void Finish()
    {
        _waiting = false;
        Fade(1f);
        SetInteractable(true);
    }

    // Also the frame of the release, so the click that the release makes is not taken either.
    private static bool PointerHeld()
    {
        if (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)) return true;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            if (Input.GetTouch(i).Phase is not TouchPhase.Canceled) return true;
        }
        return false;
    }

    private void SetInteractable(bool value)
    {
        foreach (var button in buttons)
        {
            if (button.IsAlive()) button.Interactable = value;
        }
    }

    private void Fade(float alpha)
    {
        for (var i = 0; i < _graphics.Length; i++)
        {
            if (!_graphics[i].IsAlive()) continue;
            var c = _colors[i];
            _graphics[i].Color = c.WithAlpha(c.A * alpha);
        }
    }
}
