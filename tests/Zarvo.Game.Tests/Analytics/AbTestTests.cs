/*
 * Checks how a stored random id becomes one active test group, and what callers then see through
 * the group flags, CheckTestIsActive and GetVersion. The id has to be in the preferences before
 * Launch, because the launch settles the group. The theory seeds an id for each row, while the
 * later tests cover an installation that draws its own id and a scene in which no test was
 * launched.
 */
using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Authoring;
using Zarvo.Game.Tests.Profile;

namespace Zarvo.Game.Tests.Analytics;

public sealed class AbTestTests : LaunchTestBase
{
    // "a50" is an active group of weight 50, "i100" an inactive one; the groups are named A, B, C... by position.
    private static AbTest.Entry[] Groups(string groups) =>
        groups.Split(',', StringSplitOptions.RemoveEmptyEntries).Select((g, i) => new AbTest.Entry
        {
            active = g[0] == 'a',
            name = ((char)('A' + i)).ToString(),
            count = int.Parse(g[1..], System.Globalization.CultureInfo.InvariantCulture),
        }).ToArray();

    /// <summary>
    /// Active weights form consecutive ranges, and the id modulo their sum falls into one. With
    /// i100,a50,a50 the sum is 100: 30 lies in 0-49 and picks index 1, 70 lies in 50-99 and picks
    /// index 2. An inactive group keeps its index but takes no share, and -1 means no group.
    /// </summary>
    [Theory]
    [InlineData("a100,a100", 0, 0)]
    [InlineData("a100,a100", 99, 0)]
    [InlineData("a100,a100", 100, 1)]
    [InlineData("a100,a100", 199, 1)]
    [InlineData("a100,a100", 250, 0)]
    [InlineData("i100,a50,a50", 30, 1)]
    [InlineData("i100,a50,a50", 70, 2)]
    [InlineData("a0,a100", 0, 1)]
    [InlineData("a1,a1,a1,a1,a1,a1,a1", 2147483645, 6)]
    [InlineData("a30,a70", 2147483646, 1)]
    [InlineData("i100,i100", 5, -1)]
    [InlineData("", 5, -1)]
    public void The_stored_id_modulo_the_active_weights_picks_the_group(string groups, int id, int expected)
    {
        Seed(s => s.SetInt(AbTest.randomIdKey, id));

        Launch(groups: Groups(groups));

        for (var i = 0; i < 6; i++) Assert.Equal(i == expected, AbTest.CheckTestIsActive(i));
        Assert.Equal([expected == 0, expected == 1, expected == 2, expected == 3, expected == 4, expected == 5],
            new[] { AbTest.A, AbTest.B, AbTest.C, AbTest.D, AbTest.E, AbTest.F });
        var middle = expected >= 0 ? $"_{(char)('A' + expected)}_" : "_";
        Assert.Equal($"Stavelin{middle}v1.4", AbTest.GetVersion());
        Assert.Equal(id, Stored().GetInt(AbTest.randomIdKey));
    }

    [Fact]
    public void A_new_installation_draws_its_id_once_and_keeps_its_group()
    {
        Launch(groups: AbTestGroups.Create());
        var id = Stored().GetInt(AbTest.randomIdKey, -1);
        var group = AbTest.A ? "A" : "B";
        Assert.InRange(id, 0, int.MaxValue - 1);
        Assert.Equal(id % 200 < 100, AbTest.A);
        Assert.NotEqual(AbTest.A, AbTest.B);

        // With the generator seeded anew, a second draw would be expected to give another id, so
        // equal ids show that the stored one was reused.
        GameRandom.InitState(98765);
        Launch(groups: AbTestGroups.Create());

        Assert.Equal(id, Stored().GetInt(AbTest.randomIdKey, -1));
        Assert.Equal(group, AbTest.A ? "A" : "B");
        Assert.Equal($"Stavelin_{group}_v1.4", AbTest.GetVersion());
    }

    [Fact]
    public void Without_an_A_B_test_no_group_is_active()
    {
        using var scene = new Scene("Empty");

        Assert.False(AbTest.A || AbTest.B || AbTest.CheckTestIsActive(-1));
        Assert.Equal("Stavelin_v1.4", AbTest.GetVersion());
    }
}
