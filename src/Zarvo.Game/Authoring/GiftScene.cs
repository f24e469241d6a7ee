using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Gift;

namespace Zarvo.Game.Authoring;

/// <summary>The free gift's objects as <see cref="GiftBuilder"/> made them.</summary>
public sealed class GiftScene
{
    public required TimeFromInternet Clock { get; init; }
    public required FreeGift FreeGift { get; init; }
    public required FreeGiftWidget Widget { get; init; }
    public required FreeGiftScreen Screen { get; init; }
    public required FortuneWheelManager Wheel { get; init; }

    /// <summary>The pointer over the wheel; it does not turn.</summary>
    public required RectTransform Pointer { get; init; }

    public ScreenBehaviour[] Screens => [Screen];
}
