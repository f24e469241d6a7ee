using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.UI;

/// <summary>
/// Announces stars won: "+N" pops up large over <see cref="source"/>, then the star pictures fly from there to
/// <see cref="target"/> (the star counter) one after another and the counter gives a little bump as each lands.
/// Runs on real time, so it plays the same over a paused game. The pictures are made once; nothing is allocated
/// while it plays (each amount's text is made the first time it is shown).
/// </summary>
public sealed class RewardFlight : Behaviour
{
    /// <summary>Shows "+N"; its object is scaled and faded.</summary>
    public Label? amountLabel;

    /// <summary>The flying stars, children of this object (its rectangle centred on its parent's).</summary>
    public RectTransform[] stars = [];

    /// <summary>Where the announcement shows and the stars leave from.</summary>
    public RectTransform? source;

    /// <summary>Where the stars go: the star counter, which bumps as they land.</summary>
    public RectTransform? target;

    public float amountSeconds = 1.6f;
    public float starDelay = 0.35f;
    public float starStagger = 0.07f;
    public float starFlight = 0.55f;

    [NonSerialized] private float _time = -1f;
    [NonSerialized] private Vector2 _from;
    [NonSerialized] private Vector2 _to;
    [NonSerialized] private RectTransform? _rect;

    /// <summary>The announcement is on screen.</summary>
    public bool IsPlaying => _time >= 0f;

    /// <summary>The last amount announced, as shown ("+50").</summary>
    public string Shown => amountLabel?.Text ?? "";

    /// <summary>Seconds the whole announcement lasts.</summary>
    public float Duration => MathF.Max(amountSeconds, starDelay + starStagger * stars.Length + starFlight);

    /// <summary>Shows "+amount" and sends the stars to the counter.</summary>
    public void Play(int amount)
    {
        if (amountLabel.IsAlive()) amountLabel.Text = FastIntToString.WithPlus(amount);
        _time = 0f;
        GameObject.SetActive(true);
        _rect ??= GetComponent<RectTransform>();
        _from = LocalCentre(source);
        _to = LocalCentre(target);
        Apply();
    }

    protected override void OnDisable()
    {
        _time = -1f;
        if (target.IsAlive()) target.Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        if (_time < 0f) return;
        _time += Time.UnscaledDeltaTime;
        if (_time >= Duration)
        {
            GameObject.SetActive(false);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        if (amountLabel.IsAlive())
        {
            var a = _time / amountSeconds;
            var scale = a < 0.15f ? 0.4f + a / 0.15f * 1.0f : MathF.Max(1f, 1.4f - (a - 0.15f) * 2f);
            var t = amountLabel.Transform.Parent ?? amountLabel.Transform;
            t.LocalScale = new Vector3(scale, scale, 1f);
            t.LocalPosition = new Vector3(_from.X, _from.Y + 40f * MathF.Min(1f, a), 0f);
            amountLabel.Color = amountLabel.Color.WithAlpha(a < 0.7f ? 1f : Math.Clamp((1f - a) / 0.3f, 0f, 1f));
        }
        var bump = 0f;
        for (var i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (!star.IsAlive()) continue;
            var s = (_time - starDelay - i * starStagger) / starFlight;
            var flying = s is >= 0f and < 1f;
            if (star.GameObject.ActiveSelf != flying) star.GameObject.SetActive(flying);
            if (s >= 1f && s < 1f + 0.15f / starFlight) bump = MathF.Max(bump, 1f - (s - 1f) * starFlight / 0.15f);
            if (!flying) continue;
            var e = s * s * (3f - 2f * s);
            // A little arc to the side, different for every star.
            var side = (i % 2 == 0 ? 1f : -1f) * (30f + 12f * (i % 3));
            var p = Vector2.Lerp(_from, _to, e) + new Vector2(side, 0f) * MathF.Sin(MathF.PI * s);
            star.AnchoredPosition = p;
            var size = 1.1f - 0.4f * e;
            star.Transform.LocalScale = new Vector3(size, size, 1f);
        }
        if (target.IsAlive())
        {
            var k = 1f + 0.18f * bump;
            target.Transform.LocalScale = new Vector3(k, k, 1f);
        }
    }

    // The centre of another element in this object's own units (its rectangle centred on its parent's).
    private Vector2 LocalCentre(RectTransform? other)
    {
        if (!other.IsAlive() || _rect is null) return Vector2.Zero;
        var r = other.GetScreenRect();
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        return Matrix3x2.Invert(_rect.LocalToScreen, out var toLocal) ? Vector2.Transform(centre, toLocal) : Vector2.Zero;
    }
}
