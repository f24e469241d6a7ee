using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Settings;

/// <summary>
/// Frames per second in a corner while the setting is on: counted over each half second of real time, so a
/// pause or slow motion does not bend it. Shows and hides its label as the setting changes.
/// </summary>
public sealed class FrameRateCounter : Behaviour
{
    /// <summary>Seconds of real time each shown figure counts over.</summary>
    public const float Window = 0.5f;

    public Label? label;
    public GameObject? shown;

    [NonSerialized] private int _frames;
    [NonSerialized] private float _seconds;
    [NonSerialized] private int _rate = -1;

    /// <summary>The last figure shown; -1 before the first.</summary>
    public int Rate => _rate;

    protected override void OnEnable()
    {
        GameSettings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => GameSettings.Changed -= Refresh;

    protected override void Update()
    {
        if (!GameSettings.ShowFrameRate) return;
        _frames++;
        _seconds += Time.UnscaledDeltaTime;
        if (_seconds < Window) return;
        _rate = (int)MathF.Round(_frames / _seconds);
        _frames = 0;
        _seconds = 0f;
        if (label.IsAlive()) label.Text = FastIntToString.Convert(_rate);
    }

    private void Refresh()
    {
        var on = GameSettings.ShowFrameRate;
        if (shown.IsAlive() && shown.ActiveSelf != on) shown.SetActive(on);
        if (on) return;
        _frames = 0;
        _seconds = 0f;
    }
}
