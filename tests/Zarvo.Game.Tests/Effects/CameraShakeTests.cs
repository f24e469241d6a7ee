/*
 * Checks the camera pulse that scores start: how the camera is attached, how a pulse plays over
 * time, how several add up, and how the combo picks the row that gives amplitude and duration.
 * Build makes the camera, a HUD, the shake and the score listener from a list of least combo
 * counts. A test then starts pulses directly or through Score, and AssertFactor compares the
 * resulting zoom after some frames.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Effects;

namespace Zarvo.Game.Tests.Effects;

public sealed class CameraShakeTests : EffectsTestBase
{
    private const float Base = 5f;
    private Camera _camera = null!;
    private Transform _hud = null!;
    private CameraShakeEffect _shake = null!;
    private CameraShakeOnScore _onScore = null!;

    // A pulse curve that rises linearly to 1 at the middle and falls back; rows of the given least combo counts.
    private void Build(params int[] rows)
    {
        using (Scene.BeginLoad())
        {
            AddCounterAndRing();
            _camera = new GameObject("Camera").AddComponent<Camera>();
            _camera.OrthographicSize = Base;
            _camera.Transform.Position = new Vector3(1f, 2f, -10f);
            _hud = new GameObject("HUD").Transform;
            var go = new GameObject("Shake");
            // Starts away from the origin and at double scale, so that a test can see both being
            // reset.
            go.Transform.LocalPosition = new Vector3(4f, 4f, 4f);
            go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            _shake = go.AddComponent<CameraShakeEffect>();
            _shake.Camera = _camera;
            _shake.HudScreenToShake = _hud;
            // The tangents equal the slope between the keys, so the value is 2t up to t = 0.5 and
            // 2 - 2t after it; a quarter of the way in gives 0.5.
            _shake.OnScoreCurve = new AnimationCurve(
                new Keyframe(0f, 0f, 2f, 2f), new Keyframe(0.5f, 1f, 2f, -2f), new Keyframe(1f, 0f, -2f, -2f));
            _onScore = go.AddComponent<CameraShakeOnScore>();
            // Minimum and maximum are equal, so row i has the fixed amplitude 0.1 * (i + 1) and a
            // pulse's amplitude tells which row started it.
            _onScore.Effects = [.. rows.Select((c, i) => new CameraShakeOnScore.Effect
            {
                comboCount = c,
                ampMin = 0.1f * (i + 1),
                ampMax = 0.1f * (i + 1),
                durationMin = 1f,
                durationMax = 1f,
            })];
        }
    }

    /// <summary>
    /// The HUD takes the inverse factor, in X and Y only: a factor of 1.25 means a camera size of
    /// 6.25 and a HUD scale of 0.8.
    /// </summary>
    private void AssertFactor(float factor)
    {
        Assert.Equal(Base * factor, _camera.OrthographicSize, 1e-4f);
        Assert.Equal(1f / factor, _hud.LocalScale.X, 1e-4f);
        Assert.Equal(1f / factor, _hud.LocalScale.Y, 1e-4f);
        Assert.Equal(1f, _hud.LocalScale.Z);
    }

    [Fact]
    public void On_activation_the_camera_comes_under_the_shake_which_stays_at_the_origin()
    {
        Build(1);
        Frames(1);

        Assert.Same(_shake, CameraShakeEffect.instance);
        Assert.Same(_shake.Transform, _camera.Transform.Parent);
        Assert.Equal(Vector3.Zero, _shake.Transform.Position);
        Assert.Equal(Vector3.One, _shake.Transform.LocalScale);
        // The camera keeps its world position although it got a new parent and that parent was
        // reset.
        Assert.Equal(new Vector3(1f, 2f, -10f), _camera.Transform.Position);
        Assert.Equal(Base, _shake.OriginalOrthoSize);
        AssertFactor(1f);
    }

    [Fact]
    public void A_default_row_pulse_peaks_at_its_amplitude_and_ends_exactly_at_its_duration()
    {
        Build(1);
        var row = new CameraShakeOnScore.Effect();
        Assert.Equal((1, 0.4f, 0.4f, 0.4f, 0.4f), (row.ComboCount, row.Amp, row.Duration, row.ampMin, row.durationMax));
        _shake.CreateOrthoEffect(row.Amp, row.Duration);

        // Frames of 0.05 s: the peak at 0.2 s (half way), the end at 0.4 s.
        var factors = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            Frames(1, 0.05f);
            factors.Add(_camera.OrthographicSize / Base);
        }

        Assert.Equal(1.4f, factors.Max(), 1e-4f);
        Assert.Equal(1.4f, factors[3], 1e-4f);
        AssertFactor(1f);
        Assert.Empty(_shake.Effects);
        // No tolerance here: once the pulse is gone, the size is back at the base exactly.
        Assert.Equal(1f, factors[^1]);
    }

    [Fact]
    public void Pulses_add_up_while_both_run_and_follow_the_scaled_time()
    {
        // Frames of 1/8 s, so the times add up exactly.
        const float dt = 0.125f;
        Build(1);
        _shake.CreateOrthoEffect(0.2f, 1f);
        Frames(1, dt);
        _shake.CreateOrthoEffect(0.1f, 1f);
        Frames(1, dt);
        // A quarter into the first (half its peak), an eighth into the second (a quarter).
        AssertFactor(1f + 0.2f * 0.5f + 0.1f * 0.25f);

        // With time stopped, five frames add nothing and the pulses stay at 0.25 s and 0.125 s.
        Time.TimeScale = 0f;
        Frames(5, dt);
        AssertFactor(1f + 0.2f * 0.5f + 0.1f * 0.25f);

        // Two half-speed frames add 0.125 s in all, bringing the pulses to 0.375 s and 0.25 s,
        // where the curve gives 0.75 and 0.5.
        Time.TimeScale = 0.5f;
        Frames(2, dt);
        AssertFactor(1f + 0.2f * 0.75f + 0.1f * 0.5f);

        // Four full frames bring the pulses to 0.875 s and 0.75 s, so both still run.
        Time.TimeScale = 1f;
        Frames(4, dt);
        Assert.Equal(2, _shake.Effects.Count);
        // The first reaches its duration exactly: gone, and it adds nothing to this frame.
        Frames(1, dt);
        Assert.Single(_shake.Effects);
        AssertFactor(1f + 0.1f * 0.25f);
        Frames(1, dt);
        Assert.Empty(_shake.Effects);
        AssertFactor(1f);
    }

    /// <summary>
    /// The last row whose count is not above the combo wins, so of the equal rows in "1 3 3" the
    /// later one is taken. A combo below the first count, such as 1 for "2 3", falls back to row 0.
    /// </summary>
    public static TheoryData<string, int, int> RowCases => new()
    {
        // rows' least combo counts, the current combo count, the chosen row
        { "1 3 5", 4, 1 },
        { "1 3 5", 5, 2 },
        { "1 3 5", 1, 0 },
        { "1 3 5", 0, 0 },
        { "2 3", 1, 0 },
        { "1 3 3", 3, 2 },
        { "1", 9, 0 },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void The_last_row_the_combo_reaches_is_chosen_and_the_first_in_any_case(string rows, int combo, int chosen)
    {
        Build([.. rows.Split(' ').Select(int.Parse)]);

        Assert.Same(_onScore.Effects[chosen], _onScore.RowFor(combo));
    }

    [Theory]
    // shots ('C' clean, 'R' ring touched) and the amplitude of the pulse each one starts (0 for none)
    [InlineData("C", "0.1")]
    [InlineData("R", "0")]
    [InlineData("CCCRC", "0.1 0.1 0.2 0 0.1")]
    [InlineData("CCCCC", "0.1 0.1 0.2 0.2 0.3")]
    public void Clean_shots_start_one_pulse_from_their_combo_row_and_ring_touches_none(string shots, string amps)
    {
        Build(1, 3, 5);
        var ball = Ball(new Vector2(0f, 5f), speed: 0f, gravityScale: 0f);
        Steps(1);

        var seen = new List<string>();
        foreach (var shot in shots)
        {
            var before = _shake.Effects.Count;
            Score(ball, shot);
            // Skipping the earlier pulses finds the new one only while new ones are appended and
            // none ends during the score; the pulses here last 1 s.
            var started = _shake.Effects.Skip(before).ToList();
            Assert.True(started.Count <= 1);
            seen.Add(started.Count == 0 ? "0" : started[0].amp.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(amps, string.Join(' ', seen));
    }

    [Fact]
    public void Amplitude_and_duration_are_drawn_within_the_row_in_that_order()
    {
        var row = new CameraShakeOnScore.Effect { ampMin = 0.1f, ampMax = 0.3f, durationMin = 2f, durationMax = 4f };
        // Each read of Amp or Duration takes a draw from the shared generator, so seeding again
        // and reading in the same order must give the same two numbers. A swapped or extra draw
        // would change them.
        GameRandom.InitState(7);
        var expectedAmp = GameRandom.Range(0.1f, 0.3f);
        var expectedDuration = GameRandom.Range(2f, 4f);

        GameRandom.InitState(7);
        Assert.Equal(expectedAmp, row.Amp);
        Assert.Equal(expectedDuration, row.Duration);
        for (var i = 0; i < 50; i++)
        {
            Assert.InRange(row.Amp, 0.1f, 0.3f);
            Assert.InRange(row.Duration, 2f, 4f);
        }
    }
}
