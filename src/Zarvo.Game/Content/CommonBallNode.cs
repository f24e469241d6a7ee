using System.Globalization;
using Zarvo.Engine;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Content;

/// <summary>
/// A node for a ball bought with stars: its price, and whether the balance covers it. A click on one the stars
/// cover asks first (price shown), then the ball is the player's with a NEW BALL! moment; a click on one out of
/// reach shakes the card and says how many stars are missing.
/// </summary>
public sealed class CommonBallNode : AbstractBallNode
{
    public Label? price;
    public GameObject? available;
    public GameObject? unavailable;

    /// <summary>"need N more", shown for a while over the price after a click the stars do not cover.</summary>
    public Label? needLabel;

    /// <summary>What shows and hides with the "need N more" (its pill).</summary>
    public GameObject? needMark;

    /// <summary>The card that shakes.</summary>
    public Transform? card;

    public float shakeSeconds = 0.45f;
    public float needSeconds = 1.6f;

    [NonSerialized] private float _shakeLeft;
    [NonSerialized] private float _needLeft;

    [NonSerialized] private StarsContentLock? _lock;

    protected override void OnInit(BallContent content) => _lock = content.Lock as StarsContentLock;

    protected override void OnValidateNode()
    {
        if (_lock is null) return;
        if (price.IsAlive()) price.Text = _lock.Price.ToString(CultureInfo.InvariantCulture);
        var canUnlock = _lock.CanUnlock;
        if (available.IsAlive()) available.SetActive(canUnlock);
        if (unavailable.IsAlive()) unavailable.SetActive(!canUnlock);
    }

    protected override void OnClickLockedNode()
    {
        if (_lock is null) return;
        if (!_lock.CanUnlock)
        {
            Refuse(_lock.Price - PlayerProfile.StarsCount);
            return;
        }
        // Without the question set up (a bare collection), the click buys at once.
        if (!BuyBallDialog.IsAvailable)
        {
            Buy();
            return;
        }
        BuyBallDialog.Show(Content?.Icon, _lock.Price, yes =>
        {
            if (yes) Buy();
        });
    }

    private void Buy()
    {
        if (_lock is null || !_lock.TryUnlock()) return;
        SelectBall();
        FortuneBallUnlockedDialog.Show(Content?.Icon, null);
    }

    private void Refuse(int missing)
    {
        _shakeLeft = shakeSeconds;
        _needLeft = needSeconds;
        if (needLabel.IsAlive())
        {
            needLabel.Text = "need " + missing.ToString(CultureInfo.InvariantCulture) + " more";
            if (needMark.IsAlive()) needMark.SetActive(true);
        }
    }

    /// <summary>The node is answering a click it could not take (shaking or saying what is missing).</summary>
    public bool IsRefusing => _shakeLeft > 0f || _needLeft > 0f;

    protected override void Update()
    {
        if (_shakeLeft <= 0f && _needLeft <= 0f) return;
        var dt = Time.UnscaledDeltaTime;
        if (_shakeLeft > 0f)
        {
            _shakeLeft = MathF.Max(0f, _shakeLeft - dt);
            var k = _shakeLeft / MathF.Max(shakeSeconds, 1e-3f);
            var x = MathF.Sin((shakeSeconds - _shakeLeft) * 50f) * 9f * k;
            if (card.IsAlive()) card.LocalPosition = new System.Numerics.Vector3(x, 0f, 0f);
        }
        if (_needLeft > 0f)
        {
            _needLeft = MathF.Max(0f, _needLeft - dt);
            if (_needLeft <= 0f && needMark.IsAlive()) needMark.SetActive(false);
        }
    }
}
