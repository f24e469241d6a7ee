/*
 * Builds the four particle templates that make up one ball skin's BallVfxSet. Create fetches the
 * two sprites and passes them with the skin's colours to Throw, Glow and Trail, which start from
 * the common Template and then set their own particle values. Nothing plays here, because Template
 * turns play-on-awake off; whoever uses the set has to start an effect.
 */
using Zarvo.Engine;
using Zarvo.Game.Effects;

namespace Zarvo.Game.Authoring;

/// <summary>
/// A ball skin's four effects in the skin's own colours: a puff of sparks on every throw, a soft glow while a combo
/// runs, a trail of sparks at a combo of 2 and a hotter, denser one from 3 on.
/// </summary>
public static class BallEffectsArt
{
    /// <summary>
    /// Combo 2 shades from main to accent and combo 3 from accent to white, so the step up shows in
    /// colour as well as in rate and size.
    /// </summary>
    public static BallVfxSet Create(string name, Color main, Color accent)
    {
        var dot = FieldArt.Dot();
        var spark = FieldArt.Spark();
        return new BallVfxSet(
            Throw(name, main, accent, spark),
            Glow(name, main, dot),
            Trail(name + " combo 2", main, accent, dot, rate: 40f, size: 0.28f),
            Trail(name + " combo 3", accent, Color.White, dot, rate: 90f, size: 0.38f))
        { Name = name };
    }

    private static GameObject Throw(string name, Color main, Color accent, Sprite spark)
    {
        var (go, ps) = Template(name + " throw", spark, BlendMode.Additive);
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.EmissionRate = 0f;
        // With the rate at zero this burst is the only source of sparks: 14 at once per play. The
        // cap of 32 leaves room for two bursts, 28 sparks.
        ps.Bursts = [new ParticleBurst(0f, 14)];
        ps.MaxParticles = 32;
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.25f;
        ps.StartLifetime = new MinMaxFloat(0.25f, 0.45f);
        ps.StartSpeed = new MinMaxFloat(1.2f, 2.6f);
        ps.StartSize = new MinMaxFloat(0.12f, 0.24f);
        ps.StartColor = new MinMaxColor(main, accent);
        // World space leaves the sparks where the ball was thrown instead of dragging them along.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        return go;
    }

    private static GameObject Glow(string name, Color main, Sprite dot)
    {
        var (go, ps) = Template(name + " glow", dot, BlendMode.Additive);
        ps.Looping = true;
        ps.Duration = 1f;
        // At 14 a second and at most 0.7 s of life, about 10 overlapping particles make up the
        // glow, well under the cap.
        ps.EmissionRate = 14f;
        ps.MaxParticles = 24;
        ps.Shape = ParticleShape.Point;
        ps.StartLifetime = new MinMaxFloat(0.5f, 0.7f);
        ps.StartSpeed = new MinMaxFloat(0f, 0.1f);
        ps.StartSize = new MinMaxFloat(1.1f, 1.3f);
        ps.StartColor = new MinMaxColor(main.WithAlpha(0.35f), main.WithAlpha(0.25f));
        // Local space keeps the glow centred on the moving ball.
        ps.SimulationSpace = ParticleSimulationSpace.Local;
        ps.ColorOverLifetime = Gradient.Fade(Color.White, Color.White.WithAlpha(0f));
        return go;
    }

    private static GameObject Trail(string name, Color main, Color accent, Sprite dot, float rate, float size)
    {
        var (go, ps) = Template(name, dot, BlendMode.Additive);
        ps.Looping = true;
        ps.Duration = 1f;
        ps.EmissionRate = rate;
        // The denser trail has at most about 90 * 0.5 = 45 particles alive; a rate above 240 would
        // run into this cap.
        ps.MaxParticles = 120;
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.2f;
        ps.StartLifetime = new MinMaxFloat(0.3f, 0.5f);
        ps.StartSpeed = new MinMaxFloat(0f, 0.4f);
        ps.StartSize = new MinMaxFloat(size * 0.7f, size);
        ps.StartColor = new MinMaxColor(main, accent);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.1f);
        ps.ColorOverLifetime = Gradient.Fade(Color.White, Color.White.WithAlpha(0f));
        return go;
    }

    private static (GameObject, ParticleSystem) Template(string name, Sprite sprite, BlendMode blend)
    {
        var go = GameObject.CreateTemplate(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        var renderer = go.AddComponent<ParticleSystemRenderer>();
        renderer.Sprite = sprite;
        renderer.BlendMode = blend;
        // One below the ball picture's order of 10, so the effects stay behind the ball.
        renderer.SortingOrder = 9;
        go.AddComponent<BallVfx>();
        return (go, ps);
    }
}
