/*
 * Checks the particle system's emission, lifetime, playback state, motion, shapes, drawing, random
 * streams and cloning by running scene frames of a fixed length. Make builds a system that emits
 * nothing by itself, and each test switches on only the settings it needs. Time then advances
 * through Seconds or Frames, and the test reads the particle count, the state flags or the
 * particles themselves. The outcome depends on simulated time, not on the clock.
 */
using System.Numerics;

namespace Zarvo.Engine.Tests.Particles;

public sealed class ParticleSystemTests : SceneTestBase
{
    private const float Frame = 1f / 60f;

    // Built while loading so every setting is in place before it wakes; no rate, no speed, long lives.
    private ParticleSystem Make(Action<ParticleSystem> configure)
    {
        ParticleSystem ps;
        using (Scene.BeginLoad())
        {
            ps = new GameObject("Effect").AddComponent<ParticleSystem>();
            ps.EmissionRate = 0f;
            ps.StartSpeed = 0f;
            ps.StartLifetime = 100f;
            // Runs after the defaults, so a test can override any of them.
            configure(ps);
        }
        return ps;
    }

    /// <summary>
    /// Rounds to whole frames, as the division can land just below a whole number and a bare cast
    /// would then drop a frame. 0.4 seconds is 24 frames.
    /// </summary>
    private void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>
    /// A looping system fires its bursts again in each cycle. "0:4" with duration 1 fires at 0, 1
    /// and 2 within 2.5 seconds, giving 12. "0.2:3" with duration 0.5 fires at 0.2, 0.7 and 1.2
    /// within 1.3 seconds, giving 9. A burst exactly at the end of the cycle, "1:2", still fires,
    /// and once only.
    /// </summary>
    public static TheoryData<string, float, bool, float, int> BurstCases => new()
    {
        // bursts as "time:count,...", duration, looping, seconds run, particles emitted
        { "0:10", 1f, true, 0.5f, 10 },
        { "0:5,0.5:3", 1f, true, 0.4f, 5 },
        { "0:5,0.5:3", 1f, true, 0.6f, 8 },
        { "0:4", 1f, true, 2.5f, 12 },
        { "0:4", 1f, false, 2.5f, 4 },
        { "1:2", 1f, true, 1.5f, 2 },
        { "0.2:3", 0.5f, true, 1.3f, 9 },
    };

    [Theory]
    [MemberData(nameof(BurstCases))]
    public void Bursts_fire_once_per_cycle(string bursts, float duration, bool looping, float seconds, int expected)
    {
        var ps = Make(p =>
        {
            p.Duration = duration;
            p.Looping = looping;
            // "0:5,0.5:3" becomes two bursts: 5 particles at 0 and 3 at 0.5 seconds.
            p.Bursts = [.. bursts.Split(',').Select(b => b.Split(':')).Select(b => new ParticleBurst(float.Parse(b[0]), int.Parse(b[1])))];
        });

        Seconds(seconds);

        // The live count equals the number emitted because lifetimes of 100 seconds let none die
        // during the run.
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void The_rate_spreads_emission_over_time()
    {
        var ps = Make(p => p.EmissionRate = 30f);

        Seconds(1f);

        // 30 a second for one second; one more or less is allowed for where the frames fall.
        Assert.InRange(ps.ParticleCount, 29, 31);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_a_finished_system_stops()
    {
        var ps = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.1f;
            p.StartLifetime = 0.5f;
            p.Bursts = [new ParticleBurst(0f, 5)];
        });

        // Past the duration of 0.1 but short of the lifetime of 0.5, so emission is over while all
        // five still live.
        Seconds(0.4f);
        Assert.Equal(5, ps.ParticleCount);
        // Past its duration it is still playing while its particles live.
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);

