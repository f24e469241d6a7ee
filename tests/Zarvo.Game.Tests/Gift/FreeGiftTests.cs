/*
 * Checks the gift timer without any screens: when a period starts, how long it lasts, how the time
 * left reads and what is stored. Tests seed the preferences first, then call Start, which begins a
 * run with a loopback clock and the timer, and step frames until the time is known. Only then does
 * the timer read or set the next moment. Values in PreferencesStore.Current are those in memory,
 * while Stored() shows what has reached the file.
 */
using Zarvo.Engine;
using Zarvo.Game.Gift;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Tests.Gift;

public sealed class FreeGiftTests : GiftTestBase
{
    private DateServer _server = null!;

    /// <summary>
    /// Seeding has to happen before this call. The custom periods are set before the first frame,
    /// and so before the timer picks one. The full launch is for the test that consumes a gift,
    /// which also saves.
    /// </summary>
    private FreeGift Start(int[]? periods = null, bool withProfile = false)
    {
        if (withProfile) Launch();
        else BeginRun();
        _server = Serve(DateServer.Ok(ServerDate));
        AddClock(_server.Url);
        var gift = new GameObject("FreeGift").AddComponent<FreeGift>();
        if (periods is not null) gift.GiftPeriodsInMinutes = periods;
        return gift;
    }

    private static long Minutes(int m) => m * TimeSpan.TicksPerMinute;

    [Fact]
    public void The_first_gift_is_due_five_minutes_after_the_time_is_first_known()
    {
        var gift = Start();
        // One frame is too early for the server's answer, so the timer is neither valid nor
        // available yet.
        Scene.Frame(1f / 60f);
        Assert.False(gift.IsTimerValid);
        Assert.False(gift.IsAvailable);

        RunUntilTimeKnown();
        Assert.True(gift.IsTimerValid);
        Assert.False(gift.IsAvailable);
        Assert.Equal("5m", gift.NiceTimeString);
        // Not saved by the timer itself: the store holds it until its next save.
        Assert.Equal(ServerTime.Ticks + Minutes(5), PreferencesStore.Current.GetLong(PrefsKey.NextGiftTimeStamp));
        Assert.Equal(1, PreferencesStore.Current.GetInt(PrefsKey.FreeGiftIndex));
        Assert.False(Stored().HasKey(PrefsKey.NextGiftTimeStamp));

        // Five minutes of game time later, in frames of a tenth of a second.
        for (var i = 0; i < 2999; i++) Scene.Frame(0.1f);
        // 2999 frames make 299.9 s, just short of the 300. Four more make 300.3 s, enough even
        // though the clock moves in steps and can lag by a fifth of a second.
        Assert.False(gift.IsAvailable);
        for (var i = 0; i < 4; i++) Scene.Frame(0.1f);
        Assert.True(gift.IsAvailable);
        Assert.Equal("0s", gift.NiceTimeString);
    }

