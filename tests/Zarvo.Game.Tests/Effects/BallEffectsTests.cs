/*
 * Checks the particle effects a ball carries: throw bursts, combo effects and a glow, all cloned
 * from templates held by its skin. Build sets up the input, the counter, the ring and a ball with
 * its effect holders, then calls Init, which fills the holders with clones. Tests then act through
 * Score, Tap or OnThrow and read which entries are playing. The combo count links the two holders:
 * from a count of two the combo effects play and the throw pool stands still.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Effects;
using Zarvo.Game.Match;

namespace Zarvo.Game.Tests.Effects;

public sealed class BallEffectsTests : EffectsTestBase
{
    /// <summary>An effect template as a skin holds it: a looping emitter with a child emitter, off until played.</summary>
    private static GameObject EffectTemplate(string name)
    {
        var go = GameObject.CreateTemplate(name);
        // Deliberately not one, so the clone test can tell that a clone gets unit local scale
        // while its template keeps this value.
        go.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        go.AddComponent<ParticleSystem>().PlayOnAwake = false;
        // The child gives every effect two particle systems, the number the clone test expects to
        // find in each clone.
        new GameObject(name + " sparks", go.Transform).AddComponent<ParticleSystem>().PlayOnAwake = false;
        go.AddComponent<BallVfx>();
        return go;
    }

    /// <summary>
    /// Passing false leaves that combo effect null in the set. The skin's name starts every
    /// template's name, so a clone shows by its own name which skin it came from.
    /// </summary>
    private static BallContent Skin(string name, bool withCombo2 = true, bool withCombo3 = true)
    {
        var set = new BallVfxSet(
            EffectTemplate(name + " throw"),
            EffectTemplate(name + " glow"),
            withCombo2 ? EffectTemplate(name + " combo 2") : null,
            withCombo3 ? EffectTemplate(name + " combo 3") : null) { Name = name };
        var skin = GameObject.CreateTemplate(name).AddComponent<BallContent>();
        skin.contentId = name;
        skin.vfxSet = set;
        return skin;
    }

    // The scene's counter, a ring to break combos on, and a ball with its two effect holders, dressed in a skin.
    private ZarvoBall Build(BallContent skin, int throwSlots = 3, Vector2? at = null)
    {
        ZarvoBall ball;
        using (Scene.BeginLoad())
        {
            new GameObject("Input").AddComponent<PlayerInput>();
            AddCounterAndRing();
            ball = BallWithHolders(at ?? new Vector2(0f, 5f), throwSlots);
        }
        // Init comes after the holders and the slot count have been assigned, since it fills them
        // with clones of this skin's effects.
        ball.Init(skin);
        Steps(1);
        return ball;
    }

    private ZarvoBall BallWithHolders(Vector2 at, int throwSlots)
    {
        var go = new GameObject("Ball");
        go.Transform.Position = new Vector3(at, 0f);
        // Half size, so that clones at unit local scale must come out at 0.5 in the world if they
        // follow the ball.
        go.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // With no speed, spin or gravity the ball hangs where it was placed, and only the test's
        // own calls change its effects.
        var ball = BallObject(go, speed: 0f, angle: 0f, spin: 0f, gravityScale: 0f);
        var throwHolder = new GameObject("Throw", go.Transform);
        // Set off from the ball's centre, so a clone placed on the ball instead of on its holder
        // would be noticed.
        throwHolder.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        ball.ThrowVfx = throwHolder.AddComponent<ThrowVfx>();
        ball.ThrowVfx.maxEffectCount = throwSlots;
        ball.ComboVfx = new GameObject("Combo", go.Transform).AddComponent<ComboVfx>();
        return ball;
    }

    /// <summary>
    /// Gives the combo counts of the effects now playing, or "-" for none. Two at once would read
    /// "2,3", which no one-character expectation matches, so a missed stop fails the test.
    /// </summary>
    private static string Playing(ComboVfx combo)
    {
        var playing = combo.Entries.Where(e => e.vfx?.IsPlaying == true).Select(e => e.comboCount.ToString()).ToArray();
        return playing.Length == 0 ? "-" : string.Join(",", playing);
    }

    /// <summary>
    /// C raises the combo count and R sets it back to zero. "RCCCCR" therefore runs through the
    /// counts 0, 1, 2, 3, 4, 0: effect 2 plays at two, effect 3 from three upward, and the glow at
    /// every count above zero.
    /// </summary>
    public static TheoryData<string, string, string> ComboRuns => new()
    {
        // shots, combo effect playing after each score, glow after each score
        { "RCCCCR", "--233-", "011110" },
        { "CCRCC", "-2--2", "11011" },
        { "CCCCCC", "-23333", "111111" },
    };

    [Theory]
    [MemberData(nameof(ComboRuns))]
    public void The_combo_effect_follows_the_combo_count_and_the_glow_runs_from_a_count_of_one(string shots, string effects, string glow)
    {
        var ball = Build(Skin("Plain"));
        var combo = ball.ComboVfx!;

        for (var i = 0; i < shots.Length; i++)
        {
            Score(ball, shots[i]);
            Assert.Equal(effects[i].ToString(), Playing(combo));
            Assert.Equal(glow[i] == '1', combo.GlowVfx!.IsPlaying);
        }
    }

    [Fact]
    public void The_same_combo_effect_restarts_on_every_score()
    {
        var ball = Build(Skin("Plain"));
        // Entries are ordered by combo count, so index 0 is the effect for two and index 1 the one
        // for three.
        var combo3 = ball.ComboVfx!.Entries[1].vfx!;
        foreach (var shot in "CCC") Score(ball, shot);
        Steps(20);
        var emitter = combo3.ParticleSystems[0];
        // The emitter has to be well into its cycle, or a restart could not be told from an effect
        // left running.
        Assert.True(emitter.CycleTime > 0.3f);

        // The counter is told directly and no step follows before the check, so a restarted
        // emitter still reads exactly 0.
        Counter.OnBallScore(ball);

        Assert.True(combo3.IsPlaying);
        Assert.Equal(0f, emitter.CycleTime);
    }

    [Fact]
    public void A_skin_without_a_combo_2_effect_plays_only_the_glow_at_two_and_stops_nothing_after()
    {
        var ball = Build(Skin("Sparse", withCombo2: false));
        var combo = ball.ComboVfx!;
        // The entry itself stays in the list with an empty effect, so the effect for three keeps
        // its index.
        Assert.Null(combo.Entries[0].vfx);

        Score(ball, 'C');
        Score(ball, 'C');
        Assert.Equal("-", Playing(combo));
        Assert.True(combo.GlowVfx!.IsPlaying);

        // Going from two to three finds no earlier effect to stop, and must still start the next
        // one.
        Score(ball, 'C');
        Assert.Equal("3", Playing(combo));
        Score(ball, 'R');
        Assert.Equal("-", Playing(combo));
        Assert.False(combo.GlowVfx.IsPlaying);
    }

    [Fact]
    public void Throws_play_the_pool_round_robin_until_a_combo_of_two_takes_over()
    {
        var ball = Build(Skin("Plain"), throwSlots: 3);
        var throws = ball.ThrowVfx!;
        var played = new List<int>();

        for (var i = 0; i < 4; i++)
        {
            // The bursts loop, so earlier ones would go on playing. Stopping them all first leaves
            // just the new one for Single, which throws if it finds none or several.
            foreach (var entry in throws.Entries) entry.ps!.Stop();
            throws.OnThrow(Vector2.One);
            played.Add(throws.Entries.Select((e, k) => (e, k)).Single(x => x.e.ps!.IsPlaying).k);
        }
        // The fourth throw wraps round to slot 0 in a pool of three.
        Assert.Equal([0, 1, 2, 0], played);

        // A combo of 1 still bursts; from 2 on the combo effects take over and the pool stands still.
        Score(ball, 'C');
        throws.OnThrow(Vector2.One);
        // CurrentEntryIndex is the slot for the next throw. Four throws left it at 1, this burst
        // used slot 1, and it moved on to 2. At a combo of two the next throw must leave it there.
        Assert.Equal(2, throws.CurrentEntryIndex);
        Score(ball, 'C');
        foreach (var entry in throws.Entries) entry.ps!.Stop();
        throws.OnThrow(Vector2.One);
        Assert.Equal(2, throws.CurrentEntryIndex);
        Assert.DoesNotContain(throws.Entries, e => e.ps!.IsPlaying);
    }

    [Fact]
    public void A_tap_on_the_ball_plays_the_next_throw_burst()
    {
        var ball = Build(Skin("Plain"));
        var throws = ball.ThrowVfx!;
        Assert.DoesNotContain(throws.Entries, e => e.ps!.IsPlaying);

        // The step after the tap is what lets the ball react to it; the burst then uses slot 0 and
        // the index moves to 1.
        Tap();
        Steps(1);

        Assert.True(throws.Entries[0].ps!.IsPlaying);
        Assert.Equal(1, throws.CurrentEntryIndex);
    }

    [Fact]
    public void Each_ball_gets_its_own_clones_of_its_skins_effects_placed_on_its_holders()
    {
        var red = Skin("Red");
        var blue = Skin("Blue");
        var redBall = Build(red, throwSlots: 2);
        ZarvoBall blueBall;
        // The second ball joins the scene that Build has already made; another Build would add a
        // second input, counter and ring.
        using (Scene.BeginLoad()) blueBall = BallWithHolders(new Vector2(2f, 5f), throwSlots: 2);
        blueBall.Init(blue);
        Steps(1);

        foreach (var (ball, skin) in new[] { (redBall, "Red"), (blueBall, "Blue") })
        {
            var throwHolder = ball.ThrowVfx!.Transform;
            // The order of this list matters to the slices below: two throw clones come first,
            // then two combo clones and the glow, five in all.
            var clones = ball.ThrowVfx.Entries.Select(e => e.ps!).ToList();
            var comboHolder = ball.ComboVfx!.Transform;
            clones.AddRange(ball.ComboVfx.Entries.Select(e => e.vfx!));
            clones.Add(ball.ComboVfx.GlowVfx!);

            Assert.Equal(5, clones.Distinct().Count());
            Assert.All(clones, c => Assert.False(c.GameObject.IsTemplate));
            Assert.All(clones, c => Assert.StartsWith(skin + " ", c.Name, StringComparison.Ordinal));
            Assert.All(clones, c => Assert.Equal(2, c.ParticleSystems.Count));
            Assert.All(clones[..2], c => Assert.Same(throwHolder, c.Transform.Parent));
            Assert.All(clones[2..], c => Assert.Same(comboHolder, c.Transform.Parent));
            // Placed on the holder, at unit local scale: they take the ball's scale.
            Assert.All(clones, c => Assert.Equal(c.Transform.Parent!.Position, c.Transform.Position));
            Assert.All(clones, c => Assert.Equal(Vector3.One, c.Transform.LocalScale));
            Assert.All(clones, c => Assert.Equal(new Vector3(0.5f, 0.5f, 1f), c.Transform.LossyScale));
        }
        Assert.Equal("Red throw", redBall.ThrowVfx!.Entries[0].ps!.Name);
        // Resetting the scale of the clones must not reach back into the template they were made
        // from.
        Assert.Equal(new Vector3(2f, 2f, 1f), red.vfxSet!.Throw!.Transform.LocalScale);

        // The clones go with their ball.
        var redClones = redBall.GetComponentsInChildren<BallVfx>(includeInactive: true);
        EngineObject.Destroy(redBall.GameObject);
        Steps(1);
        Assert.All(redClones, c => Assert.False(c.IsAlive()));
        Assert.All(blueBall.ThrowVfx!.Entries, e => Assert.True(e.ps.IsAlive()));
    }

    [Fact]
    public void A_skin_without_a_throw_or_glow_effect_logs_errors_and_plays_nothing()
    {
        // Opened before Build, so that errors logged while Init sets up the effects are captured
        // too.
        using var log = new CapturingLogSink();
        var skin = GameObject.CreateTemplate("Bare").AddComponent<BallContent>();
        skin.vfxSet = new BallVfxSet { Name = "Empty" };
        var ball = Build(skin);

        // The tap and the score run both play paths with nothing to play: an empty pool and a
        // missing glow must be passed over without an exception.
        Tap();
        Steps(1);
        Score(ball, 'C');

        Assert.Empty(ball.ThrowVfx!.Entries);
        Assert.Null(ball.ComboVfx!.GlowVfx);
        Assert.Contains(log.Errors, e => e.Contains("no throw effect", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("no glow", StringComparison.Ordinal));
    }
}
