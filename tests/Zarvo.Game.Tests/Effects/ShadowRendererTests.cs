/*
 * Checks how a fixed pool of shadow sprites is laid on the floor under the casters. After a frame,
 * the casters in activation order have taken the sprites one by one, and sprites without a caster
 * are disabled. Build makes the floor, the sprite template and two straight-line curves, so
 * AssertShadow can work out scale and alpha from the height alone. The tests add, move or remove
 * casters, run frames and look at the sprites.
 */
using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Effects;

namespace Zarvo.Game.Tests.Effects;

public sealed class ShadowRendererTests : GameTestBase
{
    private const float FloorTop = -2f;
    private static readonly Vector3 _baseScale = new(2f, 0.5f, 1f);
    private static readonly Color _baseColor = new(0.1f, 0.2f, 0.3f, 0.8f);

    // The floor's top edge at y = -2; scale 1 - h/10 and alpha 1 - h/20 over the height h, linear beyond the keys.
    private ShadowRenderer Build(int? pool)
    {
        using (Scene.BeginLoad())
        {
            var floor = new GameObject("Floor");
            // The box is 3 high and centred on its object, so a centre at -3.5 puts the top edge
            // at -2.
            floor.Transform.Position = new Vector3(0f, FloorTop - 1.5f, 0f);
            var box = floor.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(20f, 3f);

            var template = GameObject.CreateTemplate("Shadow");
            template.Transform.LocalScale = _baseScale;
            var sprite = template.AddComponent<SpriteRenderer>();
            sprite.Color = _baseColor;

            var shadows = new GameObject("Shadows").AddComponent<ShadowRenderer>();
            shadows.floor = box;
            shadows.shadowTemplate = sprite;
            // Null keeps the component's own default count, which the default pool test relies on.
            if (pool is { } count) shadows.maxShadowCount = count;
            shadows.shadowDepth = 3f;
            // The tangents equal the slope between the keys: 2 down to 0 over 20 units is -0.1,
            // and 1.5 down to 0.5 is -0.05. At height 0 both curves give 1.
            shadows.scaleOverHeight = new AnimationCurve(new Keyframe(-10f, 2f, -0.1f, -0.1f), new Keyframe(10f, 0f, -0.1f, -0.1f));
            shadows.alphaOverHeight = new AnimationCurve(new Keyframe(-10f, 1.5f, -0.05f, -0.05f), new Keyframe(10f, 0.5f, -0.05f, -0.05f));
            return shadows;
        }
    }

    private static ShadowCaster Caster(string name, float x, float y)
    {
        var caster = new GameObject(name).AddComponent<ShadowCaster>();
        caster.Transform.Position = new Vector3(x, y, 0f);
        return caster;
    }

    /// <summary>
    /// At height 4 the scale factor is 0.6 and the alpha factor 0.8, so the sprite measures (1.2,
    /// 0.3, 0.6) with alpha 0.64. Below the floor the shadow grows: height -1 gives a factor of
    /// 1.1.
    /// </summary>
    private static void AssertShadow(SpriteRenderer sprite, float x, float height)
    {
        Assert.True(sprite.Enabled);
        var p = sprite.Transform.Position;
        Assert.Equal(new Vector3(x, FloorTop, 3f), p);
        var k = 1f - height / 10f;
        Assert.Equal(_baseScale.X * k, sprite.Transform.LocalScale.X, 1e-4f);
        Assert.Equal(_baseScale.Y * k, sprite.Transform.LocalScale.Y, 1e-4f);
        Assert.Equal(_baseScale.Z * k, sprite.Transform.LocalScale.Z, 1e-4f);
        Assert.Equal(_baseColor.A * (1f - height / 20f), sprite.Color.A, 1e-4f);
        // Alpha was checked above, so taking it over here leaves red, green and blue, which must
        // match the template exactly.
        Assert.Equal(_baseColor with { A = sprite.Color.A }, sprite.Color);
    }

    [Fact]
    public void With_no_caster_every_shadow_is_hidden()
    {
        var shadows = Build(pool: 3);
        Frames(1);

        Assert.Equal(FloorTop, shadows.FloorHeight, 1e-5f);
        Assert.Equal(3, shadows.Sprites.Count);
        Assert.All(shadows.Sprites, s => Assert.False(s.Enabled));
    }

    [Theory]
    // height above the floor's top edge: on it, below it, high up
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(4f)]
    public void A_shadow_lies_on_the_floor_under_its_caster_scaled_and_faded_by_height(float height)
    {
        var shadows = Build(pool: 1);
        var caster = Caster("Ball", 1.5f, FloorTop + height);
        Frames(1);

        AssertShadow(shadows.Sprites[0], 1.5f, height);
    }

    [Fact]
    public void The_shadow_follows_the_caster_across_while_staying_on_the_floor()
    {
        var shadows = Build(pool: 1);
        var caster = Caster("Ball", -3f, FloorTop + 1f);
        // Each round moves the caster 2 across and 1 up, ending at x = 3 and height 4; the
        // shadow's y must not change.
        for (var i = 0; i < 4; i++)
        {
            caster.Transform.Position = new Vector3(-3f + 2f * i, FloorTop + 1f + i, 0f);
            Frames(1);
            AssertShadow(shadows.Sprites[0], -3f + 2f * i, 1f + i);
        }
    }

    [Fact]
    public void Shadows_go_by_activation_order_and_move_up_when_a_caster_leaves_and_the_pool_never_grows()
    {
        var shadows = Build(pool: 2);
        // A copy taken at the start, so that a sprite replaced or added later shows up in the
        // comparison at the end.
        var pool = shadows.Sprites.ToArray();
        var a = Caster("A", -1f, FloorTop + 1f);
        var b = Caster("B", 0f, FloorTop + 2f);
        var c = Caster("C", 1f, FloorTop + 3f);
        Frames(1);
        // With two sprites for three casters, C has none at first. When A leaves, B moves from
        // sprite 1 to sprite 0 and C gets sprite 1.
        AssertShadow(pool[0], -1f, 1f);
        AssertShadow(pool[1], 0f, 2f);

        a.GameObject.SetActive(false);
        Frames(1);
        AssertShadow(pool[0], 0f, 2f);
        AssertShadow(pool[1], 1f, 3f);

        EngineObject.Destroy(b.GameObject);
        EngineObject.Destroy(c.GameObject);
        Frames(2);
        Assert.All(pool, s => Assert.False(s.Enabled));
        Assert.Equal(pool, shadows.Sprites);
        Assert.Equal(2, shadows.Transform.Children.Count);
    }

    [Fact]
    public void The_default_pool_of_one_shades_only_the_first_caster()
    {
        var shadows = Build(pool: null);
        Caster("First", 2f, FloorTop + 1f);
        Caster("Second", -2f, FloorTop + 1f);
        Frames(1);

        Assert.Single(shadows.Sprites);
        AssertShadow(shadows.Sprites[0], 2f, 1f);
    }

    [Fact]
    public void Missing_floor_or_template_is_reported()
    {
        using var log = new CapturingLogSink();
        ShadowRenderer shadows;
        using (Scene.BeginLoad()) shadows = new GameObject("Shadows").AddComponent<ShadowRenderer>();
        // A caster and a frame are needed to show that an empty pool causes no failure. Both
        // errors must be logged, so the missing floor may not hide the missing template.
        Caster("Ball", 0f, 1f);
        Frames(1);

        Assert.Empty(shadows.Sprites);
        Assert.Contains(log.Errors, e => e.Contains("no floor"));
        Assert.Contains(log.Errors, e => e.Contains("no shadow template"));
    }
}
