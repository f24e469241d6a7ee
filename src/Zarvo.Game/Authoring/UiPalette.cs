using Zarvo.Engine;

namespace Zarvo.Game.Authoring;

/// <summary>The colours of the screens and the HUD: a night court with an orange ball and warm highlights.</summary>
public static class UiPalette
{
    public static readonly Color Night = Color.FromHex("#141833");
    public static readonly Color NightDeep = Color.FromHex("#0B0E22");
    public static readonly Color Panel = Color.FromHex("#232A52");
    public static readonly Color PanelEdge = Color.FromHex("#3A4480");
    public static readonly Color Backdrop = Color.FromHex("#0B0E22").WithAlpha(0.72f);
    public static readonly Color Orange = Color.FromHex("#FF7A1A");
    public static readonly Color OrangeDark = Color.FromHex("#C9520A");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color Teal = Color.FromHex("#22C3B0");
    public static readonly Color Violet = Color.FromHex("#8E5CF0");
    public static readonly Color Coral = Color.FromHex("#FF4F6D");
    public static readonly Color Text = Color.FromHex("#FFFFFF");
    public static readonly Color TextMuted = Color.FromHex("#AEB7E3");
    /// <summary>The keyboard focus ring: its own colour, apart from the gold of the ball in play.</summary>
    public static readonly Color Focus = Color.FromHex("#4FE3FF");
    public static readonly Color Shadow = Color.FromHex("#000000").WithAlpha(0.35f);
}