    /// <summary>
    /// Columns are custom periods, stored index, expected minutes and next index. The default
    /// periods are 5, 60, 240 and 480 minutes. An index past the end uses the last one (7 gives
    /// 480, then 8), a negative or absent one counts as 0 (-3 gives 5, then 1), and int.MaxValue
    /// stays put instead of overflowing.
    /// </summary>
    public static TheoryData<int[]?, int?, int, int> Periods => new()
    {
        { null, null, 5, 1 },
        { null, 1, 60, 2 },
        { null, 2, 240, 3 },
        { null, 3, 480, 4 },
        { null, 7, 480, 8 },
        { null, -3, 5, 1 },
        { new[] { 7 }, 0, 7, 1 },
        { new[] { 7 }, 5, 7, 6 },
        { null, int.MaxValue, 480, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Periods))]
    public void The_stored_index_picks_the_period_and_grows_by_one(int[]? periods, int? storedIndex, int minutes, int nextIndex)
    {
        if (storedIndex is { } index) Seed(s => s.SetInt(PrefsKey.FreeGiftIndex, index));
        var gift = Start(periods);
        RunUntilTimeKnown();
        // Exact equality holds because the single frame after the answer, 1/60 s, is too short to
        // move the clock.
        Assert.Equal(Minutes(minutes), gift.TicksToNextGift);
        Assert.Equal(ServerTime.Ticks + Minutes(minutes), PreferencesStore.Current.GetLong(PrefsKey.NextGiftTimeStamp));
        Assert.Equal(nextIndex, PreferencesStore.Current.GetInt(PrefsKey.FreeGiftIndex));
    }

    /// <summary>
    /// Hours are followed by minutes only, minutes by seconds, and a part that is zero is left out.
    /// Whole days are dropped, fractions of a second are cut, and a past moment reads "0s".
    /// </summary>
    [Theory]
    [InlineData(2 * 3600 + 5 * 60 + 30, 0, "2h 5m")]
    [InlineData(2 * 3600 + 30, 0, "2h")]
    [InlineData(59 * 60 + 59, 9_000_000, "59m 59s")]
    [InlineData(5 * 60, 0, "5m")]
    [InlineData(42, 0, "42s")]
    [InlineData(0, 9_999_999, "0s")]
    [InlineData(3 * 86400 + 3600 + 60 + 1, 0, "1h 1m")]
    [InlineData(0, 0, "0s")]
    [InlineData(-3600, 0, "0s")]
    public void The_time_left_reads_short(int seconds, long extraTicks, string text)
    {
        Seed(s => s.SetLong(PrefsKey.NextGiftTimeStamp, ServerTime.Ticks + seconds * TimeSpan.TicksPerSecond + extraTicks));
        // A period of over three days, so a moment that far ahead is one the timer keeps.
        var gift = Start([5, 60, 240, 5000]);
        RunUntilTimeKnown();
        Assert.Equal(text, gift.NiceTimeString);
        // A remainder below one second already reads "0s", yet the gift is due only when no tick
        // is left.
        Assert.Equal(seconds <= 0 && extraTicks == 0, gift.IsAvailable);
    }

    [Fact]
    public void The_unknown_time_left_reads_as_the_largest_span_does()
    {
        var gift = Start();
        Assert.Equal(FreeGift.UnknownTicks, gift.TicksToNextGift);
        // No frame has run, so the time is unknown. The largest TimeSpan is 10675199 days, 2
        // hours, 48 minutes and 5 seconds, and without its days that reads "2h 48m".
        Assert.Equal("2h 48m", gift.NiceTimeString);
    }

    [Fact]
    public void A_gift_that_came_due_while_the_game_was_closed_is_there_at_once()
    {
        Seed(s =>
        {
            s.SetLong(PrefsKey.NextGiftTimeStamp, ServerTime.Ticks - Minutes(90));
            s.SetInt(PrefsKey.FreeGiftIndex, 2);
        });
        var gift = Start();
        RunUntilTimeKnown();
        Assert.True(gift.IsAvailable);
        // A moment in the past is kept as it is: no new period starts, so the index does not grow.
        Assert.Equal(2, PreferencesStore.Current.GetInt(PrefsKey.FreeGiftIndex));
    }

    [Fact]
    public void Consuming_saves_at_once_and_the_next_period_starts_with_the_next_known_time()
    {
        Seed(s =>
        {
            s.SetLong(PrefsKey.NextGiftTimeStamp, ServerTime.Ticks);
            s.SetInt(PrefsKey.FreeGiftIndex, 1);
        });
        var gift = Start(withProfile: true);
        RunUntilTimeKnown();
        Assert.True(gift.IsAvailable);

        // The next fetch finds no server, so the time stays unknown.
        var clock = TimeFromInternet.instance!;
        clock.servers = [DateServer.RefusingUrl()];
        Scene.NotifyFocus(true);
        gift.Consume();
        Assert.False(gift.IsTimerValid);
        Assert.False(gift.IsAvailable);
        Assert.False(Stored().HasKey(PrefsKey.NextGiftTimeStamp));
        for (var i = 0; i < 20; i++) Scene.Frame(1f / 60f);
        Assert.False(gift.IsTimerValid);
        // Not even the store in memory has a new moment, because a period can only start from a
        // known time.
        Assert.False(PreferencesStore.Current.HasKey(PrefsKey.NextGiftTimeStamp));

        clock.servers = [_server.Url];
        Scene.NotifyFocus(true);
        RunUntilTimeKnown();
        // The stored index 1 picks 60 minutes, counted from the new answer and not from the moment
        // of consuming.
        Assert.Equal(Minutes(60), gift.TicksToNextGift);
        Assert.Equal(2, PreferencesStore.Current.GetInt(PrefsKey.FreeGiftIndex));
    }

    [Fact]
    public void A_countdown_stays_frozen_while_the_time_is_fetched_again()
    {
        var gift = Start();
        RunUntilTimeKnown();
        for (var i = 0; i < 10; i++) Scene.Frame(0.25f);
        var left = gift.TicksToNextGift;
        // Makes sure the countdown had really moved, otherwise the equality below would prove
        // nothing.
        Assert.True(left < Minutes(5));

        TimeFromInternet.instance!.servers = [DateServer.RefusingUrl()];
        Scene.NotifyFocus(true);
        for (var i = 0; i < 10; i++) Scene.Frame(0.25f);
        Assert.Equal(left, gift.TicksToNextGift);
    }

    [Fact]
    public void A_stored_moment_of_the_wrong_kind_is_replaced_by_a_new_period()
    {
        Seed(s => s.SetString(PrefsKey.NextGiftTimeStamp, "soon"));
        var gift = Start();
        RunUntilTimeKnown();
        // The unreadable value counts as absent: with no index stored the first period, five
        // minutes, begins, and the warning names the key.
        Assert.Equal(Minutes(5), gift.TicksToNextGift);
        Assert.Contains(Log.Warnings, w => w.Contains(PrefsKey.NextGiftTimeStamp, StringComparison.Ordinal));
    }
}
