using System.Numerics;
using StarRing.Battle;
using StarRing.Content;
using StarRing.Engine.Platform;
using StarRing.Engine.UI;
using StarRing.Pilot;
using StarRing.Screens;
using StarRing.Sdk.Store;
using StarRing.Testing;

namespace StarRing.Shots;

/// <summary>The moments <see cref="Program"/> photographs, each driven from a fresh game to the frame before it.</summary>
internal static class Scenes
{
    /// <summary>A few seconds of a real battle, then a tier-6 enemy beside the player hit three times (one number
    /// adding them up) and a hurt, so the next frame shows the flash, the recoil, the bar, the red edges and the
    /// shake together.</summary>
    public static void Hit(GameHost host)
    {
        var (hud, spawner, role, _) = Program.OpenBattle(host);
        host.RunSeconds(6f);
        var enemy = EnemyTemplates.Tier(6).Instantiate(spawner.BattleCanvas).GetComponent<Enemy>()!;
        enemy.SceneObject.Name = "Enemy999999(Clone)";
        var p = role.SceneObject.LocalPosition;
        enemy.SceneObject.LocalPosition = new Vector3(p.X + 230f, p.Y + 120f, 0f);
        enemy.Move = false;
        host.Step(2);
        for (var i = 0; i < 3; i++)
        {
            // The way a hit arrives from a skill: the bar comes up and the damage lands.
            enemy.Hp!.SetActive(true);
            enemy.HpLoss(12f);
            host.Step(Enemy.HitSteps * 2);
        }
        // Clear of the walk cycle's frame change, which would paint over the flash in the frame drawn.
        host.Step(3);
        enemy.Hp!.SetActive(true);
        enemy.HpLoss(12f);
        // No step: the white flash lasts two frames, and the frame drawn next is the first of them.
        hud.BloodLoss(0.08f);
    }

    /// <summary>Half a minute of play, then the fatal hit and half the moment after it.</summary>
    public static void Death(GameHost host)
    {
        var (hud, _, _, _) = Program.OpenBattle(host);
        host.RunSeconds(30f);
        TakeOffers(host, hud);
        hud.BloodLoss(2f);
        host.RunSeconds(UIScript.DeathSeconds * 0.6f);
    }

    public static void End(GameHost host)
    {
        var (hud, _, _, _) = Program.OpenBattle(host);
        host.RunSeconds(30f);
        TakeOffers(host, hud);
        hud.BloodLoss(2f);
        host.RunSeconds(UIScript.DeathSeconds + UIScript.EndRiseSeconds + 0.2f);
    }

    /// <summary>Four minutes of the built-in pilot, the fatal hit, then the end panel's results button.</summary>
    public static void Results(GameHost host)
    {
        var pilot = Autopilot.Enable();
        host.RunSeconds(3f);
        var hud = host.Find<UIScript>()!;
        for (var frame = 0; frame < 240 * 60 && !hud.IsOver; frame++)
        {
            host.Step();
        }
        // The pilot restarts a battle that has ended; this one's page is the picture.
        pilot.SceneObject.SetActive(false);
        if (!hud.IsOver)
        {
            TakeOffers(host, hud);
            hud.BloodLoss(2f);
        }
        host.RunSeconds(UIScript.DeathSeconds + UIScript.EndRiseSeconds + 0.2f);
        host.Click(hud.End.GetComponent<ResultsPage>()!.OpenButton!);
        host.Step(2);
    }

    /// <summary>A battle under way, paused by Escape: the pause menu over the world standing still.</summary>
    public static void Pause(GameHost host)
    {
        var (hud, _, _, _) = Program.OpenBattle(host);
        host.RunSeconds(20f);
        TakeOffers(host, hud);
        host.Key("Escape", true);
        host.Step();
        host.Key("Escape", false);
        host.Step();
    }

    /// <summary>The same battle paused, its settings panel open over the menu.</summary>
    public static void PauseSettings(GameHost host)
    {
        Pause(host);
        host.Click(host.Find<UIScript>()!.SceneObject.GetComponent<PauseMenu>()!.Settings);
        host.Step();
    }

