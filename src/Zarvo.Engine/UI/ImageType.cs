namespace Zarvo.Engine;

public enum ImageType
{
    /// <summary>The whole sprite (or colour) stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/>, cut by <see cref="Image.FillMethod"/>.</summary>
    Filled,

    /// <summary>
    /// The sprite's corners (<see cref="Sprite.Border"/>) kept at their size, its edges and middle stretched: one
    /// small picture serves a rounded panel of any size.
    /// </summary>
    Sliced,
}
