/*
 * Checks how a window rectangle is fitted to the monitors and how it comes back from the
 * preferences store. A table of cases feeds one theory, which compares the result of
 * WindowPlacement.Fit with the rectangle expected. A separate fact writes a place with Keep,
 * spoils one stored value at a time and expects Load to return null with a warning.
 */
using Zarvo.Desktop.Backend;
using Zarvo.Engine;
using Zarvo.Game.Settings;

namespace Zarvo.Desktop.Tests.Backend;

/// <summary>Where the window opens, from the place kept at the last quit and the monitors there are now.</summary>
public sealed class WindowPlacementTests
{
    // Rectangles as x, y, width, height (the placement's own type is not public).
    private static readonly int[] _left = [0, 0, 1920, 1080];
    /// <summary>
    /// Starts at x 1920, where the left monitor ends, so a window can straddle the two.
    /// </summary>
    private static readonly int[] _right = [1920, 0, 1280, 1024];

    /// <summary>
    /// Each row is label, kept place, command-line size, monitors, expected place. Centring halves
    /// the spare room: (1920 - 540) / 2 = 690 and (1080 - 960) / 2 = 60. Pulling in stops at the
    /// far edge: 1920 - 600 = 1320.
    /// </summary>
    public static TheoryData<string, int[]?, (int, int)?, int[][], int[]> Cases => new()
    {
        { "never placed: the start size, centred", null, null, [_left], [690, 60, 540, 960] },
        { "kept and still on screen: as kept", [100, 50, 600, 900], null, [_left], [100, 50, 600, 900] },
        { "the command line's size, at the kept place", [100, 50, 600, 900], (400, 700), [_left], [100, 50, 400, 700] },
        { "hanging over the edge: pulled onto the monitor", [1700, 500, 600, 900], null, [_left], [1320, 180, 600, 900] },
        { "off every monitor: centred", [5000, -3000, 600, 900], null, [_left], [660, 90, 600, 900] },
        { "only a sliver on screen: centred", [1900, 1060, 600, 900], null, [_left], [660, 90, 600, 900] },
        { "bigger than the monitor: shrunk to it", [0, 0, 3000, 2000], null, [_left], [0, 0, 1920, 1080] },
        { "on the second monitor: stays there", [2000, 100, 540, 900], null, [_left, _right], [2000, 100, 540, 900] },
        { "mostly on the second monitor: moved wholly onto it", [1800, 100, 540, 900], null, [_left, _right], [1920, 100, 540, 900] },
        { "the second monitor is gone: centred on the first", [2000, 100, 540, 900], null, [_left], [690, 90, 540, 900] },
        { "too small: the least size", [10, 10, 50, 50], null, [_left], [10, 10, 270, 480] },
        { "a monitor smaller than the least size: the monitor", [0, 0, 540, 960], null, [[0, 0, 200, 300]], [0, 0, 200, 300] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_on_a_monitor_there_is(string what, int[]? kept, (int, int)? size, int[][] monitors, int[] expected)
    {
        // The two fixed pairs are the start size and the least size.
        var placed = WindowPlacement.Fit(kept is null ? null : Rect(kept), size, (540, 960), (270, 480), [.. monitors.Select(Rect)]);
        Assert.True(Rect(expected) == placed, $"{what}: {placed}");
    }

    private static PixelRect Rect(int[] r) => new(r[0], r[1], r[2], r[3]);

    [Fact]
    public void A_kept_place_that_is_damaged_is_not_used_and_says_so()
    {
        using var log = new CapturingLogSink();
        var store = PreferencesStore.CreateInMemory();
        // An empty store gives null too, but without a warning, as the empty log below proves.
        Assert.Null(WindowPlacement.Load(store));

        WindowPlacement.Keep(store, new PixelRect(-40, 30, 600, 800));
        Assert.Equal(new PixelRect(-40, 30, 600, 800), WindowPlacement.Load(store));
        Assert.Empty(log.Warnings);

        foreach (var damage in new Action[]
        {
            () => store.SetInt(SettingsKeys.WindowWidth, 0),
            () => store.SetString(SettingsKeys.WindowHeight, "tall"),
            () => store.SetFloat(SettingsKeys.WindowX, 3f),
        })
        {
            // Writes the whole place again, so each round tests one damage alone.
            WindowPlacement.Keep(store, new PixelRect(-40, 30, 600, 800));
            damage();
            Assert.Null(WindowPlacement.Load(store));
        }
        // One warning for each damaged load.
        Assert.Equal(3, log.Warnings.Count());
    }
}
