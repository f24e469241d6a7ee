using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;
using Zarvo.Game.Settings;

namespace Zarvo.Game.UI;

/// <summary>
/// The time left for the shot as a two-part bar. It fills with the normalised time, blends from the normal to the
/// hurry colour and pulses faster and harder as time runs out; the pulse runs on scaled time, restarts during
/// the first tenth of every shot and stands still once the shot has run out.
/// </summary>
public sealed class ShotTimerWidget : Behaviour
{
    public Color normalStateColor = Color.White;
    public Color hurryStateColor = Color.Red;
    public AnimationCurve? frequencyOverTime;
    public AnimationCurve? ampOverTime;
    public AnimationCurve? colorOverTime;
    public AnimationCurve? waveCurve;
    public float bottomIndicatorIntensity = 1f;
    public Image? topIndicatorPart;
    public Image? bottomIndicatorPart;
    public Transform? root;

    [NonSerialized] private float _time;
    [NonSerialized] private float _period;

    /// <summary>Seconds of wave phase, within one period once a frame has run.</summary>
    public float Phase => _time;

    protected override void Awake()
    {
        _time = 0f;
        _period = waveCurve?.LastTime ?? 0f;
        if (!(_period > 0f)) Log.Error($"{nameof(ShotTimerWidget)} on '{Name}': the wave curve needs a last key after time 0; the bar does not pulse");
    }

    protected override void Update()
    {
        var t = ShotTimer.NormalizedTime;
        if (t > 0.9f) _time = 0f;
        var color = Color.Lerp(normalStateColor, hurryStateColor, Evaluate(colorOverTime, t));
        if (_period > 0f) _time -= _period * MathF.Truncate(_time / _period);
        var scale = Evaluate(ampOverTime, t) * (_period > 0f ? Evaluate(waveCurve, _time) : 0f) + 1f;
        if (t > 0f) _time += Time.DeltaTime * Evaluate(frequencyOverTime, t);

        if (topIndicatorPart.IsAlive())
        {
            topIndicatorPart.Color = color;
            topIndicatorPart.FillAmount = t;
        }
        if (bottomIndicatorPart.IsAlive())
        {
            var k = bottomIndicatorIntensity;
            bottomIndicatorPart.Color = new Color(color.R * k, color.G * k, color.B * k, color.A * k);
            bottomIndicatorPart.FillAmount = t;
        }
        // Reduced motion keeps the colour warning and drops the pulse.
        if (GameSettings.ReducedMotion) scale = 1f;
        if (root.IsAlive()) root.LocalScale = new Vector3(scale, scale, 1f);
    }

    private static float Evaluate(AnimationCurve? curve, float at) => curve?.Evaluate(at) ?? 0f;
}
