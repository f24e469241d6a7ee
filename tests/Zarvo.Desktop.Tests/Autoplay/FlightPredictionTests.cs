using System.Numerics;
using Zarvo.Desktop.Autoplay;
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Desktop.Tests.Autoplay;

/// <summary>The bot's flight prediction against the real ball on real physics, step by step.</summary>
public sealed class FlightPredictionTests : SceneTestBase
{
    private const int Steps = 50;

    public static TheoryData<string, float, Direction, int, bool> Flights => new()
    {
        { "no tap", 0f, Direction.LeftToRight, 0, false },
        { "a tap in the next step, to the right", -1f, Direction.LeftToRight, 1, false },
        { "a tap some steps on, to the left", 1f, Direction.RightToLeft, 7, false },
        { "a jump across the right edge", 2.9f, Direction.LeftToRight, 1, true },
        { "a jump across the left edge", -2.9f, Direction.RightToLeft, 3, true },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void The_predicted_flight_is_the_flight_the_ball_takes(string flight, float x, Direction direction, int jumpStep, bool wraps)
    {
        // The basket is far out of reach; only the flight counts here.
        var f = ShotFixture.Build(Scene, ringHeight: 40f, ballAt: new Vector2(x, 0f));
        Scene.Frame(Step);
        ZarvoBallDirection.Direction = direction;
        var model = FlightModel.Of(f.Ball);
        var jump = FlightModel.JumpVelocity(ShotFixture.Speed, ShotFixture.AngleDegrees, direction);
        var path = new Vector2[Steps];
        model.Predict(f.Ball.Center, f.Ball.Body!.Velocity, jump, jumpStep, path);

        var wrapped = false;
        for (var i = 0; i < Steps; i++)
        {
            if (i + 1 == jumpStep) f.Bot.Input.Click(new Vector2(270f, 480f));
            Scene.Frame(Step);
            var distance = Vector2.Distance(f.Ball.Center, path[i]);
            Assert.True(distance < 1e-3f, $"{flight}: step {i + 1} predicted {path[i]}, the ball is at {f.Ball.Center}");
            if (i > 0) wrapped |= MathF.Abs(path[i].X - path[i - 1].X) > 3f;
        }
        Assert.Equal(wraps, wrapped);
    }

    // Frame time and time scale: the engine runs 0, 1 or more physics steps per frame, and a press in a frame
    // without one is never seen by the ball.
    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 144f, 1f)]
    [InlineData(1f / 60f, 0.25f)]
    [InlineData(0.02f, 1f)]
    public void The_steps_of_the_next_frame_are_known_before_it_runs(float frameTime, float timeScale)
    {
        new GameObject("Anything");
        Time.TimeScale = timeScale;
        Scene.Frame(frameTime);
        for (var frame = 0; frame < 600; frame++)
        {
            var expected = AutoplayBot.StepsInNextFrame();
            var before = Time.FixedTimeAsDouble;
            Scene.Frame(frameTime);
            var ran = (int)Math.Round((Time.FixedTimeAsDouble - before) / Time.FixedDeltaTime);
            Assert.True(expected == ran, $"frame {frame + 2}: {expected} steps expected, {ran} ran");
        }
    }
}
