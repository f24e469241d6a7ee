using Zarvo.Engine;
using Zarvo.Game.Match;
using Zarvo.Game.Profile;

namespace Zarvo.Game.Tests.Profile;

/// <summary>Counts at the int limit stay there: a balance that wrapped would read as damaged and be lost.</summary>
public sealed class CountLimitTests : LaunchTestBase
{
    [Fact]
    public void Stars_collected_at_the_limit_stay_at_the_limit_across_a_save_and_a_launch()
    {
        Seed(s => s.SetInt(PrefsKey.StarsCount, int.MaxValue - 1));
        Launch();
        var star = new GameObject("Star").AddComponent<CollectibleStar>();

        for (var i = 0; i < 3; i++) star.ApplyReward();
        Assert.Equal(int.MaxValue, PlayerProfile.StarsCount);
        Core.Profile.Save();

        Launch();
        Assert.Equal(int.MaxValue, PlayerProfile.StarsCount);
        Assert.DoesNotContain(Log.Warnings, w => w.Contains(PrefsKey.StarsCount, StringComparison.Ordinal));
    }
}
