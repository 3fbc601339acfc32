using StarRing.Battle;
using StarRing.Content;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.UI;
using StarRing.Persistence;
using StarRing.Pilot;
using StarRing.Runs;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

/// <summary>The figures beside the arena in a wide window: they are the run's tally, they fit the margins of the
/// usual landscape windows without touching the arena, the settings' switch hides them, and what they hold never
/// depends on the window.</summary>
public sealed class BattleMarginsTests : HostTest
{
    /// <summary>The margins of a 1280 × 720 and a 1280 × 800 window, in logical pixels (see LetterboxTransform).</summary>
    private const float Margin720 = 1166.6666f;
    private const float Margin800 = 996f;

    [Fact]
    public void The_margins_show_the_runs_tally_fit_wide_windows_beside_the_arena_and_the_switch_hides_them()
    {
        using var host = StartHost(seed: 4);
        var hud = Battle(host, frames: 1500);
        var margins = hud.GetComponent<BattleMargins>()!;
        var tally = RunRecorder.Current!.Tally;
        var skills = hud.Role.GetComponent<Role>()!.SkillGames;

        var whole = (long)tally.Time;
        Assert.Equal($"{whole / 60}:{whole % 60:00}", margins.Clock.TextSpan.ToString());
        Assert.Equal(Enumerable.Range(0, BattleTally.FoeCount).Sum(tally.Kills).ToString(), margins.Kills.TextSpan.ToString());
        Assert.Equal(((long)tally.TotalDealt).ToString(), margins.Dealt.TextSpan.ToString());
        var now = (int)tally.Time;
        var recent = Enumerable.Range(now - BattleMargins.RecentSeconds, BattleMargins.RecentSeconds)
            .Sum(second => Enumerable.Range(0, BattleTally.SourceCount).Sum(s => second < tally.Seconds ? tally.DealtIn(s, second) : 0));
        Assert.Equal(((long)(recent / BattleMargins.RecentSeconds)).ToString(), margins.PerSecond.TextSpan.ToString());
        Assert.True(tally.TotalDealt > 0 && tally.Kills(1) > 0, "the battle dealt nothing to show");

        var shownRows = 0;
        for (var i = 0; i < margins.Rows.Length; i++)
        {
            var row = margins.Rows[i];
            var skill = BattleMargins.RowSkills[i];
            var held = skill >= 0 && skills[skill].ActiveSelf;
            var dealt = tally.DealtBy(BattleMargins.RowSources[i]);
            Assert.Equal(held || dealt > 0, row.Root.ActiveSelf);
            if (!row.Root.ActiveSelf)
            {
                continue;
            }
            shownRows++;
            Assert.Equal(((long)dealt).ToString(), row.Damage.TextSpan.ToString());
            var grade = held ? skills[skill].GetComponent<Skill>()!.Grade : 0;
            Assert.Equal(grade, row.Pips.Count(p => p.Color == UiKit.Reached));
        }
        Assert.True(shownRows >= 3, $"only {shownRows} skill rows to look at");

        // Both panels draw in both usual landscape windows, each wholly in its own margin, within the screen's height.
        foreach (var margin in (float[])[Margin720, Margin800])
        {
            var items = Outside(margin);
            Assert.Contains(items, i => i.TopLeft.X < 0f);
            Assert.Contains(items, i => i.TopLeft.X > Screen.Width);
            Assert.All(items, i =>
            {
                var (left, right) = (MathF.Min(i.TopLeft.X, i.BottomLeft.X), MathF.Max(i.TopRight.X, i.BottomRight.X));
                Assert.True(right <= 0f ? left >= -margin : left >= Screen.Width && right <= Screen.Width + margin,
                    $"an item from {left} to {right} in margins of {margin}");
                Assert.InRange(i.BottomLeft.Y, 0f, Screen.Height);
                Assert.InRange(i.TopLeft.Y, 0f, Screen.Height);
            });
        }
        // A portrait or nearly square window has no room for them: nothing is drawn there rather than cut off.
        Assert.Empty(Outside(0f));
        Assert.Empty(Outside(BattleMargins.MinMargin - 1f));

        var pause = hud.GetComponent<PauseMenu>()!;
        pause.Pause();
        host.Click(pause.Settings);
        host.Click(pause.Sheet.MarginsBtn);
        host.Step();
        Assert.False(Preferences.Read().SideMargins);
        Assert.False(margins.Left.ActiveInHierarchy || margins.Right.ActiveInHierarchy);
        Assert.Empty(Outside(Margin720));
    }

    [Fact]
    public void The_same_battle_in_a_wide_window_and_headless_is_the_same_game_and_its_margins_allocate_nothing()
    {
        // The battle still grows at this point (a new enemy now and then is built, not reused), so its frames are
        // not free of allocation; the margins are, when the same frames cost the same with them as without.
        (string Fingerprint, long Bytes) Play(string dataDir, float margin)
        {
            Directory.CreateDirectory(dataDir);
            using var host = GameHost.Start(dataDir, 6);
            var list = new DrawList();
            Autopilot.Enable();
            for (var frame = 0; frame < 1800; frame++)
            {
                Screen.SideMargin = margin;
                host.Step();
                DrawListBuilder.Build(Engine.Scene.Scene.Current, list);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 60; frame++)
            {
                host.Step();
                DrawListBuilder.Build(Engine.Scene.Scene.Current, list);
            }
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(margin > 0f, list.Items.ToArray().Any(i => i.Outside));
            return (BattleFingerprint.Of(dataDir), bytes);
        }

        var wide = DataDir + "-wide";
        try
        {
            Assert.Equal(Play(DataDir, 0f), Play(wide, Margin720));
        }
        finally
        {
            if (Directory.Exists(wide))
            {
                Directory.Delete(wide, recursive: true);
            }
        }
    }

    /// <summary>A battle opened from home with a few skills granted, played through the host's keys for
    /// <paramref name="frames"/>, taking the first offer each time.</summary>
    private static UIScript Battle(GameHost host, int frames)
    {
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        host.Step();
        var hud = host.Find<UIScript>()!;
        var upgrade = hud.GetComponent<Upgrade>()!;
        for (var i = 0; i < 3; i++)
        {
            upgrade.UpgradeAdd(4, 0);
        }
        upgrade.UpgradeAdd(6, 0);
        upgrade.UpgradeAdd(1, 0);
        for (var frame = 0; frame < frames; frame++)
        {
            host.Key(frame / 200 % 2 == 0 ? "D" : "W", true);
            host.Key(frame / 200 % 2 == 0 ? "W" : "D", false);
            if (hud.AddSkill.ActiveSelf)
            {
                host.Click(hud.buttons[0]);
            }
            host.Step();
        }
        return hud;
    }

    /// <summary>The items drawn outside the screen with margins of <paramref name="margin"/> logical pixels.</summary>
    private static DrawItem[] Outside(float margin)
    {
        Screen.SideMargin = margin;
        var list = new DrawList();
        DrawListBuilder.Build(Engine.Scene.Scene.Current, list);
        return [.. list.Items.ToArray().Where(i => i.Outside)];
    }
}
