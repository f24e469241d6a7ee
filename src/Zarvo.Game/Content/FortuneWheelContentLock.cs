using Zarvo.Engine;
using Zarvo.Game.Analytics;

namespace Zarvo.Game.Content;

/// <summary>
/// A ball that can only be won on the fortune wheel. The still locked fortune balls enlist before the first frame;
/// the wheel's prize is drawn from them at random.
/// </summary>
public class FortuneWheelContentLock : ContentLock
{
    // Live items of the still locked fortune balls, in the order their locks enlisted.
    private static readonly List<UnlockableContent> _lockedFortuneBalls = [];

    /// <summary>How many fortune balls can still be won; the wheel reads it before a spin.</summary>
    public static int LockedBallsCount
    {
        get
        {
            Prune();
            return _lockedFortuneBalls.Count;
        }
    }

    /// <summary>
    /// Draws, unlocks and returns one still locked fortune ball, each equally likely. Only called while
    /// <see cref="LockedBallsCount"/> is above 0; otherwise it logs an error and returns null.
    /// </summary>
    public static UnlockableContent? UnlockFortuneBall()
    {
        var count = LockedBallsCount;
        if (count == 0)
        {
            Log.Error("FortuneWheelContentLock: no fortune ball is left to unlock");
            return null;
        }

        var index = GameRandom.Range(0, count);
        var ball = _lockedFortuneBalls[index];
        _lockedFortuneBalls.RemoveAt(index);
        var id = ball.GetContentId();
        StatisticsManager.LogEvent(StatisticsAction.FortuneBallUnlock, StatisticsCategory.UnlockContent, id, 0);
        ContentKeyChain.Unlock(id);
        return ball;
    }

    protected override void Start()
    {
        if (IsLocked && content.IsAlive() && !_lockedFortuneBalls.Contains(content)) _lockedFortuneBalls.Add(content);
    }

    // The list is static and outlives the scene.
    protected override void OnDestroy()
    {
        if (content is not null) _lockedFortuneBalls.Remove(content);
    }

    // Destroyed items leave, and so does a ball that got unlocked some other way, so the wheel never awards a
    // ball the player already owns.
    private static void Prune() => _lockedFortuneBalls.RemoveAll(static ball => !ball.IsAlive() || !ball.IsLocked);
}
