/*
 * Checks the test host itself, since game tests lean on it: booting, pointer and key input, the
 * clock, the captured log and repeatable runs. Each test starts a host, drives it by steps or
 * input calls, and reads the scene or the host's counters back. HashOfAllTransforms boils the
 * scene down to one string, so that two whole runs can be compared.
 */
using System.Security.Cryptography;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame;
using StarRing.Screens;

namespace StarRing.Game.Tests.Testing;

public sealed class GameHostTests : HostTest
{
    [Fact]
    public void Start_boots_the_first_scene_and_runs_one_frame()
    {
        using var host = StartHost();

        Assert.Equal(1, host.FrameCount);
        Assert.Equal(DataDir, host.DataDir);
        Assert.NotNull(host.Find("SoundRoot"));
        Assert.NotNull(host.Find<GameStart>());
        Assert.True(host.Find("MainCanvas/HomePage(Clone)")!.ActiveInHierarchy);
        Assert.Null(host.Find("MainCanvas/NoSuchThing"));
    }

    [Fact]
    public void A_click_presses_the_button_under_the_pointer_like_a_real_pointer()
    {
        using var host = StartHost();
        var home = host.Find<HomePage>()!;

        // A press on the button released far away is no click.
        var button = home.StartGameBtn!.SceneObject.GetComponent<UIRect>()!;
        // Pointer calls take logical screen points, while the button knows its centre in world
        // units.
        var at = Engine.Render.ScreenSpace.WorldToScreen(button.WorldCenter);
        host.PointerDown(at.X, at.Y);
        host.Drag(at.X, at.Y + 600);
        host.PointerUp(at.X, at.Y + 600);
        // The home page is still up, so the release off the button did not start the game.
        Assert.True(home.SceneObject.ActiveSelf);

        host.Click(home.StartGameBtn);
        Assert.False(home.SceneObject.ActiveSelf);
        Assert.True(host.Find("MainCanvas/MainView(Clone)")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_full_arena_opens_a_battle_and_holds_it_at_the_cap_with_every_skill_at_grade_5()
    {
        using var host = StartHost();
        // Enabled once the host is up; the two seconds that follow give it time to open the battle
        // and fill it.
        StarRing.Pilot.FullArena.Enable();

        host.RunSeconds(2f);
        var spawner = host.Find<StarRing.Battle.Generate>()!;
        var role = host.Find<StarRing.Battle.Role>()!;
        var hud = host.Find<StarRing.Battle.UIScript>()!;
        Assert.True(host.Find("MainCanvas/MainView(Clone)")!.ActiveInHierarchy);
        // Topped up inside each frame, before the crowd's own frame: the cap holds frame after frame.
        Assert.Equal(StarRing.Battle.Generate.AliveCap, spawner.EnemyNum - spawner.PerishNum);
        Assert.All(role.SkillGames, o => Assert.Equal(5, o.GetComponent<StarRing.Battle.Skill>()!.Grade));
        var start = role.SceneObject.LocalPosition;
        host.RunSeconds(2f);
        Assert.False(hud.End.ActiveSelf);
        Assert.True(role.IsMove);
        // More than 20 units in a straight line from the start, so the role really travels and
        // IsMove is not just a flag.
        Assert.True((role.SceneObject.LocalPosition - start).Length() > 20f);
    }

    [Fact]
    public void Time_advances_by_the_frame_time_and_run_seconds_rounds_up_to_whole_frames()
    {
        using var host = StartHost();
        host.FrameTime = 0.02f;

        host.RunSeconds(1f);
        // 1 s at 0.02 s a frame is 50 frames, plus the one run at the start; 0.03 s is one and a
        // half frames, rounded up to 2, which makes 53.
        Assert.Equal(51, host.FrameCount);
        host.RunSeconds(0.03f);
        Assert.Equal(53, host.FrameCount);
    }

    [Fact]
    public void The_same_seed_and_inputs_give_the_same_game_frame_for_frame()
    {
        // The using ends the first host before the second starts, as only one may run at a time,
        // and the hash is taken before that. Both runs share one data folder, so whatever the
        // first saves there must not change the second.
        string Run()
        {
            using var host = StartHost(seed: 42);
            host.Step(90);
            host.Click(host.Find<HomePage>()!.SetUpBtn!);
            host.Step(90);
            return HashOfAllTransforms();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Keys_stay_held_until_released_and_the_log_is_captured()
    {
        using var host = StartHost();
        host.Key("W", true);
        host.Step(3);
        Assert.True(Engine.Platform.Input.IsKeyDown("W"));
        host.Key("W", false);
        // The release shows at once, without a step in between.
        Assert.False(Engine.Platform.Input.IsKeyDown("W"));

        Engine.Platform.Log.Info("不行");
        Assert.Contains("不行", host.Log);
    }

    /// <summary>
    /// Covers the path, position and rotation of the visited objects. The raw bits of the floats go
    /// in, so the smallest drift changes the hash, and so does a change in the order of the visit.
    /// </summary>
    private static string HashOfAllTransforms()
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Three floats of position and four of rotation, 28 bytes; the buffer can be reused
        // because AppendData has taken it in before the next object overwrites it.
        var buffer = new byte[sizeof(float) * 7];
        Scene.Current.Visit(o =>
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(o.Path));
            var p = o.LocalPosition;
            var r = o.LocalRotation;
            var values = new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W };
            for (var i = 0; i < values.Length; i++)
            {
                BitConverter.TryWriteBytes(buffer.AsSpan(i * 4), values[i]);
            }
            sha.AppendData(buffer);
        });
        return Convert.ToHexString(sha.GetHashAndReset());
    }
}
