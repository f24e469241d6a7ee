using Zarvo.Engine;
using Zarvo.Game.Content;
using Zarvo.Game.Effects;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The ball catalogue: one template per ball (content id = the object's name), each with its icon, its effect set
/// and exactly one lock, in the order the collection shows them.
/// </summary>
public sealed class BallCatalogue
{
    public BallCatalogue(IReadOnlyList<BallContent> balls, BallContent firstBall)
    {
        Balls = balls;
        FirstBall = firstBall;
    }

    /// <summary>The templates in catalogue order.</summary>
    public IReadOnlyList<BallContent> Balls { get; }

    /// <summary>The ball every player owns from the first launch on.</summary>
    public BallContent FirstBall { get; }

    /// <summary>The game's balls: eight bought with stars, two earned with videos, three won on the wheel.</summary>
    public static BallCatalogue Create()
    {
        // Every skin uses the same effects until the skins get their own.
        var vfx = new BallVfxSet { Name = "Standard" };
        (Func<Sprite> Paint, Func<Sprite, BallContent> Make)[] entries =
        [
            (BallIcons.Classic, icon => StarsBall(icon, 0, vfx)),
            (BallIcons.Ocean, icon => StarsBall(icon, 50, vfx)),
            (BallIcons.Lime, icon => StarsBall(icon, 100, vfx)),
            (BallIcons.Beach, icon => StarsBall(icon, 150, vfx)),
            (BallIcons.Tennis, icon => StarsBall(icon, 250, vfx)),
            (BallIcons.Checker, icon => StarsBall(icon, 400, vfx)),
            (BallIcons.Candy, icon => StarsBall(icon, 600, vfx)),
            (BallIcons.Galaxy, icon => StarsBall(icon, 900, vfx)),
            (BallIcons.Flame, icon => VideoBall(icon, 2, vfx)),
            (BallIcons.Frost, icon => VideoBall(icon, 3, vfx)),
            (BallIcons.Gold, icon => FortuneBall(icon, vfx)),
            (BallIcons.Rainbow, icon => FortuneBall(icon, vfx)),
            (BallIcons.Thunder, icon => FortuneBall(icon, vfx)),
        ];

        // Painting is plain arithmetic on new textures, so the icons are drawn side by side to keep start-up short;
        // the templates are then made on the calling thread.
        var icons = new Sprite[entries.Length];
        Parallel.For(0, entries.Length, i => icons[i] = entries[i].Paint());
        var balls = new BallContent[entries.Length];
        for (var i = 0; i < entries.Length; i++) balls[i] = entries[i].Make(icons[i]);
        return new BallCatalogue(balls, balls[0]);
    }

    /// <summary>A ball template named after its icon, bought for <paramref name="price"/> stars.</summary>
    public static BallContent StarsBall(Sprite icon, int price, BallVfxSet vfx)
    {
        var ball = Template<StarsContentLock>(icon, vfx);
        ((StarsContentLock)ball.contentLock!).price = price;
        return ball;
    }

    /// <summary>A ball template named after its icon, unlocked after <paramref name="videos"/> watched videos.</summary>
    public static BallContent VideoBall(Sprite icon, int videos, BallVfxSet vfx)
    {
        var ball = Template<VideoContentLock>(icon, vfx);
        ((VideoContentLock)ball.contentLock!).price = videos;
        return ball;
    }

    /// <summary>A ball template named after its icon, won only on the fortune wheel.</summary>
    public static BallContent FortuneBall(Sprite icon, BallVfxSet vfx) => Template<FortuneWheelContentLock>(icon, vfx);

    private static BallContent Template<TLock>(Sprite icon, BallVfxSet vfx) where TLock : ContentLock, new()
    {
        var template = GameObject.CreateTemplate(icon.Name);
        var ball = template.AddComponent<BallContent>();
        var contentLock = template.AddComponent<TLock>();
        ball.icon = icon;
        ball.vfxSet = vfx;
        ball.OnValidate();
        contentLock.OnValidate();
        return ball;
    }
}