        // 0.6 seconds in all, beyond the lifetime, so the last particles are gone and the system
        // ends by itself.
        Seconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEffectAlive);
    }

    [Fact]
    public void The_pool_never_grows_beyond_max_particles()
    {
        var ps = Make(p =>
        {
            p.MaxParticles = 8;
            p.EmissionRate = 500f;
            p.Bursts = [new ParticleBurst(0f, 20)];
        });

        // Looks after each frame, since an overshoot in between would not show in the final count.
        for (var i = 0; i < 60; i++)
        {
            Frames(1, Frame);
            Assert.InRange(ps.ParticleCount, 0, 8);
        }
        Assert.Equal(8, ps.ParticleCount);
        // Emitting by hand keeps to the same limit: with the pool full, the five are dropped.
        ps.Emit(5);
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void Emission_off_stops_new_particles_but_the_live_ones_go_on()
    {
        var ps = Make(p =>
        {
            p.EmissionRate = 60f;
            p.StartLifetime = 0.5f;
        });
        Seconds(0.25f);
        var live = ps.ParticleCount;
        Assert.True(live > 0);

        ps.EmissionEnabled = false;
        Seconds(0.1f);
        // A count no higher than before shows that nothing new was emitted.
        Assert.True(ps.ParticleCount > 0 && ps.ParticleCount <= live);
        Assert.True(ps.IsPlaying);
        // Now 0.6 seconds since emission went off, longer than the lifetime of 0.5, so even the
        // youngest particle is dead.
        Seconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);

        // No Play is needed, because the system kept playing while its emission was off.
        ps.EmissionEnabled = true;
        Seconds(0.25f);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void Stop_lets_live_particles_die_and_Play_restarts_the_cycle()
    {
        var ps = Make(p =>
        {
            p.StartLifetime = 0.3f;
            p.Bursts = [new ParticleBurst(0f, 4)];
        });
        Seconds(0.1f);

        ps.Stop();
        // IsPlaying drops at once on Stop, while IsEffectAlive stays true until the last particle
        // has died.
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsEffectAlive);
        Seconds(0.1f);
        Assert.Equal(4, ps.ParticleCount);
        // 0.4 seconds in all, past the lifetime of 0.3.
        Seconds(0.2f);
        Assert.False(ps.IsEffectAlive);

        ps.Play();
        // Playing again while playing does not restart, so the burst at 0 fires once.
        ps.Play();
        Seconds(0.1f);
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void Clear_removes_the_particles_and_keeps_playing()
    {
        var ps = Make(p => p.EmissionRate = 60f);
        Seconds(0.2f);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // The rate goes on filling the emptied pool without a new Play.
        Seconds(0.2f);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void Disabling_clears_and_enabling_plays_again_when_set_to_play_on_awake()
    {
        var ps = Make(p => p.Bursts = [new ParticleBurst(0f, 3)]);
        Seconds(0.1f);

        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.GameObject.SetActive(true);
        Seconds(0.1f);
        // The cycle starts over, so the burst at 0 fires again; 3 and not 6, because disabling
        // removed the first ones.
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_bends_the_path_and_the_lifetime_curve_and_gradient_apply()
    {
        var ps = Make(p =>
        {
            p.Shape = ParticleShape.Cone;
            // With no opening angle the particle leaves straight up, so X stays 0 and the motion
            // is along Y only.
            p.ConeAngle = 0f;
            p.StartSpeed = 5f;
            p.StartSize = 2f;
            p.StartLifetime = 2f;
            p.StartColor = new Color(1f, 0.5f, 0f, 1f);
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.ColorOverLifetime = Gradient.Fade(Color.White, Color.Clear);
            p.Bursts = [new ParticleBurst(0f, 1)];
        });

        Seconds(1f);

        var particle = Assert.Single(ps.Particles.ToArray());
        // The formulas below use the particle's own age, not the nominal second, so they hold
        // whatever part of its first frame it lived through.
        var t = particle.Age;
        Near(1f, t, 0.02f);
        Near(0f, particle.Position.X, 1e-4f);
        // The tolerance is tight on purpose. Adding up velocity once per frame would be about 0.08
        // off after a second at 60 frames, so the path has to follow the exact formula.
        Near(5f * t - 0.5f * 9.81f * t * t, particle.Position.Y, 1e-3f);
        Near(5f - 9.81f * t, particle.Velocity.Y, 1e-3f);
        // Half its life gone: half the size and half the colour.
        Near(1f, particle.Size, 0.02f);
        Near(0.5f, particle.Color.R, 0.02f);
        // The gradient multiplies the start colour: green starts at 0.5 and is halved to 0.25.
        Near(0.25f, particle.Color.G, 0.02f);
        Near(0.5f, particle.Color.A, 0.02f);
    }

    private static void Near(float expected, float actual, float tolerance) => Assert.InRange(actual, expected - tolerance, expected + tolerance);

    public static TheoryData<ParticleShape> Shapes => [ParticleShape.Point, ParticleShape.Circle, ParticleShape.Cone];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_place_and_aim_particles_in_the_emitter_space(ParticleShape shape)
    {
        GameRandom.InitState(7);
        var ps = Make(p =>
        {
            p.Shape = shape;
            p.ShapeRadius = 2f;
            p.ConeAngle = 10f;
            p.StartSpeed = 1f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Bursts = [new ParticleBurst(0f, 200)];
            // Room for the whole burst, so that all 200 directions are sampled.
            p.MaxParticles = 200;
        });
        // Turned a quarter: local up is world minus x.
        ps.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        // Set before the first frame runs, so the burst is emitted from the moved and turned
        // emitter.
        ps.Transform.LocalRotation = 90f;

        // A very short step: at speed 1 the particles move at most 0.0001, so their positions are
        // still where the shape placed them.
        Frames(1, 1e-4f);

        var spread = 0f;
        foreach (var p in ps.Particles)
        {
            var offset = p.Position - new Vector2(10f, 0f);
            var dir = Vector2.Normalize(p.Velocity);
            // A shape may only turn the velocity; its length stays the start speed.
            Assert.Equal(1f, p.Velocity.Length(), 3);
            switch (shape)
            {
                case ParticleShape.Point:
                    Assert.True(offset.Length() < 1e-3f);
                    break;
                case ParticleShape.Circle:
                    Assert.InRange(offset.Length(), 0f, 2.001f);
                    // Away from the centre.
                    Assert.True(Vector2.Dot(offset, dir) >= -1e-3f);
                    break;
                case ParticleShape.Cone:
                    // The angle in degrees between the flight direction and the turned axis, world
                    // minus x. ConeAngle is measured from the axis to one side, so 10 is the
                    // limit, with a little slack for rounding.
                    Assert.InRange(MathF.Acos(Vector2.Dot(dir, new Vector2(-1f, 0f))) * 180f / MathF.PI, 0f, 10.01f);
                    // The base line runs across local up, that is along world y.
                    Assert.InRange(offset.Y, -2.001f, 2.001f);
                    Assert.True(MathF.Abs(offset.X) < 0.01f);
                    break;
            }
            // World y lies across the turned emitter's up, so this is the largest sideways part of
            // any direction: at most about 0.17 for a 10 degree cone, near 1 when directions go
            // all round.
            spread = MathF.Max(spread, MathF.Abs(dir.Y));
        }
        // Every direction for a point and a circle, a narrow cone for the cone.
        if (shape == ParticleShape.Cone) Assert.InRange(spread, 0.05f, MathF.Sin(10.01f * MathF.PI / 180f));
        else Assert.True(spread > 0.95f);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 3f)]
    public void World_particles_stay_behind_when_the_emitter_moves_and_local_ones_follow(ParticleSimulationSpace space, float drawnX)
    {
        var context = new RecordingDrawContext();
        Scene.Renderer = new SceneRenderer(context);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        var ps = Make(p =>
        {
            p.SimulationSpace = space;
            p.Bursts = [new ParticleBurst(0f, 1)];
        });
        ps.GameObject.AddComponent<ParticleSystemRenderer>();
        // Emits the particle while the emitter is still at the origin.
        Frames(1, Frame);

        ps.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        // Drops the first frame's drawing, so the single quad found below is from after the move.
        context.Calls.Clear();
        Frames(1, Frame);

        var quad = Assert.Single(context.Triangles);
        var centreX = quad.Vertices.Average(v => v.Position.X);
        // World x 0 is drawn at 270 with 60 per world unit, so a particle that followed the
        // emitter by 3 is centred at 450.
        Assert.Equal(270f + drawnX * 60f, centreX, 2);
    }

    [Fact]
    public void The_effects_stream_makes_runs_repeatable_and_leaves_the_game_stream_alone()
    {
        Vector2[] Run()
        {
            // Seeded inside Run, so both runs start from the same point of the stream.
            EffectsRandom.InitState(1234);
            var ps = Make(p =>
            {
                p.Shape = ParticleShape.Circle;
                p.ShapeRadius = 1f;
                p.StartSpeed = new MinMaxFloat(1f, 3f);
                p.Bursts = [new ParticleBurst(0f, 5)];
            });
            Frames(3, Frame);
            // Copied out before the object is destroyed on the next line.
            var positions = ps.Particles.ToArray().Select(p => p.Position).ToArray();
            EngineObject.DestroyImmediate(ps.GameObject);
            return positions;
        }

        GameRandom.InitState(99);
        // Comparing the stream's state reveals a draw from it, even one that would not change the
        // particles.
        var before = GameRandom.State;
        Assert.Equal(Run(), Run());
        // An effect must not change what the next match draws.
        Assert.Equal(before, GameRandom.State);
    }

    [Fact]
    public void Scaled_time_stops_with_the_time_scale_and_unscaled_time_does_not()
    {
        var scaled = Make(p => p.EmissionRate = 60f);
        var unscaled = Make(p =>
        {
            p.EmissionRate = 60f;
            p.UseUnscaledTime = true;
        });
        Time.TimeScale = 0f;

        Seconds(0.5f);

        Assert.Equal(0, scaled.ParticleCount);
        // Half a second at 60 a second is 30, with one to spare on each side.
        Assert.InRange(unscaled.ParticleCount, 29, 31);
    }

    [Fact]
    public void A_clone_has_its_own_pool()
    {
        var original = Make(p => p.Bursts = [new ParticleBurst(0f, 2)]);
        Seconds(0.1f);

        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<ParticleSystem>()!;
        // No frame runs between cloning and counting, so the copy's own burst has not fired and it
        // holds just these three. A shared or copied pool would show five.
        copy.Emit(3);

        Assert.Equal(2, original.ParticleCount);
        Assert.Equal(3, copy.ParticleCount);
        Assert.Equal(original.Bursts, copy.Bursts);
    }
}
