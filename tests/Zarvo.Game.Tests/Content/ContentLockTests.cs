/*
 * Tests the three ways to unlock a ball: paying stars, watching videos and winning on the wheel.
 * Each test launches the data core, takes live locks from its database, acts on them and then
 * compares the result with the preferences file and the analytics events. All three ways end with
 * the ball's id in the key chain, and a new Launch over the same file stands for a restart.
 */
using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Profile;
using Zarvo.Game.Tests.Profile;

namespace Zarvo.Game.Tests.Content;

public sealed class ContentLockTests : LaunchTestBase
{
    /// <summary>
    /// Looks in the database of the current Core, so a lock must be fetched again after each
    /// Launch. The cast throws if the ball has another kind of lock.
    /// </summary>
    private T LiveLock<T>(string id) where T : ContentLock =>
        (T)Core.Database.GetContentById<BallContent>(id)!.contentLock!;

    [Theory]
    [InlineData(150, true, 0)]
    [InlineData(149, false, 149)]
    [InlineData(400, true, 250)]
    public void A_stars_lock_spends_the_price_only_when_the_balance_covers_it(int stars, bool unlocks, int balanceAfter)
    {
        Launch();
        var beach = LiveLock<StarsContentLock>("Beach");
        PlayerProfile.StarsCount = stars;
        Assert.Equal(unlocks, beach.CanUnlock);
        // Emptied here so that the comparison below sees only the events sent by TryUnlock.
        Analytics.Clear();

        Assert.Equal(unlocks, beach.TryUnlock());

        Assert.Equal(balanceAfter, PlayerProfile.StarsCount);
        Assert.Equal(!unlocks, beach.IsLocked);
        Assert.Equal(unlocks ? ["UnlockContent CommonBallUnlock Beach.150 0"] : [], Analytics.Events);
        var stored = Stored();
        Assert.Equal(unlocks, stored.GetString("KeyChain").Contains("Beach;", StringComparison.Ordinal));
        // The balance waits for the profile's next save.
        Assert.Equal(0, stored.GetInt("StarsCount"));
    }

    [Theory]
    [InlineData(null, false, 1)]
    [InlineData(1, false, 2)]
    [InlineData(2, true, null)]
    public void A_video_lock_counts_each_video_in_the_file_and_deletes_the_count_when_it_unlocks(int? storedCount, bool unlocks, int? countAfter)
    {
        if (storedCount is { } count) Seed(s => s.SetInt("Frost.VideoCount", count));
        Launch();
        var frost = LiveLock<VideoContentLock>("Frost");
        Assert.Equal(storedCount ?? 0, frost.VideosWatched);
        Analytics.Clear();

        Assert.Equal(unlocks, frost.AddVideoWatch());

        var stored = Stored();
        Assert.Equal(countAfter is not null, stored.HasKey("Frost.VideoCount"));
        Assert.Equal(countAfter ?? 0, stored.GetInt("Frost.VideoCount"));
        Assert.Equal(unlocks, stored.GetString("KeyChain").Contains("Frost;", StringComparison.Ordinal));
        Assert.Equal(unlocks ? ["UnlockContent VideoBallUnlock Frost.3 0"] : [], Analytics.Events);
        // The lock goes on reporting the full count, 2 + 1 = 3, even when its key has just been
        // deleted.
        Assert.Equal((storedCount ?? 0) + 1, frost.VideosWatched);
    }

    [Fact]
    public void A_video_count_survives_a_restart_and_an_unlocked_ball_shows_a_full_count()
    {
        Launch();
        Assert.False(LiveLock<VideoContentLock>("Flame").AddVideoWatch());

        Launch();
        var flame = LiveLock<VideoContentLock>("Flame");
        Assert.Equal(1, flame.VideosWatched);
        // Flame needs two videos: the one from the previous run was read back from the file, so
        // this second one unlocks it.
        Assert.True(flame.AddVideoWatch());
        // A count left behind (by an older build, say) does not matter once the ball is unlocked.
        Seed(s => s.SetInt("Flame.VideoCount", 1));

        Launch();
        flame = LiveLock<VideoContentLock>("Flame");
        // The file says 1, but an unlocked ball reports its full price of 2, and a further video
        // neither unlocks nor raises the count.
        Assert.Equal(2, flame.VideosWatched);
        Assert.False(flame.AddVideoWatch());
        Assert.Equal(2, flame.VideosWatched);
    }

