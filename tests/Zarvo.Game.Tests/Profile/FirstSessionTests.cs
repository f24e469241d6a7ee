/*
 * Checks what applies to the very first launch only: quick gameplay, which stops at 600 seconds,
 * and the single report of the session's length. One long frame stands for the time played.
 */
using Zarvo.Game.Profile;

namespace Zarvo.Game.Tests.Profile;

public sealed class FirstSessionTests : LaunchTestBase
{
    [Theory]
    [InlineData("A", 1, 599.5f, true)]
    [InlineData("A", 1, 600f, false)]
    [InlineData("A", 2, 10f, false)]
    [InlineData("B", 1, 10f, false)]
    [InlineData("none", 1, 10f, false)]
    public void Quick_gameplay_is_group_A_in_the_first_launch_for_ten_minutes(string group, int launch, float seconds, bool expected)
    {
        var groups = group switch
        {
            "A" => OnlyGroupA(),
            "B" => OnlyGroupB(),
            _ => [],
        };
        // Every pass reads the same file again, so the last one is launch number two when the case
        // asks for 2.
        for (var i = 0; i < launch; i++) Launch(groups: groups);
        Assert.Equal(launch == 1 && group == "A", FirstSession.IsQuickGameplayMode);

        Frames(1, seconds);

        Assert.Equal(expected, FirstSession.IsQuickGameplayMode);
    }

    [Fact]
    public void The_first_focus_loss_of_the_first_launch_reports_whole_seconds_once()
    {
        Launch();
        Frames(1, 75.9f);

        // Gaining focus must not use up the single report.
        Scene.NotifyFocus(true);
        Scene.NotifyFocus(false);
        Frames(1, 30f);
        Scene.NotifyFocus(false);

        // The 75.9 seconds are cut to 75, not rounded, and the loss at 105.9 seconds adds nothing.
        // The double space is an empty label.
        Assert.Equal(["Ftue FirstSessionTime  75"], Analytics.Events.Where(e => e.Contains("FirstSessionTime")));
    }
}
