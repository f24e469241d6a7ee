/*
 * Checks how the clock gets its time from a list of servers and how it advances afterwards. Each
 * test begins a run, adds a clock with loopback or unusable addresses, and steps frames until an
 * answer or a number of attempts is reached. The clock's Attempts counts the requests it sends,
 * and a server's Requests those that arrive. The tests cover the hand-over between servers,
 * growing pauses, reachability, time scale and the loss of the time when the focus returns.
 */
using Zarvo.Engine;
using Zarvo.Game.Gift;

namespace Zarvo.Game.Tests.Gift;

public sealed class TimeFromInternetTests : GiftTestBase
{
    /// <summary>
    /// The error status carries a good date and must still be passed over. A null answer stands for
    /// a server that never replies, so only the timeout ends that request.
    /// </summary>
    public static TheoryData<string, string?> FailingAnswers => new()
    {
        { "error status", DateServer.Head("503 Service Unavailable", ServerDate) },
        { "no date header", DateServer.Ok(null) },
        { "unreadable date header", DateServer.Ok("yesterday at noon") },
        { "hanging server", null },
    };

    [Theory]
    [MemberData(nameof(FailingAnswers))]
    public void A_server_without_a_usable_date_hands_over_to_the_next(string why, string? firstAnswer)
    {
        BeginRun();
        var first = Serve(firstAnswer);
        var second = Serve(DateServer.Ok(ServerDate));
        var clock = AddClock(first.Url, second.Url);
        // Shortens the two seconds set by AddClock, as the hanging server uses up the whole
        // timeout.
        clock.requestTimeout = 0.5f;
        RunUntilTimeKnown();

        Assert.True(first.Requests == 1, why);
        Assert.Equal(1, second.Requests);
        Assert.Equal(ServerTime, TimeFromInternet.CurrentTime);
        Assert.Equal(TimeFromInternet.State.Initialized, clock.CurrentState);
        Assert.Contains(Log.Lines, l => l.Message.Contains(first.Url, StringComparison.Ordinal) && l.Message.Contains("next server", StringComparison.Ordinal));
    }

    [Fact]
    public void After_the_last_server_the_first_is_asked_again()
    {
        BeginRun();
        // n counts the requests from 0, so this server fails once and then answers. The order
        // asked is first, second, first, which gives the counts 2 and 1 below.
        var first = Serve(n => n == 0 ? DateServer.Head("500 Internal Server Error", null) : DateServer.Ok(ServerDate));
        var second = Serve(DateServer.Head("404 Not Found", ServerDate));
        AddClock(first.Url, second.Url);
        RunUntilTimeKnown();

        Assert.Equal(2, first.Requests);
        Assert.Equal(1, second.Requests);
        Assert.Equal(ServerTime, TimeFromInternet.CurrentTime);
        // Each server's failure is written once per fetch, however often it fails.
        Assert.Single(Log.Warnings, w => w.Contains(first.Url, StringComparison.Ordinal));
    }

    [Fact]
    public void Servers_that_fail_at_once_are_asked_once_a_frame_at_most_and_after_each_failed_round_later_and_later()
    {
        BeginRun();
        // Both addresses fail without waiting for a timeout, so only the clock's own pacing spaces
        // the requests.
        var clock = AddClock(DateServer.RefusingUrl(), "not a url");
        // The engine's real time at which each request went out.
        var sentAt = new List<double>();
        // Runs before each frame and once at the end, so a request gets the engine time of the
        // frame that sent it. Two requests in one frame would get equal times and fail the gap
        // check below.
        void Record()
        {
            while (sentAt.Count < clock.Attempts) sentAt.Add(Time.RealtimeAsDouble);
        }
        var frames = RunUntil(() =>
        {
            Record();
            return clock.Attempts >= 8;
        });
        // Eight requests need at least seven frames, if the first frame already sends one.
        Assert.True(frames >= clock.Attempts - 1, $"{clock.Attempts} requests in {frames} frames");
        Assert.Equal(8, sentAt.Count);
        Assert.Null(TimeFromInternet.CurrentTime);
        const double frame = 1.0 / 60.0;
        // Within a round the second server is asked the frame after the first has failed.
        for (var round = 0; round < 4; round++)
            Assert.Equal(frame, sentAt[2 * round + 1] - sentAt[2 * round], 1e-9);
        // Rounds begin after pauses of 1, 2 and 4 s: the pause starts the frame the round's last failure is seen and
        // ends at the first frame past it.
        for (var round = 1; round < 4; round++)
        {
            var pause = TimeFromInternet.FirstRoundPause * Math.Pow(2, round - 1);
            // With two servers, round r sends requests 2r and 2r + 1, so this is the time from the
            // previous round's last request to this round's first. For round 2 it is sentAt[4] -
            // sentAt[3]: the 2 s pause plus one to two frames.
            var gap = sentAt[2 * round] - sentAt[2 * round - 1];
            Assert.InRange(gap, frame + pause, 2 * frame + pause + 1e-9);
        }

        // The pause stops growing at a minute. In frames of half a second: one frame to see the round's last failure,
        // the minute, one frame for the first server's refusal before the second is asked.
        RunUntil(() => clock.Attempts >= 22, dt: 0.5f);
        // Request 22 is the second of round 11, long after doubling has reached the limit. Request
        // 24 ends the next round, so the measured time is 0.5 + 60 + 0.5 = 61 s.
        var start = Time.RealtimeAsDouble;
        RunUntil(() => clock.Attempts >= 24, dt: 0.5f);
        Assert.Equal(0.5 + TimeFromInternet.LongestRoundPause + 0.5, Time.RealtimeAsDouble - start, 1e-9);
        Assert.Equal(24, clock.Attempts);
    }

