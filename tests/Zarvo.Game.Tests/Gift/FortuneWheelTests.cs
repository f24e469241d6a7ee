/*
 * Checks the fortune wheel: the weighted choice of a sector, the angle it stops at, the timed spin
 * and the reward callback. PickSector and SectorAngle are pure and tested directly; the rest
 * starts a spin with TurnWheel and advances it by frames. With frames of 0.02 s a spin of four
 * seconds ends on frame 201, and the reward is reported then. Giving weight to a single sector
 * makes the winner certain without fixing the random draw.
 */
using Zarvo.Engine;
using Zarvo.Game.Gift;
using static Zarvo.Game.Gift.FortuneWheelSector;

namespace Zarvo.Game.Tests.Gift;

public sealed class FortuneWheelTests : GameTestBase
{
    private readonly List<(SectorType Type, int Amount)> _rewards = [];

    /// <summary>
    /// The reward is 10 * (index + 1), so a reported amount identifies the winner: 30 means index
    /// 2.
    /// </summary>
    private static FortuneWheelSector[] Weights(params int[] weights) =>
        [.. weights.Select((w, i) => new FortuneWheelSector { type = SectorType.Stars, RewardValue = 10 * (i + 1), Probability = w })];

    /// <summary>
    /// Outside a load scope the component wakes before its sectors are assigned; a test that
    /// depends on what happens at waking has to wrap this call in one.
    /// </summary>
    private FortuneWheelManager Wheel(FortuneWheelSector[] sectors)
    {
        var wheel = new GameObject("Wheel").AddComponent<FortuneWheelManager>();
        wheel.Circle = new GameObject("Circle", wheel.Transform);
        wheel.Sectors = sectors;
        return wheel;
    }

    private void Reward(SectorType type, int amount) => _rewards.Add((type, amount));

    /// <summary>
    /// Weights are summed from the left until the sum reaches r. With 0, 100, 0, 100 the sums are
    /// 0, 100, 100, 200, so r = 1 gives index 1 and r = 101 gives index 3; a zero weight never
    /// raises the sum and so cannot be first. If no sum reaches r, as with all zeros, index 0 is
    /// returned.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 100, 100, 100, 100, 100, 100, 100 }, 1, 0)]
    [InlineData(new[] { 100, 100, 100, 100, 100, 100, 100, 100 }, 100, 0)]
    [InlineData(new[] { 100, 100, 100, 100, 100, 100, 100, 100 }, 101, 1)]
    [InlineData(new[] { 100, 100, 100, 100, 100, 100, 100, 100 }, 700, 6)]
    [InlineData(new[] { 100, 100, 100, 100, 100, 100, 100, 100 }, 701, 7)]
    [InlineData(new[] { 100, 100, 100, 100, 100, 100, 100, 100 }, 799, 7)]
    [InlineData(new[] { 0, 100, 0, 100 }, 1, 1)]
    [InlineData(new[] { 0, 100, 0, 100 }, 101, 3)]
    [InlineData(new[] { 0, 0, 0 }, 1, 0)]
    [InlineData(new[] { 5 }, 1, 0)]
    public void The_first_sector_whose_running_weight_reaches_r_wins(int[] weights, int r, int winner) =>
        Assert.Equal(winner, FortuneWheelManager.PickSector(Weights(weights), r));

    /// <summary>
    /// The share is a whole-number division: 360 / 7 gives 51, so index 6 ends at 7 * 51 = 357, not
    /// 360. Index 0 lies one share in, at 45 for eight sectors.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 45)]
    [InlineData(2, 8, 135)]
    [InlineData(7, 8, 360)]
    [InlineData(0, 7, 51)]
    [InlineData(6, 7, 357)]
    public void Sector_angles_step_by_a_whole_share_of_a_turn(int index, int count, int angle) =>
        Assert.Equal(angle, FortuneWheelManager.SectorAngle(index, count));

    [Fact]
    public void Draws_over_many_spins_never_pick_a_weightless_sector_and_follow_the_weights()
    {
        // A fixed seed makes the counts repeatable. Draws of 1 to 300 fall to index 0 and 301 to
        // 400 to index 2, so their ratio should lie near 3.
        GameRandom.InitState(7);
        var wins = new int[4];
        var sectors = Weights(300, 0, 100, 1);
        for (var i = 0; i < 4000; i++) wins[FortuneWheelManager.PickSector(sectors, GameRandom.Range(1, 401))]++;
        Assert.Equal(0, wins[1]);
        Assert.InRange(wins[0] / (double)wins[2], 2.6, 3.4);
    }

