using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.UI;
using static Zarvo.Game.Authoring.UiElements;

namespace Zarvo.Game.Authoring;

public static partial class ScreensBuilder
{
    /// <summary>Stars that fly in one after another; enough to read as "many" without hiding the screen.</summary>
    public const int FlyingStars = 8;

    /// <summary>
    /// The "+N" and flying stars of a reward, over everything else of <paramref name="screen"/> (build it last):
    /// from <paramref name="source"/> to the star counter <paramref name="target"/>. Hidden until it plays.
    /// </summary>
    internal static RewardFlight RewardFlight(Transform screen, RectTransform source, RectTransform target)
    {
        var root = Stretch("RewardFlight", screen);
        var flight = root.GameObject.AddComponent<RewardFlight>();
        var amount = ShadowedText("Amount", root.Transform, Middle, Vector2.Zero, new Vector2(300f, 124f), "", 92f, UiPalette.Gold);
        // A dark plate under the amount keeps it readable over the wheel's colours.
        var plate = Stretch("Plate", amount.Transform.Parent!);
        Image(plate, UiArt.SlicedPanel(36), UiPalette.NightDeep.WithAlpha(0.9f));
        Image(Stretch("Edge", plate.Transform), UiArt.SlicedOutline(36, 3), UiPalette.Gold);
        plate.Transform.SetSiblingIndex(0);
        var stars = new RectTransform[FlyingStars];
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i] = Rect("Star" + i, root.Transform, Middle, Vector2.Zero, new Vector2(44f, 44f));
            Image(stars[i], UiArt.Star(44), UiPalette.Gold);
            stars[i].GameObject.SetActive(false);
        }
        flight.amountLabel = amount;
        flight.stars = stars;
        flight.source = source;
        flight.target = target;
        root.GameObject.SetActive(false);
        return flight;
    }
}