    [Fact]
    public void Without_reachability_nothing_is_sent_to_the_internet_but_a_local_server_is_still_asked()
    {
        BeginRun();
        Network.ReachabilityOverride = NetworkReachability.NotReachable;
        var local = Serve(DateServer.Ok(ServerDate));
        var clock = AddClock("http://time.zarvo.invalid/", local.Url);
        for (var i = 0; i < 30; i++) Scene.Frame(1f / 60f);
        // The clock stays at the first address, which is not local, and does not skip ahead to the
        // local server behind it.
        Assert.Equal(0, clock.Attempts);
        Assert.Null(TimeFromInternet.CurrentTime);

        Network.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        RunUntilTimeKnown();
        // Once the network is reachable the first address is tried and fails, as names under
        // .invalid do not resolve, and the local server answers second.
        Assert.Equal(2, clock.Attempts);
        Assert.Equal(1, local.Requests);

        clock.servers = [local.Url];
        Network.ReachabilityOverride = NetworkReachability.NotReachable;
        // Regaining the focus starts a new fetch, this time with only the local server listed, and
        // it is asked although the network is unreachable.
        Scene.NotifyFocus(true);
        RunUntilTimeKnown();
        Assert.Equal(2, local.Requests);
    }

    [Fact]
    public void The_clock_moves_in_steps_over_a_fifth_of_a_second_of_scaled_time_and_stands_still_at_time_scale_zero()
    {
        BeginRun();
        var server = Serve(DateServer.Ok(ServerDate));
        AddClock(server.Url);
        // A sixteenth is exact in binary, so the sums carry no rounding error and the times can be
        // compared exactly.
        const float dt = 1f / 16f;
        RunUntilTimeKnown(dt);
        // The frame after the answer gathered 1/16 s.
        for (var i = 0; i < 2; i++) Scene.Frame(dt);
        Assert.Equal(ServerTime, TimeFromInternet.CurrentTime);
        // Brings the gathered time from 3/16 s (0.1875), still under the step of 0.2, to 0.25 s,
        // and the clock moves by all of it at once.
        Scene.Frame(dt);
        Assert.Equal(ServerTime.AddSeconds(0.25), TimeFromInternet.CurrentTime);

        Time.TimeScale = 0f;
        for (var i = 0; i < 20; i++) Scene.Frame(dt);
        Assert.Equal(ServerTime.AddSeconds(0.25), TimeFromInternet.CurrentTime);

        // Half speed: 1/32 s a frame, so six frames gather 0.1875 s and the seventh passes the step.
        Time.TimeScale = 0.5f;
        for (var i = 0; i < 6; i++) Scene.Frame(dt);
        Assert.Equal(ServerTime.AddSeconds(0.25), TimeFromInternet.CurrentTime);
        Scene.Frame(dt);
        // The step adds what was gathered, 7/32 s = 0.21875, and not a fixed fifth of a second.
        Assert.Equal(ServerTime.AddSeconds(0.25 + 7 / 32.0), TimeFromInternet.CurrentTime);
    }

    [Fact]
    public void Regaining_the_focus_forgets_the_time_until_the_server_answers_again()
    {
        BeginRun();
        var later = ServerTime.AddHours(3);
        // The second answer is three hours later, so the old time could not be mistaken for a new
        // one.
        var server = Serve(n => DateServer.Ok(n == 0 ? ServerDate : later.ToString("R")));
        var clock = AddClock(server.Url);
        RunUntilTimeKnown();

        Scene.NotifyFocus(false);
        Scene.Frame(1f / 60f);
        // Losing the focus alone keeps the time; it is forgotten on the return, at once and
        // without a frame.
        Assert.NotNull(TimeFromInternet.CurrentTime);

        Scene.NotifyFocus(true);
        Assert.Null(TimeFromInternet.CurrentTime);
        RunUntilTimeKnown();
        Assert.Equal(later, TimeFromInternet.CurrentTime);
        Assert.Equal(2, clock.Attempts);
    }

    [Fact]
    public void No_registered_clock_and_no_servers_mean_no_time()
    {
        BeginRun();
        // With no clock in the run the static property gives null instead of throwing.
        Assert.Null(TimeFromInternet.CurrentTime);
        var clock = AddClock();
        for (var i = 0; i < 5; i++) Scene.Frame(1f / 60f);
        Assert.Null(TimeFromInternet.CurrentTime);
        Assert.Equal(0, clock.Attempts);
        // The message is written once, although five frames passed without a server to ask.
        Assert.Single(Log.Lines, l => l.Message.Contains("no time server", StringComparison.Ordinal));
    }
}
