namespace Zarvo.Desktop.Autoplay;

/// <summary>How often each restless habit showed in a run.</summary>
internal sealed class RestlessCounts
{
    public int ExtraTaps { get; set; }

    public int Pauses { get; set; }

    public int FocusLosses { get; set; }

    public int VideosClosed { get; set; }

    public int Detours { get; set; }
}
