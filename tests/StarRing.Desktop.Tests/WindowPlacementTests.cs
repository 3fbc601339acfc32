/*
 * Runs WindowPlacement.Choose over a table of remembered bounds, an optional size from the command
 * line and the monitors present, and compares the bounds it returns. A null result means the
 * window stays as it opened.
 */
using StarRing.Persistence;

namespace StarRing.Desktop.Tests;

/// <summary>Where a remembered window opens, on the desktops a player may come back with.</summary>
public sealed class WindowPlacementTests
{
    private static readonly WindowBounds Primary = new(0, 0, 1920, 1080);
    /// <summary>
    /// Starts at x = 1920, exactly where the primary ends, so a window kept at x = 2200 lies wholly
    /// off the primary.
    /// </summary>
    private static readonly WindowBounds Second = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Centring halves the space left over: 1280x720 on 1920x1080 gives (640 / 2, 360 / 2) = (320,
    /// 180), and 540x960 gives (690, 60). At x = -400 a 540 wide window still shows 140 pixels and
    /// stays; at -530 it shows 10 and is moved.
    /// </summary>
    public static TheoryData<string, WindowBounds?, (int, int)?, WindowBounds[], WindowBounds?> Cases => new()
    {
        { "nothing kept: as it opened", null, null, [Primary], null },
        { "nothing kept and a size given: as it opened, at that size", null, (1280, 800), [Primary], null },
        { "kept on the primary", new(100, 60, 540, 960), null, [Primary], new(100, 60, 540, 960) },
        { "kept on the second monitor", new(2200, 200, 1280, 720), null, [Primary, Second], new(2200, 200, 1280, 720) },
        { "the second monitor is gone: centred on the primary", new(2200, 200, 1280, 720), null, [Primary], new(320, 180, 1280, 720) },
        { "its title bar above every monitor: centred", new(100, -200, 540, 960), null, [Primary], new(690, 60, 540, 960) },
        { "hanging mostly off the left edge, still grabbable", new(-400, 100, 540, 960), null, [Primary], new(-400, 100, 540, 960) },
        { "a sliver left on screen: centred", new(-530, 100, 540, 960), null, [Primary], new(690, 60, 540, 960) },
        { "the command line's size wins, the place stays", new(100, 60, 540, 960), (1280, 720), [Primary], new(100, 60, 1280, 720) },
        { "larger than the monitor: cut to it", new(0, 0, 2560, 1440), null, [Primary], new(0, 0, 1920, 1080) },
        { "no monitor reported: as kept", new(5000, 5000, 540, 960), null, [], new(5000, 5000, 540, 960) },
    };

    /// <summary>
    /// Each case carries its own description, which goes into the failure message with the bounds
    /// actually chosen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kept_window_opens_where_it_can_be_reached(string why, WindowBounds? kept, (int, int)? commandLine, WindowBounds[] monitors, WindowBounds? opens) =>
        Assert.True(opens == WindowPlacement.Choose(kept, commandLine, monitors), $"{why}: {WindowPlacement.Choose(kept, commandLine, monitors)}");
}
