using Zarvo.Engine;

namespace Zarvo.Game.Gift;

/// <summary>One sector of the fortune wheel, authored in the wheel's list: what it gives and how likely it is.</summary>
[Serializable]
public sealed class FortuneWheelSector
{
    public SectorType type;

    /// <summary>An object with a plain text label where a stars sector's amount is written; may be empty.</summary>
    public GameObject? ValueTextObject;

    /// <summary>The amount handed out (stars for a stars sector).</summary>
    public int RewardValue = 100;

    /// <summary>The sector's weight in the draw.</summary>
    public int Probability = 100;

    public enum SectorType
    {
        Stars = 0,
        FortuneBall = 1,
    }
}
