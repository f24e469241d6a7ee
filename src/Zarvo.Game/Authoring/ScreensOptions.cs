using System.Numerics;

namespace Zarvo.Game.Authoring;

/// <summary>Where the screens meet the field; the defaults fit a field 7 units wide with its floor near y = 0.</summary>
public sealed class ScreensOptions
{
    /// <summary>Make the one event system of the scene (off when another builder already made it).</summary>
    public bool CreateEventSystem { get; init; } = true;

    /// <summary>Centre of the zone stars appear in, world units.</summary>
    public Vector2 StarZoneCenter { get; init; } = new(0f, 3.2f);

    /// <summary>Width and height of the star zone, world units.</summary>
    public Vector2 StarZoneSize { get; init; } = new(4.2f, 3f);

    /// <summary>Least and most scores between two stars.</summary>
    public (int Min, int Max) ScoresPerStar { get; init; } = (3, 5);

    /// <summary>Where the new-best confetti bursts from, world units.</summary>
    public Vector3 NewBestVfxPosition { get; init; } = new(0f, 5.5f, 0f);

    /// <summary>Sorting order of the stars and the confetti among the world's renderers.</summary>
    public int WorldSortingOrder { get; init; } = 40;

    /// <summary>Seconds the continue offer stands, and before it can be declined.</summary>
    public (float Decision, float EnableExit) ContinueTimes { get; init; } = (5f, 1.5f);
}
