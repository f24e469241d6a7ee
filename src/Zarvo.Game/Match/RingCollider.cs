using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Match;

/// <summary>
/// Sits on a basket's ring collider and tilts the basket when the ball lands on the ring hard enough: a hit close
/// to the pivot inclines the whole basket, a hit far from it inclines the ring, or both when it is harder still.
/// The falling speed is the ball's velocity as it entered the physics step of the contact, before the bounce.
/// </summary>
public sealed class RingCollider : Behaviour
{
    public static readonly int Hash_InclineBasket = Animator.StringToHash("incline_basket");
    public static readonly int Hash_InclineRing = Animator.StringToHash("incline_ring");
    public static readonly int Hash_InclineBoth = Animator.StringToHash("incline_both");

    /// <summary>The reference point of the incline.</summary>
    public Transform? pivot;

    /// <summary>Receives the three incline triggers.</summary>
    public Animator? inclineAnimator;

    /// <summary>Contacts closer than this to the pivot (world units) are near hits.</summary>
    public float distanceThreshold = 0.5f;

    /// <summary>Least falling speed (units/s) for a near hit to incline the basket.</summary>
    public float forceThresholdNear = 10f;

    /// <summary>Least falling speed (units/s) for a far hit to incline the ring.</summary>
    public float forceThresholdFarLight = 10f;

    /// <summary>Least falling speed (units/s) for a far hit to incline both; tested before the light one.</summary>
    public float forceThresholdFarHard = 10f;

    protected override void Awake()
    {
        if (!pivot.IsAlive()) Log.Error($"RingCollider on '{Name}' has no pivot; distances are taken from the ring itself");
        if (!inclineAnimator.IsAlive()) Log.Error($"RingCollider on '{Name}' has no incline animator; the ring will not tilt");
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var ball = collision.GameObject.GetComponent<ZarvoBall>();
        if (!ball.IsAlive()) return;
        var trigger = ChooseTrigger(ball.Velocity, collision.ContactCount > 0 ? collision.GetContact(0).Point : ball.Center);
        if (trigger != 0 && inclineAnimator.IsAlive()) inclineAnimator.SetTrigger(trigger);
    }

    /// <summary>
    /// The trigger a ball arriving with <paramref name="velocity"/> and first touching at <paramref name="contact"/>
    /// sets, or 0 for none. Every speed comparison is strict.
    /// </summary>
    public int ChooseTrigger(Vector2 velocity, Vector2 contact)
    {
        var fall = MathF.Max(-velocity.Y, 0f);
        var origin = pivot.IsAlive() ? pivot.Position : Transform.Position;
        var d = Vector2.Distance(contact, new Vector2(origin.X, origin.Y));
        if (d < distanceThreshold) return fall > forceThresholdNear ? Hash_InclineBasket : 0;
        if (fall > forceThresholdFarHard) return Hash_InclineBoth;
        if (fall > forceThresholdFarLight) return Hash_InclineRing;
        return 0;
    }

    // A trigger set in a physics step acts at most in the animator's next evaluation and never lingers into a
    // later one. Animators evaluate after LateUpdate here, so the reset waits for the first call-back after them.
    protected override void OnWillRenderObject()
    {
        if (!inclineAnimator.IsAlive()) return;
        inclineAnimator.ResetTrigger(Hash_InclineBasket);
        inclineAnimator.ResetTrigger(Hash_InclineRing);
        inclineAnimator.ResetTrigger(Hash_InclineBoth);
    }
}
