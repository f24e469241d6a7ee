using Zarvo.Game.Analytics;

namespace Zarvo.Game.Authoring;

/// <summary>The A/B test groups: A (the first-session screen and quick first games) against B, half and half.</summary>
public static class AbTestGroups
{
    public static AbTest.Entry[] Create() =>
    [
        new AbTest.Entry { active = true, name = "A", count = 100 },
        new AbTest.Entry { active = true, name = "B", count = 100 },
    ];
}
