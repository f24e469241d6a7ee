namespace Zarvo.Engine;

/// <summary>A component with a tint that animations may drive (sprites, images, labels).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
