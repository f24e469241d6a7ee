using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Game.Authoring;

/// <summary>The star the ball collects on the field, its spawn rules, and the confetti of a new best score.</summary>
public static class ScreensStars
{
    /// <summary>Width of a star on the field, world units.</summary>
    public const float StarSize = 0.62f;

    /// <summary>The spawn manager with its one rule, and the star template it clones.</summary>
    public static (CollectiblesSpawnManager Spawner, CollectibleStar Template) Build(ScreensOptions options)
    {
        var template = StarTemplate(options.WorldSortingOrder);
        var spawner = new GameObject("CollectiblesSpawnManager").AddComponent<CollectiblesSpawnManager>();
        spawner.spawnZoneCenter = options.StarZoneCenter;
        spawner.spawnZoneSize = options.StarZoneSize;
        spawner.spawnRules =
        [
            new CollectiblesSpawnManager.SpawnRule
            {
                eventType = CollectiblesSpawnManager.EventType.OnScore,
                collectibleTemplate = template,
                minEventCount = options.ScoresPerStar.Min,
                maxEventCount = options.ScoresPerStar.Max,
            },
        ];
        return (spawner, template);
    }

    /// <summary>A gold star with a soft glow behind it, on a trigger area the ball picks it up by.</summary>
    public static CollectibleStar StarTemplate(int sortingOrder)
    {
        var go = GameObject.CreateTemplate("Star");
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = StarSize * 0.5f;
        collider.IsTrigger = true;
        var star = go.AddComponent<CollectibleStar>();

        var glow = new GameObject("Glow", go.Transform).AddComponent<SpriteRenderer>();
        glow.Sprite = WorldSprite(UiArt.Glow(64), StarSize * 2f);
        glow.Color = UiPalette.Gold.WithAlpha(0.5f);
        glow.SortingOrder = sortingOrder;
        var picture = new GameObject("Sprite", go.Transform).AddComponent<SpriteRenderer>();
        picture.Sprite = WorldSprite(UiArt.Star(64), StarSize);
        picture.Color = UiPalette.Gold;
        picture.SortingOrder = sortingOrder + 1;

        go.AddComponent<Animator>().Controller = ScreensAnimations.StarIdle("Sprite", "Glow");
        return star;
    }

    /// <summary>Confetti in the game's colours, burst once from above the field when a match sets a new best.</summary>
    public static ParticleSystem NewBestConfetti(ScreensOptions options)
    {
        var go = new GameObject("NewBestVfx");
        go.Transform.Position = options.NewBestVfxPosition;
        var vfx = go.AddComponent<ParticleSystem>();
        vfx.PlayOnAwake = false;
        vfx.Looping = false;
        vfx.Duration = 0.6f;
        vfx.EmissionRate = 0f;
        vfx.Bursts = [new ParticleBurst(0f, 90), new ParticleBurst(0.25f, 60)];
        vfx.MaxParticles = 200;
        vfx.Shape = ParticleShape.Cone;
        vfx.ConeAngle = 70f;
        vfx.StartSpeed = new MinMaxFloat(3f, 8f);
        vfx.StartLifetime = new MinMaxFloat(1.6f, 2.6f);
        vfx.StartSize = new MinMaxFloat(0.1f, 0.2f);
        vfx.StartRotation = new MinMaxFloat(0f, 360f);
        vfx.AngularVelocity = new MinMaxFloat(-360f, 360f);
        vfx.StartColor = new MinMaxColor(UiPalette.Gold, UiPalette.Coral);
        vfx.GravityModifier = 0.6f;
        vfx.SimulationSpace = ParticleSimulationSpace.World;
        // Confetti keeps falling while the result screen is up, whatever the time scale.
        vfx.UseUnscaledTime = true;
        vfx.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.75f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));
        var renderer = go.AddComponent<ParticleSystemRenderer>();
        renderer.SortingOrder = options.WorldSortingOrder + 2;
        return vfx;
    }

    private static Sprite WorldSprite(Sprite canvasSprite, float worldSize)
    {
        var texture = canvasSprite.Texture;
        return new Sprite(texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), texture.Width / worldSize);
    }
}