    /// <summary>The first level-up panel of a battle steered by the pad: the pad's right moved the focus to the
    /// middle card, which wears the A glyph; the skill buttons' glyphs are the pad's too.</summary>
    public static void LevelUpPad(GameHost host)
    {
        var (hud, _, _, _) = Program.OpenBattle(host);
        Input.SetStick(new Vector2(0.8f, 0.3f));
        for (var frame = 0; frame < 60 * 60 && !hud.AddSkill.ActiveSelf; frame++)
        {
            host.Step();
        }
        Input.SetStick(Vector2.Zero);
        host.RunSeconds(1f);
        Tap(host, "Pad.Right");
    }

    /// <summary>A battle paused by Escape, the focus moved down once with the arrows: on the settings button, with
    /// the Enter cap on its corner and the Esc cap on resume.</summary>
    public static void PauseKeys(GameHost host)
    {
        Pause(host);
        Tap(host, "Down");
    }

    /// <summary>Escape on the home view: the question before quitting, staying focused.</summary>
    public static void QuitKeys(GameHost host) => Tap(host, "Escape");

    /// <summary>The end panel reached by the pad: the focus on restart, B's glyph on the way home.</summary>
    public static void EndPad(GameHost host)
    {
        End(host);
        Tap(host, "Pad.Down");
    }

    /// <summary>The home view after a first arrow press, which shows the focus where it starts.</summary>
    public static void HomeKeys(GameHost host) => Tap(host, "Down");

    private static void Tap(GameHost host, string key)
    {
        host.Key(key, true);
        host.Key(key, false);
        host.Step(2);
    }

    /// <summary>Picks the first card of every offer waiting: a battle stands still behind an offer, so no hit
    /// reaches a player who is choosing.</summary>
    private static void TakeOffers(GameHost host, UIScript hud)
    {
        while (hud.AddSkill.ActiveSelf)
        {
            hud.MoveUpClick1();
            host.Step(2);
        }
    }

    /// <summary>A hurt player walking onto a chest: the frame a moment after it opened. A hurt player is healed or
    /// offered an upgrade by chance; the first chest that heals is shown, so the picture is not hidden by the offer.</summary>
    public static void Chest(GameHost host)
    {
        var (hud, _, role, view) = Program.OpenBattle(host);
        host.RunSeconds(4f);
        var bar = hud.Hp.GetComponent<ProgressBar>()!;
        for (var tries = 0; tries < 20; tries++)
        {
            bar.Value = 0.5f;
            var p = role.SceneObject.LocalPosition;
            view.InsertChest(new Vector2(p.X + 70f, p.Y));
            Input.SetStick(new Vector2(1f, 0f));
            host.Step(12);
            Input.SetStick(Vector2.Zero);
            if (!hud.AddSkill.ActiveSelf)
            {
                host.Step(8);
                return;
            }
            hud.MoveUpClick1();
            host.Step(30);
        }
    }

