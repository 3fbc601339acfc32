/*
 * Lets Autopilot play a hosted game and judges it by the state reached: battle started, role
 * moving, offers taken, enemies killed. The pilot is enabled after StartHost and acts while the
 * host steps frames.
 */
using StarRing.Battle;
using StarRing.Pilot;

namespace StarRing.Game.Tests.Pilot;

public sealed class AutopilotTests : HostTest
{
    [Fact]
    public void The_built_in_pilot_starts_a_battle_steers_and_takes_the_first_offer()
    {
        using var host = StartHost();
        Autopilot.Enable();

        host.RunSeconds(3f);
        var role = host.Find<Role>()!;
        Assert.True(host.Find("MainCanvas/MainView(Clone)")!.ActiveInHierarchy);
        Assert.True(role.SceneObject.LocalPosition.Length() > 20f);

        var hud = host.Find<UIScript>()!;
        // Brings up an offer directly instead of waiting for a level-up; two frames later it must
        // be taken.
        hud.MoveUp();
        host.Step(2);
        Assert.Empty(hud.sikllValues);
        Assert.True(role.IsMove);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_pilot_aims_its_darts_at_the_enemies_and_levels_up_within_two_minutes(int seed)
    {
        using var host = StartHost(seed);
        Autopilot.Enable();

        host.RunSeconds(120f);

        // Darts shot along the flight from the crowd hit next to nothing: a kill or two a minute and no level-up.
        var hud = host.Find<UIScript>()!;
        // Twenty kills in two minutes means ten a minute, far above what badly aimed darts reach.
        Assert.True(hud.Energy >= 20, $"{hud.Energy} kills in two minutes");
        Assert.NotEqual("1", hud.GoldNun.Text);
    }
}
