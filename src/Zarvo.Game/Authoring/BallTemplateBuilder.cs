using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Effects;
using Zarvo.Game.Match;
using Zarvo.Game.Sound;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The ball every match clones: a bullet body under gravity with a bouncy collider, its picture (the skin's icon)
/// and the two effect holders at its centre. The jump is tuned so a few taps reach a basket and a clean shot needs
/// a well-timed last tap.
/// </summary>
internal static class BallTemplateBuilder
{
    public const float JumpSpeed = 8.4f;
    public const float JumpAngle = 17f;
    public const float JumpSpin = 300f;
    public const float GravityScale = 1.65f;

    /// <summary>The light rim behind the ball: its size over the ball's, and how strong it shows.</summary>
    public const float HaloScale = 1.32f;
    public const float HaloAlpha = 0.42f;

    public static ZarvoBall Build()
    {
        var go = GameObject.CreateTemplate("Ball");
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = 0.6f;
        body.GravityScale = GravityScale;
        body.AngularDamping = 0.4f;
        body.LinearDamping = 0f;
        body.IsBullet = true;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = FieldLayout.BallRadius;
        collider.Bounciness = 0.5f;
        collider.Friction = 0.5f;
        collider.CollisionCategories = BasketBuilder.BallCategory;

        // A soft light rim behind every skin, so a dark ball stays easy to follow on the dark court.
        var halo = new GameObject("Halo", go.Transform);
        var haloSize = 2f * FieldLayout.BallRadius * HaloScale;
        halo.Transform.LocalScale = new Vector3(haloSize, haloSize, 1f);
        var haloSprite = halo.AddComponent<SpriteRenderer>();
        haloSprite.Sprite = EffectsArt.BallHalo();
        haloSprite.Color = Color.White.WithAlpha(HaloAlpha);
        haloSprite.SortingOrder = 9;

        var picture = new GameObject("Picture", go.Transform);
        var diameter = 2f * FieldLayout.BallRadius;
        picture.Transform.LocalScale = new Vector3(diameter, diameter, 1f);
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = 10;

        var throwHolder = new GameObject("Throw effects", go.Transform);
        var throwVfx = throwHolder.AddComponent<ThrowVfx>();
        throwVfx.maxEffectCount = 3;
        var comboHolder = new GameObject("Combo effects", go.Transform);
        var comboVfx = comboHolder.AddComponent<ComboVfx>();

        go.AddComponent<BallSounds>();
        var ball = go.AddComponent<ZarvoBall>();
        ball.Body = body;
        ball.Collider = collider;
        ball.Sprite = sprite;
        ball.DesiredSpeed = JumpSpeed;
        ball.Angle = JumpAngle;
        ball.DesiredAngularVelocity = JumpSpin;
        ball.WrapWidth = FieldLayout.HalfWidth;
        ball.ThrowVfx = throwVfx;
        ball.ComboVfx = comboVfx;
        return ball;
    }
}
