using Zarvo.Engine;
using Zarvo.Game.Match;

namespace Zarvo.Game.Sound;

/// <summary>
/// On the ball: hands the start of each contact with the floor, a board or a ring, with the impact speed along the
/// contact's normal, and each star it flies through, to <see cref="GameSounds"/>.
/// </summary>
public sealed class BallSounds : Behaviour
{
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (GameSounds.instance is not { } sounds) return;
        var other = collision.GameObject;
        ImpactKind kind;
        if (other.CompareTag(ZarvoBall.FloorTag)) kind = ImpactKind.Floor;
        else if (other.CompareTag(ScoreBonusChecker.BoardTag)) kind = ImpactKind.Board;
        else if (other.CompareTag(ScoreBonusChecker.RingTag)) kind = ImpactKind.Rim;
        else return;
        var v = collision.RelativeVelocity;
        // Along the normal: a ball rolling along the floor is not hitting it.
        var speed = collision.ContactCount > 0 ? MathF.Abs(System.Numerics.Vector2.Dot(v, collision.GetContact(0).Normal)) : v.Length();
        sounds.PlayImpact(kind, speed, Transform.Position.X);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<Collectible>() is not null) GameSounds.instance?.PlayStar(Transform.Position.X);
    }
}
