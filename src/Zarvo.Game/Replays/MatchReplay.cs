using Zarvo.Engine;

namespace Zarvo.Game.Replays;

/// <summary>How a recorded match ended.</summary>
public enum MatchEnd : byte
{
    Lost = 1,
    Left = 2,
}

/// <summary>What a match came to: its score, longest combo, clean shots and a hash of the ball's path.</summary>
public readonly record struct MatchOutcome(int Score, int MaxCombo, int Perfects, ulong PathHash, MatchEnd End)
{
    /// <summary>The path hash as 16 hex digits.</summary>
    public string PathHashText => PathHash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// One recorded match: the state it began from and every frame it saw. The frames are the encoded stream of
/// <see cref="ReplayFrames"/>; the outcome is what the match came to when it was played, so a replay can be held
/// against it.
/// </summary>
public sealed class MatchReplay
{
    /// <summary>The build's physics version; a replay from another one is refused.</summary>
    public required string PhysicsVersion { get; init; }

    /// <summary>The game's version text, for the reader.</summary>
    public required string GameVersion { get; init; }

    /// <summary>The seed the session's random stream began with, for the reader.</summary>
    public required int SessionSeed { get; init; }

    /// <summary>The shared random stream's state when the match began drawing.</summary>
    public required ulong RandomState { get; init; }

    /// <summary>The clocks before the frame the match began in, its length and the physics time carried into it.</summary>
    public required TimeState StartTime { get; init; }

    public required float StartFrameTime { get; init; }

    public required double StartFixedAccumulator { get; init; }

    /// <summary>The screen's size in pixels: the field and the buttons are laid out by it.</summary>
    public required int ScreenWidth { get; init; }

    public required int ScreenHeight { get; init; }

    /// <summary>Whether the first-session quick mode was on (it changes the continue offer).</summary>
    public required bool QuickGameplayMode { get; init; }

    /// <summary>The preferences as they stood at the match's start (the selected ball and what else plays a part).</summary>
    public required byte[] Profile { get; init; }

    /// <summary>Frames after the starting one.</summary>
    public required int FrameCount { get; init; }

    public required byte[] Frames { get; init; }

    public required MatchOutcome Outcome { get; init; }
}
