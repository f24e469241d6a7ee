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
        // Each skin's effects are in its own two colours.
        static BallVfxSet Fx(string name, string main, string accent) => BallEffectsArt.Create(name, Color.FromHex(main), Color.FromHex(accent));
        (Func<Sprite> Paint, Func<Sprite, BallContent> Make)[] entries =
        [
            (BallIcons.Classic, icon => StarsBall(icon, 0, Fx("Classic", "#FF8A3D", "#FFD23F"))),
            (BallIcons.Ocean, icon => StarsBall(icon, 50, Fx("Ocean", "#2F80ED", "#7FE7FF"))),
            (BallIcons.Lime, icon => StarsBall(icon, 100, Fx("Lime", "#7ED957", "#E8FF6B"))),
            (BallIcons.Beach, icon => StarsBall(icon, 150, Fx("Beach", "#FF5E62", "#FFE66D"))),
            (BallIcons.Tennis, icon => StarsBall(icon, 250, Fx("Tennis", "#D7F542", "#FFFFFF"))),
            (BallIcons.Checker, icon => StarsBall(icon, 400, Fx("Checker", "#FFFFFF", "#9AA3B5"))),
            (BallIcons.Candy, icon => StarsBall(icon, 600, Fx("Candy", "#FF6FD8", "#FFC2E9"))),
            (BallIcons.Galaxy, icon => StarsBall(icon, 900, Fx("Galaxy", "#8E6BFF", "#5CE1E6"))),
            (BallIcons.Flame, icon => VideoBall(icon, 2, Fx("Flame", "#FF4D2E", "#FFC93C"))),
            (BallIcons.Frost, icon => VideoBall(icon, 3, Fx("Frost", "#7FE7FF", "#FFFFFF"))),
            (BallIcons.Gold, icon => FortuneBall(icon, Fx("Gold", "#FFD23F", "#FFF4B8"))),
            (BallIcons.Rainbow, icon => FortuneBall(icon, Fx("Rainbow", "#FF3D7F", "#3DDCFF"))),
            (BallIcons.Thunder, icon => FortuneBall(icon, Fx("Thunder", "#FFE600", "#9B8CFF"))),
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
