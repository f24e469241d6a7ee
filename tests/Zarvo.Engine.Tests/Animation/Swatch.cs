namespace Zarvo.Engine.Tests.Animation;

/// <summary>The smallest tintable component: stands in for sprites and images.</summary>
public sealed class Swatch : Behaviour, IColorTarget
{
    public Color Color { get; set; } = Color.White;
}
