using Zarvo.Services.Ads;

namespace Zarvo.Desktop.CommandLine;

/// <summary>What the command line asked for; null means "not given".</summary>
internal sealed class CommandLineOptions
{
    public bool Help { get; set; }

    public bool Headless { get; set; }

    public int? Frames { get; set; }

    public int? Seed { get; set; }

    public string? DataDir { get; set; }

    public string? ScreenshotPath { get; set; }

    public int? ScreenshotFrame { get; set; }

    public int? ScreenshotCount { get; set; }

    public string? FontPath { get; set; }

    public bool Uncapped { get; set; }

    /// <summary>The window's size at launch, over the one kept from the last quit.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    public bool FrameStats { get; set; }

    /// <summary>The debug overlay (frames per second, frame time, launch time) is up from the start.</summary>
    public bool Debug { get; set; }

    public bool Demo { get; set; }

    public bool Autoplay { get; set; }

    /// <summary>The bot also does restless things besides playing well.</summary>
    public bool Soak { get; set; }

    public bool Summary { get; set; }

    /// <summary>Where the run's mix is written as a WAV file.</summary>
    public string? AudioOutPath { get; set; }

    public string? AnalyticsUrl { get; set; }

    /// <summary>Seconds a web request may take; null keeps the build's limits.</summary>
    public int? NetTimeLimit { get; set; }

    public AdsMode? Ads { get; set; }

    /// <summary>A recorded match to play back instead of the game.</summary>
    public string? ReplayPath { get; set; }

    /// <summary>With the bot: on the result screen it first watches the replay of the match.</summary>
    public bool WatchReplays { get; set; }

    /// <summary>How many recent matches the data folder keeps as replays.</summary>
    public int? ReplaysKept { get; set; }

    /// <summary>Servers for the internet time, in the order given; empty keeps the build's own.</summary>
    public List<string> TimeServers { get; } = [];
}
