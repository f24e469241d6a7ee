using Zarvo.Game.Tests.Profile;

namespace Zarvo.Game.Tests.Analytics;

public sealed class LaunchTimeTests : LaunchTestBase
{
    [Theory]
    [InlineData(1, "Ftue LaunchTime FirstRun 375")]
    [InlineData(2, "Ftue LaunchTime  375")]
    public void The_end_of_the_first_frame_is_reported_once_in_milliseconds(int launch, string expected)
    {
        for (var i = 0; i < launch; i++) Launch();
        Analytics.Clear();

        // 0.25 s before the first frame began, and the first frame itself took 0.125 s.
        Frames(1, 0.25f);
        Frames(1, 0.125f);
        Frames(5);

        Assert.Equal([expected], Analytics.Events);
    }
}
