using System.Globalization;
using StarRing.Engine.Scene;
using StarRing.Pilot;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

/// <summary>What the first battle needs is made while the player is at home, as far as the time at home allows. How
/// far it got must never show in the battle, or a replay (and every test that starts a battle at once) would play
/// another game than the player did.</summary>
public sealed class BattleOpeningTests : HostTest
{
    private const int Seed = 42;

    [Fact]
    public void A_battle_started_at_once_plays_as_one_started_after_idling_at_home()
    {
        var atOnce = PlaySeconds(homeFrames: 0, seconds: 25);
        // Long enough for the work at home to have started and, on most machines, finished; short of the
        // home's own timed start-up (the advert's preload at 2 s), which a battle started at once meets later.
        var afterIdling = PlaySeconds(homeFrames: 90, seconds: 25);

        Assert.Equal(atOnce, afterIdling);
    }

    /// <summary>The battle of the seed typed at home, played by the built-in pilot: every object under the battle
    /// view as a line of its path, flag and placement, then the score and level.</summary>
    private List<string> PlaySeconds(int homeFrames, float seconds)
    {
        using var host = StartHost(Seed);
        for (var i = 0; i < homeFrames; i++)
        {
            host.Step();
            // The home view's idle frames as the window spaces them, so the thread pool gets real time too.
            Thread.Sleep(5);
        }
        var home = host.Find<HomePage>()!;
        foreach (var digit in Seed.ToString(CultureInfo.InvariantCulture))
        {
            home.SeedBox.Type(digit);
        }
        host.Click(home.StartGameBtn);
        Autopilot.Enable();
        host.RunSeconds(seconds);

        var lines = new List<string>();
        Describe(host.Find("MainCanvas/MainView(Clone)")!, lines);
        var hud = host.Find<StarRing.Battle.UIScript>()!;
        lines.Add($"score {hud.ScoreText.Text} level {hud.GoldNun.Text}");
        return lines;
    }

    private static void Describe(SceneObject o, List<string> lines)
    {
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"{o.Path} {o.ActiveSelf} {o.LocalPosition} {o.LocalRotation} {o.LocalScale}"));
        foreach (var child in o.Children)
        {
            Describe(child, lines);
        }
    }
}
