using Zarvo.Engine;

namespace Zarvo.Game.UI;

/// <summary>
/// Shows "3", "2", "1" in turn, each for <see cref="secondsPerCount"/> of real time (the game stands at time scale
/// 0 meanwhile), then hides and calls back once: the player sees the ball again before it moves.
/// </summary>
public sealed class ResumeCountdown : Behaviour
{
    public Label? label;

    public float secondsPerCount = 0.5f;

    private static readonly string[] _counts = ["1", "2", "3"];

    [NonSerialized] private Action? _onDone;
    [NonSerialized] private float _left;
    [NonSerialized] private int _shown = -1;

    /// <summary>The count is on screen.</summary>
    public bool IsRunning => _onDone is not null;

    /// <summary>Starts the count; <paramref name="onDone"/> runs when it ends (a count already running is replaced).</summary>
    public void Begin(Action onDone)
    {
        _onDone = onDone;
        _left = secondsPerCount * _counts.Length;
        _shown = -1;
        GameObject.SetActive(true);
        Show();
    }

    /// <summary>Stops the count without calling back.</summary>
    public void Cancel()
    {
        _onDone = null;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_onDone is null) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left > 0f)
        {
            Show();
            return;
        }
        var done = _onDone;
        Cancel();
        done();
    }

    private void Show()
    {
        var index = Math.Clamp((int)MathF.Ceiling(_left / MathF.Max(secondsPerCount, 1e-3f)) - 1, 0, _counts.Length - 1);
        if (index == _shown || !label.IsAlive()) return;
        _shown = index;
        label.Text = _counts[index];
    }
}
