using Zarvo.Engine;

namespace Zarvo.Game.Authoring;

/// <summary>The pictures, curves and particle effects of the presentation effects, made once at start-up.</summary>
internal static class EffectsArt
{
    public const int ShadowSortingOrder = -3;
    public const int BurstSortingOrder = 15;
    public const int WallSortingOrder = 20;

    public static readonly Color Shadow = new(0.02f, 0.01f, 0.08f, 0.75f);
    public static readonly Color Wall = Color.FromHex("#100C27");
    public static readonly Color WallEdge = Color.FromHex("#FF8A3D").WithAlpha(0.55f);

    /// <summary>A round soft blob; the template's scale flattens it into an ellipse.</summary>
    /// <summary>A disc one unit across, solid in the middle and fading out over its outer part.</summary>
    public static Sprite BallHalo() => Sprite.Create(TextureFactory.Circle(64, Color.White, softness: 9f), pixelsPerUnit: 64f);

    public static Sprite ShadowBlob() => Sprite.Create(TextureFactory.Circle(64, Color.White, softness: 14f), pixelsPerUnit: 64f);

    /// <summary>
    /// Factor on the shadow's size over the caster's height above the floor: full size with the ball resting on
    /// the floor (its centre one radius up), shrinking as it rises; defined from below the floor to above the view.
    /// </summary>
    public static AnimationCurve ShadowScaleOverHeight() => new(
        new Keyframe(-1f, 1.1f), new Keyframe(0.3f, 1f), new Keyframe(3f, 0.72f), new Keyframe(9f, 0.42f), new Keyframe(20f, 0.3f));

    /// <summary>Factor on the shadow's opacity over the caster's height above the floor.</summary>
    public static AnimationCurve ShadowAlphaOverHeight() => new(
        new Keyframe(-1f, 1f), new Keyframe(0.3f, 1f), new Keyframe(3f, 0.55f), new Keyframe(9f, 0.18f), new Keyframe(20f, 0.08f));

    /// <summary>The view pulse over its normalised time: a quick swell and a slower settle.</summary>
    public static AnimationCurve ShakeCurve() => new(
        new Keyframe(0f, 0f, 0f, 9f), new Keyframe(0.16f, 1f), new Keyframe(0.5f, 0.32f, -1.4f, -1.4f), new Keyframe(1f, 0f, -0.2f, 0f));

    /// <summary>A ring of sparks out of the ring for an ordinary clean shot.</summary>
    public static ParticleSystem CleanShotBurst(GameObject go)
    {
        var ps = Burst(go, count: 22, maxParticles: 40);
        ps.StartLifetime = new MinMaxFloat(0.3f, 0.55f);
        ps.StartSpeed = new MinMaxFloat(1.6f, 3.2f);
        ps.StartSize = new MinMaxFloat(0.12f, 0.24f);
        ps.StartColor = new MinMaxColor(Color.White, Color.FromHex("#FFD23F"));
        return ps;
    }

    /// <summary>The stronger burst for clean shots in a long combo: more, faster, bigger and hotter sparks.</summary>
    public static ParticleSystem ExplosionBurst(GameObject go)
    {
        var ps = Burst(go, count: 60, maxParticles: 100);
        ps.Bursts = [new ParticleBurst(0f, 60), new ParticleBurst(0.08f, 30)];
        ps.StartLifetime = new MinMaxFloat(0.4f, 0.8f);
        ps.StartSpeed = new MinMaxFloat(2.8f, 6f);
        ps.StartSize = new MinMaxFloat(0.18f, 0.38f);
        ps.StartColor = new MinMaxColor(Color.FromHex("#FFE36E"), Color.FromHex("#FF4F6D"));
        ps.AngularVelocity = new MinMaxFloat(-360f, 360f);
        return ps;
    }

    private static ParticleSystem Burst(GameObject go, int count, int maxParticles)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.EmissionRate = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.MaxParticles = maxParticles;
        ps.Shape = ParticleShape.Circle;
        ps.ShapeRadius = 0.25f;
        ps.GravityModifier = 0.35f;
        ps.StartRotation = new MinMaxFloat(0f, 360f);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.15f);
        ps.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.6f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));
        var renderer = go.AddComponent<ParticleSystemRenderer>();
        renderer.Sprite = FieldArt.Spark();
        renderer.BlendMode = BlendMode.Additive;
        renderer.SortingOrder = BurstSortingOrder;
        return ps;
    }
}
