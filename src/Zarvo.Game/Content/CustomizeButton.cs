using Zarvo.Engine;

namespace Zarvo.Game.Content;

/// <summary>
/// The teaser on the button that leads to the collection: it cycles through the icons of the stars balls the
/// player could buy right now, from a random start, each for <see cref="timeToShowSingleBall"/> seconds. The
/// list is made on activation only.
/// </summary>
public sealed class CustomizeButton : Behaviour
{
    public Image? ballImage;
    public Sprite? defaultSprite;
    public float timeToShowSingleBall = 1f;

    [NonSerialized] private readonly List<BallContent> _ballsToUnlock = [];
    [NonSerialized] private int _shownBallIndex;
    [NonSerialized] private float _timeBeforeBallChange;

    /// <summary>The balls being teased, in catalogue order.</summary>
    public IReadOnlyList<BallContent> BallsToUnlock => _ballsToUnlock;

    protected override void OnEnable()
    {
        _ballsToUnlock.Clear();
        var database = ContentDatabase.instance;
        if (database is not null)
        {
            foreach (var item in database.GetAllContentByLockType<StarsContentLock>())
            {
                if (item.Lock is StarsContentLock { CanUnlock: true, IsLocked: true } && item is BallContent ball) _ballsToUnlock.Add(ball);
            }
        }
        if (_ballsToUnlock.Count == 0)
        {
            if (ballImage.IsAlive()) ballImage.Sprite = defaultSprite;
            return;
        }
        _shownBallIndex = GameRandom.Range(0, _ballsToUnlock.Count);
        ChangeIcon();
    }

    protected override void Update()
    {
        if (_ballsToUnlock.Count == 0) return;
        _timeBeforeBallChange -= Time.DeltaTime;
        if (_timeBeforeBallChange < 0f) ChangeIcon();
    }

    protected override void OnDisable() => _ballsToUnlock.Clear();

    private void ChangeIcon()
    {
        if (ballImage.IsAlive()) ballImage.Sprite = _ballsToUnlock[_shownBallIndex].Icon;
        _shownBallIndex = (_shownBallIndex + 1) % _ballsToUnlock.Count;
        _timeBeforeBallChange = timeToShowSingleBall;
    }
}
