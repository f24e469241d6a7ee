namespace Zarvo.Services.Ads;

/// <summary>The ad of one placement: loading until a moment of the network's clock, then ready or failed.</summary>
internal sealed class LocalAdSlot(string placement, Action<bool> onLoaded)
{
    public string Placement { get; } = placement;

    public LocalAdSlotState State { get; set; } = LocalAdSlotState.Empty;

    /// <summary>When a load ends, on the network's clock.</summary>
    public double LoadEndsAt { get; set; }

    /// <summary>Whether the running load will bring an ad; drawn when it starts.</summary>
    public bool WillFill { get; set; }

    /// <summary>Whether the running load's end is reported twice; drawn when it starts.</summary>
    public bool ReportsTwice { get; set; }

    /// <summary>Called when a load ends: true with an ad, false when it failed.</summary>
    public Action<bool> OnLoaded { get; } = onLoaded;
}
