namespace Zarvo.Engine;

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sector about the centre, starting at <see cref="Image.FillOrigin"/>.</summary>
    Radial360,
}
