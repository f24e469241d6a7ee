using Zarvo.Engine;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The field's pictures, painted once at start-up. The baskets' colours are in their pictures, since a basket tints
/// its sprites white whenever it is shown.
/// </summary>
internal static class FieldArt
{
    public static Sprite Sky() => Sprite.Create(
        TextureFactory.VerticalGradient(8, 256, Palette.SkyTop, Palette.SkyBottom), pixelsPerUnit: 256f / (2f * FieldLayout.CameraHalfHeight));

    public static Sprite Solid() => Sprite.Create(TextureFactory.Solid(4, 4, Color.White), pixelsPerUnit: 4f);

    public static Sprite Board() => Sprite.Create(TextureFactory.RoundedRectangle(24, 192, 10f, Palette.Board), pixelsPerUnit: 192f / FieldLayout.BoardHeight);

    public static Sprite RingBar() => Sprite.Create(
        TextureFactory.RoundedRectangle(140, 20, 9f, Palette.Ring), pixelsPerUnit: 140f / (2f * FieldLayout.RingHalfWidth + 0.14f));

    public static Sprite RimCap() => Sprite.Create(TextureFactory.Circle(32, Palette.Ring, softness: 1.5f), pixelsPerUnit: 32f / 0.16f);

    public static Sprite Dot() => Sprite.Create(TextureFactory.Circle(32, Color.White, softness: 10f), pixelsPerUnit: 32f);

    public static Sprite Spark() => Sprite.Create(TextureFactory.Star(32, Color.White, points: 4, innerRatio: 0.35f, softness: 1.5f), pixelsPerUnit: 32f);
}
