using StarRing.Persistence;
using StarRing.Pilot;
using StarRing.Testing;

namespace StarRing.Shots;

/// <summary>The moments photographed in landscape windows (1280 × 720 and 1280 × 800): the battle with its figures
/// in the margins, the home view, the end panel and the settings.</summary>
internal static class DesktopScenes
{
    /// <summary>A minute of game time of the built-in pilot at speed 1.5, so the battle has come some way: skills at
    /// several grades with their damage in the right margin, the time, kills and speed in the left.</summary>
    public static void Battle(GameHost host)
    {
        new Preferences { GameSpeed = 1.5f }.Save();
        Autopilot.Enable();
        host.RunSeconds(40f);
    }

    public static void Home(GameHost host) => host.Step(30);
}