    /// <summary>
    /// A level-up with the three kinds of card side by side: a grade (an owned skill below grade 5), damage (a skill
    /// at grade 5) and a new skill or an active skill's charge; offers are drawn again until the seed gives such a
    /// set. The mouse rests on the middle card, which lights up.
    /// </summary>
    public static void LevelUp(GameHost host)
    {
        var (hud, _, _, _) = Program.OpenBattle(host);
        var upgrade = host.Find<Upgrade>()!;
        host.RunSeconds(2f);
        upgrade.UpgradeAdd(4, 0);
        for (var i = 0; i < 5; i++)
        {
            upgrade.UpgradeAdd(4, 0);
        }
        upgrade.UpgradeAdd(1, 0);
        upgrade.UpgradeAdd(1, 0);
        for (var tries = 0; tries < 200; tries++)
        {
            hud.MoveUp();
            var grades = hud.cards.Select(c => c.Grade.Text).ToList();
            if (grades.Any(g => g.StartsWith("Lv", StringComparison.Ordinal)) && grades.Any(g => g.StartsWith("伤害", StringComparison.Ordinal))
                && grades.Any(g => !g.StartsWith("Lv", StringComparison.Ordinal) && !g.StartsWith("伤害", StringComparison.Ordinal)))
            {
                break;
            }
            hud.Upgradeskills(3, true);
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        hud.cards[1].SceneObject.GetComponent<UIRect>()!.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        Input.SetHover(centre + new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        host.Step(30);
    }

    /// <summary>The help page opened from the home view, at its page <paramref name="page"/>.</summary>
    public static void Help(GameHost host, int page)
    {
        host.Click(host.Find<HomePage>()!.HelpBtn);
        host.Step();
        var help = host.Find<HelpPage>()!;
        host.Click(help.Tabs[page]);
        host.Step(2);
    }

    /// <summary>The settings panel slid open, the screen shake switched off.</summary>
    public static void Settings(GameHost host)
    {
        var home = host.Find<HomePage>()!;
        host.Click(home.SetUpBtn);
        host.RunSeconds(1f);
        host.Click(home.Settings.ShakeBtn);
        host.Step();
    }

    public static void Hint(GameHost host)
    {
        Program.OpenBattle(host);
        host.RunSeconds(1f);
    }

    public static void Advert(GameHost host)
    {
        LevelUp(host);
        host.Click(host.Find<UIScript>()!.AllMoveUpBtn);
        // Past the advert's load (about a second) and into its playing, once its reward is given.
        host.RunSeconds(8f);
    }

    public static void Rest(GameHost host)
    {
        RestNotice.Show(PlayTimeCompliance.RestText(3600));
        host.RunSeconds(1f);
    }

    public static void Property(GameHost host)
    {
        host.Click(host.Find<HomePage>()!.PropertyBtn);
        host.Step(2);
    }

    public static void Achievements(GameHost host)
    {
        host.Click(host.Find<HomePage>()!.AchievementBtn);
        host.Step();
        host.Click(host.Find<AttItem>()!);
        host.Step(2);
    }

    public static void Policy(GameHost host)
    {
        host.Click(host.Find<HomePage>()!.PolicyBtn);
        host.Step(2);
    }

    /// <summary>Level 4's parent body made now: the banner in its first second, the bar, the body at the bottom.</summary>
    public static void Warning(GameHost host)
    {
        var (_, spawner, _, _) = Program.OpenBattle(host);
        host.RunSeconds(8f);
        spawner.CreateParentBody();
        host.RunSeconds(0.5f);
    }

    /// <summary>
    /// The worst the battle allows, as the battle benchmark builds it: every skill at grade 5, the crowd topped up to
    /// 1000 of every tier for ten seconds while the player walks a slow circle, a parent body alive and a few
    /// chests dropped in the crowd.
    /// </summary>
    public static void Cap(GameHost host)
    {
        var (hud, spawner, role, view) = Program.OpenBattle(host);
        var upgrade = host.Find<Upgrade>()!;
        hud.Lvlimit = int.MaxValue;
        role.MainJson["Hp"] = "20";
        for (var skill = 1; skill <= 6; skill++)
        {
            for (var grade = 0; grade < 5; grade++)
            {
                var o = role.SkillGames[skill - 1];
                if (o.ActiveSelf && o.GetComponent<Skill>()!.Grade >= 5)
                {
                    break;
                }
                upgrade.UpgradeAdd(skill, 0);
            }
        }
        spawner.CreateParentBody();
        var t = 0f;
        var tier = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            if (hud.sikllValues.Count > 0)
            {
                hud.MoveUpClick1();
            }
            while (spawner.EnemyNum - spawner.PerishNum < Generate.AliveCap)
            {
                spawner.AddEnemy(tier);
                tier = (tier + 1) % Generate.TierCount;
            }
            // The player is kept alive: the picture is of the crowd, not of an ending.
            hud.Hp.GetComponent<ProgressBar>()!.Value = 1f;
            t += 1f / 60f;
            Input.SetStick(new Vector2(MathF.Cos(t * 0.3f), MathF.Sin(t * 0.3f)) * 0.6f);
            if (frame == 560)
            {
                var p = role.SceneObject.LocalPosition;
                view.InsertChest(new Vector2(p.X - 260f, p.Y + 380f));
                view.InsertChest(new Vector2(p.X + 300f, p.Y - 250f));
                view.InsertChest(new Vector2(p.X + 180f, p.Y + 520f));
            }
            host.Step();
        }
    }
}
