using System.Numerics;
using System.Text.Json;
using Zarvo.Desktop.Autoplay;
using Zarvo.Desktop.Hosting;
using Zarvo.Engine;
using Zarvo.Game.Analytics;
using Zarvo.Game.Authoring;
using Zarvo.Game.Match;
using Zarvo.Game.Profile;

namespace Zarvo.Desktop.Tests.Autoplay;

/// <summary>
/// The run summary over the real game scene, with the match's events brought about one by one; the bot only
/// presses through the home and result screens.
/// </summary>
public sealed class RunSummaryTests : SceneTestBase
{
    private static readonly string[] _fields =
    [
        "frames", "matches", "scores", "bestMatchScore", "maxCombo", "perfects", "buzzerBeaters", "timeOuts", "shakes", "errors",
        "timeScaleLeaks", "simSeconds", "sessionIndex", "bestScore", "stars", "screens", "videosRequested", "videosWatched", "videoOutcomes",
        "continues", "unlocked", "giftsTaken", "wheelSpins", "wheelRewards", "liveObjects", "managedHeapBytes",
    ];

    [Fact]
    public void The_summary_line_counts_matches_scores_time_outs_buzzer_beaters_and_errors()
    {
        using var temp = new TempFolder();
        Application.DataPath = temp.Path;
        var previousStore = PreferencesStore.Current;
        PreferencesStore.Current = PreferencesStore.Open(temp["prefs.txt"]);
        // Group B, so the first launch opens at home and not on the guided first match.
        PreferencesStore.Current.SetInt(AbTest.randomIdKey, 150);
        using var errors = new LogErrorCounter();
        var scene = GameSceneBuilder.Build(new DesktopPlatformServices());
        try
        {
            var tools = new GameObject("Run tools");
            var summary = tools.AddComponent<RunSummary>();
            summary.ErrorCounter = errors;
            var bot = tools.AddComponent<AutoplayBot>();
            bot.ScreenHandlers.RemoveAll(h => h.ScreenName is "" or "GameplayScreen" or "ResultScreen");
            // Straight to the retry: the result screen's video offer would hold it for a whole video.
            bot.ScreenHandlers.Add(new ScreenHandler("ResultScreen", static b => b.PressButton("RetryButton")));
            scene.InputBackend = bot.Input;
            var frames = 0;
            void RunUntil(Func<bool> done, int limit, string what)
            {
                for (var i = 0; i < limit; i++)
                {
                    scene.Frame(1f / 60f);
                    frames++;
                    if (done()) return;
                }
                Assert.Fail($"{what} did not come within {limit} frames");
            }

            RunUntil(() => ZarvoGame.instance?.CurrentState == ZarvoGame.State.WaitForFirstScore, 60 * 5, "the first match");
            var game = ZarvoGame.instance!;
            var counter = ScoreCounter.instance!;
            counter.OnBallScore(game.Ball!);
            counter.OnBallScore(game.Ball!);

            RunUntil(() => game.CurrentState == ZarvoGame.State.TimerFinished, 60 * 8, "the first time-out");
            // High in the air the ball falls in slow motion for a while; a score then beats the buzzer.
            game.Ball!.Transform.Position = new Vector3(0f, 4f, 0f);
            game.Ball.Body!.Velocity = Vector2.Zero;
            for (var i = 0; i < 60; i++)
            {
                scene.Frame(1f / 60f);
                frames++;
            }
            Assert.Equal(ZarvoGame.State.TimerFinished, game.CurrentState);
            counter.OnBallScore(game.Ball!);
            var best = ScoreCounter.Score;
            Zarvo.Engine.Log.Error("one error line for the count");

            // The continue offer, if it comes, is waited out.
            RunUntil(() => game.CurrentState == ZarvoGame.State.Defeated, 60 * 40, "the lost match");
            RunUntil(() => game.CurrentState == ZarvoGame.State.WaitForFirstScore, 60 * 10, "the retry");

            var line = summary.ToJsonLine();
            Assert.DoesNotContain('\n', line);
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            Assert.Equal(_fields, root.EnumerateObject().Select(p => p.Name));
            int Int(string name) => root.GetProperty(name).GetInt32();
            Assert.Equal(frames, Int("frames"));
            Assert.Equal(2, Int("matches"));
            Assert.Equal(3, Int("scores"));
            Assert.Equal(best, Int("bestMatchScore"));
            Assert.Equal(3, Int("maxCombo"));
            Assert.Equal(3, Int("perfects"));
            Assert.Equal(1, Int("buzzerBeaters"));
            Assert.Equal(2, Int("timeOuts"));
            // Each clean shot pulses the camera once.
            Assert.Equal(Int("perfects"), Int("shakes"));
            Assert.Equal(1, Int("errors"));
            Assert.Single(Log.Errors);
            // Game time: the slow motion after the time-out makes it run behind the frames.
            var simSeconds = root.GetProperty("simSeconds").GetDouble();
            Assert.Equal(Time.TimeAsDouble, simSeconds, 2);
            Assert.True(simSeconds < frames / 60.0 - 0.3, $"{simSeconds} s of game time in {frames} frames");
            Assert.Equal(1, Int("sessionIndex"));
            Assert.Equal(best, Int("bestScore"));
            Assert.Equal(PlayerProfile.StarsCount, Int("stars"));
            Assert.Equal(["HomeScreen", "GameplayScreen", "ResultScreen", "GameplayScreen"],
                root.GetProperty("screens").EnumerateArray().Select(e => e.GetString()));
            // The offer was waited out, so no continue; every requested video ended in one counted outcome.
            Assert.Equal(0, Int("continues"));
            var outcomes = root.GetProperty("videoOutcomes").EnumerateObject().Sum(p => p.Value.GetInt32());
            Assert.Equal(Int("videosRequested"), outcomes);
            Assert.Equal(["Classic"], root.GetProperty("unlocked").EnumerateArray().Select(e => e.GetString()));
            // Taken when the first match began and now; the bot was not restless, so no habits are listed.
            var objects = root.GetProperty("liveObjects").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            Assert.Equal(2, objects.Length);
            Assert.InRange(objects[0], 100, objects[1]);
            Assert.Equal(scene.CountObjects(), objects[1]);
            Assert.All(root.GetProperty("managedHeapBytes").EnumerateArray(), e => Assert.True(e.GetInt64() > 0));
        }
        finally
        {
            scene.Dispose();
            PreferencesStore.Current = previousStore;
        }
    }
}
