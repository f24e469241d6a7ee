using Zarvo.Engine;
using Zarvo.Game.Authoring;
using Zarvo.Game.Effects;
using Zarvo.Game.Match;

namespace Zarvo.Game.Tests.Match;

/// <summary>
/// One basket exactly as the field authors it (<see cref="BasketBuilder"/>), with handles on the parts the tests
/// look at: the holder that carries the height, the basket with its show and hide animator, the board, the
/// kinematic ring with its back and front rims, the net's two chains of dynamic nodes, its renderer and the wind.
/// </summary>
internal sealed class BasketsFixture
{
    public const float NodeSpacing = FieldLayout.NetNodeSpacing;

    /// <summary>Where the authored holder stands: the right basket at +X, the left at -X.</summary>
    public const float X = FieldLayout.RingX;

    public required GameObject Holder { get; init; }
    public required ZarvoBasket Basket { get; init; }
    public required Animator Animator { get; init; }
    public required BoxCollider2D Board { get; init; }
    public required Rigidbody2D Ring { get; init; }
    public required CircleCollider2D[] Rims { get; init; }
    public required SpriteRenderer[] Sprites { get; init; }
    public required Rigidbody2D[] LeftNodes { get; init; }
    public required Rigidbody2D[] RightNodes { get; init; }
    public required NetRenderer Net { get; init; }
    public required WindForce Wind { get; init; }
    public required BurningNetVfx Fire { get; init; }
    public required ClearShotVfx ClearShot { get; init; }

    public IEnumerable<Rigidbody2D> Nodes => LeftNodes.Concat(RightNodes);

    public bool IsVisible => Animator.GetBool(ZarvoBasket.Hash_IsVisible);

    /// <summary>Builds one basket; call inside a scene load so every field is set before it wakes.</summary>
    public static BasketsFixture Build(Side side, float forceFactor = 1f)
    {
        var basket = BasketBuilder.Build(side, NetShader.Create());
        var root = basket.GameObject;
        var net = root.GetComponentInChildren<NetRenderer>()!;
        var wind = net.GameObject.GetComponent<WindForce>()!;
        wind.forceFactor = forceFactor;
        var ring = root.GetComponentInChildren<Rigidbody2D>()!;
        return new BasketsFixture
        {
            Holder = root.Transform.Parent!.GameObject,
            Basket = basket,
            Animator = basket.Animator!,
            Board = root.GetComponentsInChildren<BoxCollider2D>().Single(c => c.GameObject.Tag == ScoreBonusChecker.BoardTag),
            Ring = ring,
            Rims = ring.GameObject.GetComponentsInChildren<CircleCollider2D>().Where(c => c.GameObject.Tag == ScoreBonusChecker.RingTag).ToArray(),
            Sprites = root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true),
            LeftNodes = Array.ConvertAll(net.leftDynamicNodes, t => t.GameObject.GetComponent<Rigidbody2D>()!),
            RightNodes = Array.ConvertAll(net.rightDynamicNodes, t => t.GameObject.GetComponent<Rigidbody2D>()!),
            Net = net,
            Wind = wind,
            Fire = root.GetComponentInChildren<BurningNetVfx>(includeInactive: true)!,
            ClearShot = root.GetComponentInChildren<ClearShotVfx>(includeInactive: true)!,
        };
    }
}