    [Fact]
    public void A_spin_turns_five_times_to_the_winner_and_the_next_starts_where_it_stopped()
    {
        var sectors = Weights(0, 0, 100, 0, 0, 0, 0, 0);
        var wheel = Wheel(sectors);
        wheel.TurnWheel(Reward);
        Assert.True(wheel.IsWorking);
        Assert.Equal(0f, wheel.StartAngle);
        // Five full turns plus the sector's angle: 5 * 360 + 3 * 45 = 1935.
        Assert.Equal(1935f, wheel.FinalAngle);

        Frames(100, 0.02f);
        // Two of the four seconds have passed, and the easing is at one half there.
        Assert.Equal(1935f * 0.5f, wheel.Circle!.Transform.LocalRotation, 2f);
        Frames(100, 0.02f);
        // Exactly four seconds is not more than four: still turning, a hair short of the end.
        Assert.True(wheel.IsWorking);
        Assert.Empty(_rewards);
        Assert.InRange(wheel.Circle.Transform.LocalRotation, 1930f, 1935f);
        Frames(1, 0.02f);
        Assert.False(wheel.IsWorking);
        Assert.Equal([(SectorType.Stars, 30)], _rewards);
        // The final angle is reduced to a single turn, 1935 - 5 * 360 = 135, and the next spin
        // starts from it.
        Assert.Equal(135f, wheel.StartAngle);

        sectors[2].Probability = 0;
        sectors[0].Probability = 100;
        wheel.TurnWheel(null);
        // The target counts from zero, not from the start angle: 1800 + 45 = 1845, so this spin
        // covers 1710 degrees.
        Assert.Equal(1845f, wheel.FinalAngle);
        Frames(100, 0.02f);
        Assert.Equal(135f + (1845f - 135f) * 0.5f, wheel.Circle.Transform.LocalRotation, 2f);
        Frames(101, 0.02f);
        Assert.False(wheel.IsWorking);
        // A null callback is allowed: the spin ends normally, and the list still holds just the
        // first reward.
        Assert.Single(_rewards);
    }

    [Fact]
    public void The_spin_stands_still_at_time_scale_zero()
    {
        var wheel = Wheel(Weights(1, 1));
        wheel.TurnWheel(Reward);
        Frames(50, 0.02f);
        var angle = wheel.Circle!.Transform.LocalRotation;
        Time.TimeScale = 0f;
        Frames(500, 0.02f);
        Assert.Equal(angle, wheel.Circle.Transform.LocalRotation);
        Assert.True(wheel.IsWorking);
        Time.TimeScale = 1f;
        // The 50 frames before the pause and these 151 make the 201 that a spin needs; the 500
        // paused ones count for nothing.
        Frames(151, 0.02f);
        Assert.Single(_rewards);
    }

    [Fact]
    public void With_every_fortune_ball_won_the_ball_sectors_lose_their_weight()
    {
        var sectors = Weights(100, 100, 100);
        sectors[1].type = SectorType.FortuneBall;
        var wheel = Wheel(sectors);
        wheel.TurnWheel(Reward);
        // The zero is written into the sector object itself. The running sums become 100, 100,
        // 200, so the ball sector can no longer be the first to reach a draw.
        Assert.Equal(0, sectors[1].Probability);
        Assert.Equal(100, sectors[0].Probability);
        Assert.NotSame(sectors[1], wheel.FinalSector);
    }

    [Fact]
    public void Only_stars_sectors_with_a_text_object_get_their_amount_written_at_creation()
    {
        var labels = new Label[3];
        for (var i = 0; i < 3; i++) labels[i] = new GameObject($"Text{i}").AddComponent<Label>();
        var sectors = new[]
        {
            new FortuneWheelSector { type = SectorType.Stars, RewardValue = 250, ValueTextObject = labels[0].GameObject },
            new FortuneWheelSector { type = SectorType.FortuneBall, RewardValue = 1, ValueTextObject = labels[1].GameObject },
            new FortuneWheelSector { type = SectorType.Stars, RewardValue = 75 },
        };
        labels[1].Text = "ball";
        // As in the authored scene: the fields are set before the wheel wakes.
        using (Scene.BeginLoad()) Wheel(sectors);
        Assert.Equal("250", labels[0].Text);
        Assert.Equal("ball", labels[1].Text);
        // This label is linked to no sector: the third one has a null text object, which must be
        // skipped without failing.
        Assert.Equal("", labels[2].Text);
    }

    [Fact]
    public void A_wheel_without_sectors_or_already_turning_refuses_the_spin()
    {
        using var log = new CapturingLogSink();
        var empty = Wheel([]);
        empty.TurnWheel(Reward);
        Assert.False(empty.IsWorking);
        var wheel = Wheel(Weights(1, 1));
        wheel.TurnWheel(Reward);
        wheel.TurnWheel(Reward);
        // Enough frames for one whole spin. The second call neither restarted it nor queued
        // another reward, and the two refusals together left one error and one warning.
        Frames(201, 0.02f);
        Assert.Single(_rewards);
        Assert.Single(log.Errors);
        Assert.Single(log.Warnings);
    }
}
