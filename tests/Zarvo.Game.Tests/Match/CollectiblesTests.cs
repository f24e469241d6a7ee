/*
 * Checks how scores make a spawner put out collectible stars, and what collecting, clearing and
 * resetting do to them. Build launches the profile, wires a counter, a ball and a spawner into the
 * scene and resets the rules, so a test calls it before anything else. ScoreAndCount then sends
 * one score through the counter and reports how much the spawner's list grew. A collected star
 * leaves that list only in a later update, so some tests step a frame between their checks.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Match;
using Zarvo.Game.Profile;
using Zarvo.Game.Tests.Profile;

namespace Zarvo.Game.Tests.Match;

/// <summary>Stars spawned by score rules, on top of the real profile; scores are counted straight on the counter.</summary>
public sealed class CollectiblesTests : LaunchTestBase
{
    private ScoreCounter _counter = null!;
    private ZarvoBall _ball = null!;
    private CollectiblesSpawnManager _spawner = null!;

    /// <summary>
    /// Both bounds are inclusive, so equal bounds fix the count: with 2 and 2 the rule fires on
    /// scores 2, 4 and 6.
    /// </summary>
    private CollectiblesSpawnManager.SpawnRule Rule(int min, int max, Collectible template) => new()
    {
        eventType = CollectiblesSpawnManager.EventType.OnScore,
        collectibleTemplate = template,
        minEventCount = min,
        maxEventCount = max,
    };

    /// <summary>
    /// The objects are made inside the load scope so that they wake with their fields, the rules
    /// included, already set. The rules are reset only after the scope closes, when the spawner is
    /// awake.
    /// </summary>
    private void Build(params (int Min, int Max)[] rules)
    {
        Launch(groups: OnlyGroupB());
        Physics2D.Reset();
        using (Scene.BeginLoad())
        {
            _counter = new GameObject("Score").AddComponent<ScoreCounter>();
            _ball = MatchTestBase.BallObject(new GameObject("Ball"), 0f, 0f, 0f, 0f);
            // The ball is only the argument passed with a score, so forces must not move it.
            _ball.Body!.BodyType = RigidbodyType2D.Kinematic;
            var template = ScreensStars.StarTemplate(0);
            var go = new GameObject("Spawner");
            go.Transform.Position = new Vector3(1f, 2f, 5f);
            _spawner = go.AddComponent<CollectiblesSpawnManager>();
            _spawner.spawnZoneCenter = new Vector2(0.5f, 3f);
            _spawner.spawnZoneSize = new Vector2(4f, 2f);
            _spawner.spawnRules = [.. rules.Select(r => Rule(r.Min, r.Max, template))];
        }
        _spawner.ResetAllSpawnRules();
        Frames(1);
    }

    /// <summary>
    /// No frame runs between the two counts, so a collected star that is due to leave the list
    /// cannot hide a spawn.
    /// </summary>
    private int ScoreAndCount()
    {
        var before = _spawner.Collectibles.Count;
        _counter.OnBallScore(_ball);
        return _spawner.Collectibles.Count - before;
    }

    [Theory]
    [InlineData(3, 5)]
    [InlineData(1, 1)]
    [InlineData(2, 6)]
    public void A_rule_spawns_after_a_random_number_of_scores_between_its_bounds(int min, int max)
    {
        var gaps = new HashSet<int>();
        for (var seed = 0; seed < 12; seed++)
        {
            // Seeded before Build, because Build already resets the rules.
            GameRandom.InitState(seed);
            Build((min, max));
            var sinceLast = 0;
            for (var score = 0; score < 40; score++)
            {
                sinceLast++;
                var spawned = ScoreAndCount();
                Assert.InRange(spawned, 0, 1);
                if (spawned == 0) continue;
                Assert.InRange(sinceLast, min, max);
                gaps.Add(sinceLast);
                sinceLast = 0;
            }
            // The range check above runs only when a star spawns, so this one catches a rule that
            // stops firing before the 40 scores are over.
            Assert.True(sinceLast <= max);
        }
        // Every count in the range comes up, both bounds included.
        Assert.Equal(Enumerable.Range(min, max - min + 1), gaps.Order());
    }

    [Fact]
    public void Rules_count_the_same_scores_apart_and_a_zero_rule_fires_on_every_score_after_its_reset()
    {
        Build((2, 2), (3, 3), (0, 0));
        Assert.Empty(_spawner.Collectibles);
        // The zero rule adds one star every time, the second rule joins on scores 2, 4 and 6, the
        // third on 3 and 6. Score 6 therefore gives 3 stars, and the total is 11.
        var spawned = Enumerable.Range(0, 6).Select(_ => ScoreAndCount()).ToArray();
        Assert.Equal([1, 2, 2, 2, 1, 3], spawned);

        // A reset starts the counts over; it spawns nothing by itself.
        _spawner.ResetAllSpawnRules();
        Assert.Equal(11, _spawner.Collectibles.Count);
        Assert.Equal(1, ScoreAndCount());
    }

    [Fact]
    public void Stars_land_inside_the_zone_at_the_managers_depth()
    {
        Build((1, 1));
        for (var i = 0; i < 30; i++) ScoreAndCount();
        var centre = _spawner.SpawnZoneCenter;
        // The zone centre is an offset from the spawner: (1, 2) + (0.5, 3) = (1.5, 5), with the
        // depth 5 taken from its Z. The size of 4 by 2 gives the half extents 2 and 1 used below.
        Assert.Equal(new Vector3(1.5f, 5f, 5f), centre);
        foreach (var star in _spawner.Collectibles)
        {
            var p = star.Transform.Position;
            Assert.InRange(p.X, centre.X - 2f, centre.X + 2f);
            Assert.InRange(p.Y, centre.Y - 1f, centre.Y + 1f);
            Assert.Equal(5f, p.Z);
            Assert.False(star.GameObject.IsTemplate);
        }
        // At least 26 of the 30 places must differ, which a fixed spawn point would fail.
        Assert.True(_spawner.Collectibles.Select(s => s.Transform.Position).Distinct().Count() > 25);
    }

    [Fact]
    public void A_collected_star_adds_one_leaves_the_list_by_the_next_update_and_comes_back_as_the_next_spawn()
    {
        Build((1, 1));
        PlayerProfile.StarsCount = 10;
        ScoreAndCount();
        ScoreAndCount();
        var first = _spawner.Collectibles[0];
        var second = _spawner.Collectibles[1];

        first.Collect();
        Assert.Equal(11, PlayerProfile.StarsCount);
        // The balance reaches the store only when the profile saves.
        Assert.Equal(0, Stored().GetInt(PrefsKey.StarsCount, -1));
        // Off the field at once, out of the list in the next update.
        Assert.False(first.GameObject.ActiveInHierarchy);
        Frames(1);
        Assert.Equal([second], _spawner.Collectibles);

        // The next spawn is the collected star again, not a new clone.
        ScoreAndCount();
        // The second star moved up to index 0 when the first left, so the reused one is appended
        // at index 1.
        Assert.Same(first, _spawner.Collectibles[1]);
        Assert.True(first.GameObject.ActiveInHierarchy);

        // Clearing empties the list at once and must not count as collecting: the balance stays at
        // 11.
        _spawner.DestroyAllCollectibles();
        Assert.Empty(_spawner.Collectibles);
        Frames(1);
        Assert.False(second.GameObject.ActiveInHierarchy);
        Assert.Equal(11, PlayerProfile.StarsCount);
    }

    [Fact]
    public void A_star_the_spawner_did_not_make_is_destroyed_when_collected()
    {
        Build((1, 1));
        var stray = new GameObject("Stray star").AddComponent<CollectibleStar>();
        stray.Collect();
        Frames(1);
        Assert.False(stray.IsAlive());
    }

    [Fact]
    public void Stars_spawned_in_a_match_are_copies_made_at_match_start_and_clone_nothing()
    {
        Build((1, 1));
        // Counted after Build, so the spares made ahead are already included and any later rise
        // means a new clone.
        var objects = Scene.CountObjects();
        for (var score = 0; score < _spawner.sparesPerTemplate; score++) Assert.Equal(1, ScoreAndCount());
        Frames(1);

        Assert.Equal(objects, Scene.CountObjects());
        Assert.All(_spawner.Collectibles, c => Assert.True(c.GameObject.ActiveInHierarchy));
        // One more than were made ahead is cloned, as before.
        Assert.Equal(1, ScoreAndCount());
        Assert.True(Scene.CountObjects() > objects);
    }
}
