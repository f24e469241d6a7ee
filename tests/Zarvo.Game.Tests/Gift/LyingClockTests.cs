using Zarvo.Engine;
using Zarvo.Game.Gift;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Tests.Gift;

/// <summary>Time servers that lie about the date: a lie must neither hand out gifts nor hold them back for good.</summary>
public sealed class LyingClockTests : GiftTestBase
{
    private static long Minutes(int m) => m * TimeSpan.TicksPerMinute;

    private static string HttpText(DateTime utc) => utc.ToString("r", System.Globalization.CultureInfo.InvariantCulture);

    private FreeGift StartGift(params string[] urls)
    {
        BeginRun();
        AddClock(urls);
        return new GameObject("FreeGift").AddComponent<FreeGift>();
    }

    public static TheoryData<string, string> Lies => new()
    {
        { "Fri, 31 Dec 9999 23:59:59 GMT", "implausibly far in the future" },
        { "Thu, 01 Jan 1970 00:00:00 GMT", "before this build" },
        { HttpText(new DateTime(2024, 12, 31, 23, 0, 0, DateTimeKind.Utc)), "before this build" },
    };

    [Theory]
    [MemberData(nameof(Lies))]
    public void A_date_before_the_build_or_absurdly_far_ahead_is_refused_and_the_next_server_gives_the_time(string lie, string reason)
    {
        var liar = Serve(DateServer.Ok(lie));
        var good = Serve(DateServer.Ok(ServerDate));
        var gift = StartGift(liar.Url, good.Url);
        RunUntilTimeKnown();

        Assert.Equal(ServerTime, TimeFromInternet.CurrentTime!.Value, TimeSpan.FromSeconds(1));
        Assert.Contains(Log.Warnings, w => w.Contains(liar.Url, StringComparison.Ordinal) && w.Contains(reason, StringComparison.Ordinal));
        // The first period runs from the true time: no gift now, none held back for ever.
        Assert.False(gift.IsAvailable);
        Assert.InRange(gift.TicksToNextGift, Minutes(5) - TimeSpan.TicksPerSecond, Minutes(5));
    }

    [Fact]
    public void An_answer_far_from_the_last_good_one_is_refused_and_the_gift_neither_comes_early_nor_moves()
    {
        var good = Serve(DateServer.Ok(ServerDate));
        var gift = StartGift(good.Url);
        RunUntilTimeKnown();
        var stored = PreferencesStore.Current.GetLong(PrefsKey.NextGiftTimeStamp);

        // The fetch after the focus comes back hears a year and a day ahead, then a day back, then the true time.
        var ahead = Serve(DateServer.Ok(HttpText(ServerTime.AddDays(367))));
        var back = Serve(DateServer.Ok(HttpText(ServerTime.AddDays(-1))));
        TimeFromInternet.instance!.servers = [ahead.Url, back.Url, good.Url];
        Scene.NotifyFocus(true);
        RunUntilTimeKnown();

        Assert.Contains(Log.Warnings, w => w.Contains(ahead.Url, StringComparison.Ordinal) && w.Contains("implausibly far after the last good answer", StringComparison.Ordinal));
        Assert.Contains(Log.Warnings, w => w.Contains(back.Url, StringComparison.Ordinal) && w.Contains("implausibly far before the last good answer", StringComparison.Ordinal));
        Assert.Equal(ServerTime, TimeFromInternet.CurrentTime!.Value, TimeSpan.FromSeconds(1));
        Assert.False(gift.IsAvailable);
        Assert.Equal(stored, PreferencesStore.Current.GetLong(PrefsKey.NextGiftTimeStamp));
        Assert.Equal(1, PreferencesStore.Current.GetInt(PrefsKey.FreeGiftIndex));
    }

    [Fact]
    public void A_password_in_a_time_server_address_never_reaches_the_log()
    {
        var liar = Serve(DateServer.Ok("Thu, 01 Jan 1970 00:00:00 GMT"));
        var good = Serve(DateServer.Ok(ServerDate));
        string WithSecret(string url) => url.Replace("http://", "http://player:hunter2@", StringComparison.Ordinal);
        StartGift(WithSecret(liar.Url), WithSecret(good.Url));
        RunUntilTimeKnown();

        Assert.Contains(Log.Lines, l => l.Message.Contains("from " + good.Url, StringComparison.Ordinal));
        Assert.Contains(Log.Lines, l => l.Message.Contains("from " + liar.Url, StringComparison.Ordinal));
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("hunter2", StringComparison.Ordinal) || l.Message.Contains("player:", StringComparison.Ordinal));
    }

    public static TheoryData<string, long, bool, long> StoredMoments => new()
    {
        // A lie that got stored: a moment far beyond the longest period (8 hours) restarts the running period.
        { "left by a clock at 9999-12-31", DateTime.MaxValue.Ticks, false, Minutes(60) },
        { "a day ahead", ServerTime.AddDays(1).Ticks, false, Minutes(60) },
        // The longest period from now is a period like any other.
        { "eight hours ahead", ServerTime.Ticks + Minutes(480), false, Minutes(480) },
        // The smallest number there is: the subtraction saturates, the moment is long past.
        { "long.MinValue", long.MinValue, true, long.MinValue + 1 },
    };

    [Theory]
    [MemberData(nameof(StoredMoments))]
    public void A_stored_moment_further_ahead_than_any_period_is_damaged_and_the_period_starts_again(string what, long moment, bool due, long left)
    {
        Seed(s =>
        {
            s.SetLong(PrefsKey.NextGiftTimeStamp, moment);
            s.SetInt(PrefsKey.FreeGiftIndex, 2);
        });
        var server = Serve(DateServer.Ok(ServerDate));
        var gift = StartGift(server.Url);
        RunUntilTimeKnown();

        Assert.True(due == gift.IsAvailable, what);
        if (due) Assert.True(gift.TicksToNextGift < 0, what);
        else Assert.InRange(gift.TicksToNextGift, left - TimeSpan.TicksPerSecond, left);
        // Starting again is not a gift: the index stays where it was.
        Assert.Equal(2, PreferencesStore.Current.GetInt(PrefsKey.FreeGiftIndex));
        var restarted = left == Minutes(60);
        Assert.Equal(restarted, Log.Warnings.Any(w => w.Contains("further than the longest waiting period", StringComparison.Ordinal)));
    }
}
