using Zarvo.Engine;

namespace Zarvo.Game.Authoring;

/// <summary>The game's colours, in one place so every screen and the field share one look.</summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.FromHex("#1B2250");
    public static readonly Color SkyBottom = Color.FromHex("#3A2E6E");
    public static readonly Color Floor = Color.FromHex("#241B45");
    public static readonly Color FloorLine = Color.FromHex("#FF8A3D");
    public static readonly Color Board = Color.FromHex("#F4F1FF");
    public static readonly Color Ring = Color.FromHex("#FF5A36");
    public static readonly Color Net = Color.FromHex("#FFFFFF");
    public static readonly Color Text = Color.FromHex("#FFFFFF");
    public static readonly Color Banner = Color.FromHex("#FF3D7F");
}