    [Fact]
    public void A_count_that_is_not_a_number_starts_again_from_zero()
    {
        // Text stored where a number is expected is read as 0 with a warning, and the next counted
        // video replaces it with 1.
        Seed(s => s.SetString("Frost.VideoCount", "two"));
        Launch();
        var frost = LiveLock<VideoContentLock>("Frost");

        Assert.Equal(0, frost.VideosWatched);
        Assert.Contains(Log.Warnings, w => w.Contains("\"Frost.VideoCount\" does not hold a whole number", StringComparison.Ordinal));
        frost.AddVideoWatch();
        Assert.Equal(1, Stored().GetInt("Frost.VideoCount"));
    }

    [Fact]
    public void The_wheel_awards_every_locked_fortune_ball_once_and_then_nothing()
    {
        Launch();
        // Wheel locks join the shared list during the first frame and not at launch, so the count
        // is 0 here and 3 one frame later.
        Assert.Equal(0, FortuneWheelContentLock.LockedBallsCount);
        Frames(1);
        Assert.Equal(3, FortuneWheelContentLock.LockedBallsCount);
        // The list lives for the process; a run's balls leave it with their scene.
        Launch();
        Assert.Equal(0, FortuneWheelContentLock.LockedBallsCount);
        Frames(1);
        // Had the previous run's balls stayed in the static list, this would be 6.
        Assert.Equal(3, FortuneWheelContentLock.LockedBallsCount);
        Analytics.Clear();

        var won = new List<string>();
        for (var i = 0; i < 3; i++) won.Add(FortuneWheelContentLock.UnlockFortuneBall()!.GetContentId());

        // The draw order is random, so the ids are sorted for this check, while the events below
        // must follow the order in which the balls were won.
        Assert.Equal(["Gold", "Rainbow", "Thunder"], won.Order());
        Assert.Equal(0, FortuneWheelContentLock.LockedBallsCount);
        Assert.Equal(won.Select(id => $"UnlockContent FortuneBallUnlock {id} 0"), Analytics.Events);
        Assert.All(won, id => Assert.False(Core.Database.GetContentById<BallContent>(id)!.IsLocked));
        Assert.All(won, id => Assert.Contains(id + ";", Stored().GetString("KeyChain"), StringComparison.Ordinal));

        // An empty wheel answers null and logs an error instead of throwing.
        Assert.Null(FortuneWheelContentLock.UnlockFortuneBall());
        Assert.Contains(Log.Errors, e => e.Contains("no fortune ball is left", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fortune_ball_owned_at_start_up_never_enters_the_wheel()
    {
        // Rainbow is already in the key chain when the run starts, so only Gold and Thunder are
        // left to win.
        Seed(s => s.SetString("KeyChain", "Classic;Rainbow;"));
        Launch();
        Frames(2);

        Assert.Equal(2, FortuneWheelContentLock.LockedBallsCount);
        var won = new[] { FortuneWheelContentLock.UnlockFortuneBall(), FortuneWheelContentLock.UnlockFortuneBall() };
        Assert.Equal(["Gold", "Thunder"], won.Select(b => b!.GetContentId()).Order());
    }

    [Fact]
    public void The_wheel_picks_each_locked_ball_with_the_same_chance()
    {
        var firsts = new Dictionary<string, int>();
        for (var seed = 0; seed < 60; seed++)
        {
            Launch();
            Frames(1);
            // Seeded after the launch and its first frame, so random numbers drawn by them cannot
            // shift the pick.
            GameRandom.InitState(seed);
            var id = FortuneWheelContentLock.UnlockFortuneBall()!.GetContentId();
            firsts[id] = firsts.GetValueOrDefault(id) + 1;
            // The win was saved to the file. Without this deletion the next launch would have one
            // ball fewer on the wheel, and the fourth round would get null.
            File.Delete(PrefsPath);
        }

        Assert.Equal(3, firsts.Count);
        // Sixty rounds over three balls give 20 each on average, and the range allows 12 either
        // way. The seeds are fixed at 0 to 59, so the counts do not depend on chance seeding.
        Assert.All(firsts.Values, n => Assert.InRange(n, 8, 32));
    }
}
