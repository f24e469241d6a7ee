using System.Globalization;
using Zarvo.Engine;

namespace Zarvo.Game.UI;

/// <summary>
/// A corner of figures for the developer: frames per second, the frame time and the launch time. F3 shows and
/// hides it; the desktop's --debug shows it from the start. The figures are rewritten a few times a second, and
/// only while it is shown, so steady play with it hidden makes no texts.
/// </summary>
public sealed class DebugOverlay : Behaviour
{
    private const float RefreshSeconds = 0.25f;

    /// <summary>The overlay's panel; shown or hidden as a whole.</summary>
    public GameObject? panel;

    /// <summary>Frames per second and frame time.</summary>
    public Label? frameLabel;

    /// <summary>Whether the panel is up now.</summary>
    public bool IsShown => panel.IsAlive() && panel.ActiveSelf;

    [NonSerialized] private float _sinceRefresh;
    [NonSerialized] private float _timeSum;
    [NonSerialized] private int _frames;

    public void SetShown(bool shown)
    {
        if (panel.IsAlive() && panel.ActiveSelf != shown) panel.SetActive(shown);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F3)) SetShown(!IsShown);
        if (!IsShown) return;
        // Unscaled, so pause and slow motion show the real pace of the frames.
        _timeSum += Time.UnscaledDeltaTime;
        _frames++;
        _sinceRefresh += Time.UnscaledDeltaTime;
        if (_sinceRefresh < RefreshSeconds && frameLabel.IsAlive() && frameLabel.Text.Length > 0) return;
        var mean = _frames > 0 ? _timeSum / _frames : 0f;
        if (frameLabel.IsAlive())
        {
            frameLabel.Text = string.Create(CultureInfo.InvariantCulture,
                $"{(mean > 0f ? 1f / mean : 0f):0} fps  {mean * 1000f:0.0} ms");
        }
        _sinceRefresh = 0f;
        _timeSum = 0f;
        _frames = 0;
    }
}
