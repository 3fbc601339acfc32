/*
 * Run gives the battle a temporary data folder, writes the stat levels there before the host
 * starts, and deletes the folder afterwards. Play then goes frame by frame: the pilot acts, the
 * host steps, and the figures come from comparing what the Arena shows now with the values kept
 * from the frame before. The clock t moves only in frames where the player's IsMove is set, so
 * every checkpoint, minute and cap is measured in play time.
 */
using StarRing.Battle;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Persistence;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Balance;

/// <summary>Plays one seeded battle headless, from the home view's start button to the player's death or the
/// time cap, and keeps the figures of <see cref="BattleResult"/>. One per process: the host is the whole game.</summary>
public static class BattleRunner
{
    /// <summary>
    /// Seconds of play, matched by index with levelAt in Play. They must ascend, because the loop
    /// waits for the current one before it looks at the next.
    /// </summary>
    private static readonly float[] Checkpoints = [60f, 180f, 300f, 600f];

    private static readonly float[] OfferCheckpoints = [300f, 600f, 900f, 1200f];

    public static BattleResult Run(Setting setting, int seed, float capSeconds, float frameTime = 1f / 60f)
    {
        // Battles run at the same time in several processes, so the process id and seed keep their
        // folders apart.
        var dataDir = Path.Combine(Path.GetTempPath(), $"starring-balance-{Environment.ProcessId}-{seed}");
        Directory.CreateDirectory(dataDir);
        try
        {
            WriteStats(dataDir, setting);
            return Play(setting, seed, capSeconds, frameTime, dataDir);
        }
        finally
        {
            // Play has disposed of its host by the time this runs, whether it returned or threw.
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>The stat levels, in the game's own "MainStats" form, where the player reads them as the battle opens.</summary>
    private static void WriteStats(string dataDir, Setting s)
    {
        var map = new OrderedDictionary<string, string>
        {
            ["Energy"] = "0",
            ["Move"] = s.Move.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["EXP"] = s.Exp.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Hurt"] = s.Hurt.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Hp"] = s.Hp.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        File.WriteAllText(Path.Combine(dataDir, "MainStats.txt"), Common.DicToJson(map));
    }

    private static BattleResult Play(Setting setting, int seed, float capSeconds, float frameTime, string dataDir)
    {
        using var host = GameHost.Start(dataDir, seed);
        host.FrameTime = frameTime;
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        // Arena's constructor needs the battle's UIScript, which the next line expects to find
        // after this one frame.
        host.Step();
        var arena = new Arena(host.Find<UIScript>()!);
        var pilot = MakePilot(setting.Pilot);

        var t = 0f;
        var firstLevelUp = -1f;
        int[] levelAt = [-1, -1, -1, -1];
        var checkpoint = 0;
        var hp = arena.HpBar.Value;
        var cause = "";
        SceneObject? parent = null;
        var parentsMet = 0;
        var parentsKilled = 0;
        var hurtMinutes = new HashSet<int>();
        var crowdFull = -1f;
        var damageBy = new Dictionary<string, float>();
        int[] offersBy = [-1, -1, -1, -1];
        var offerCheckpoint = 0;
        var offers = 0;
        var offerWasOpen = false;

        while (t < capSeconds && !arena.Ended)
        {
            // Counts the change from closed to open, so an offer that stays up for several frames
            // counts once. It must come before Drive, whose pick can close the offer.
            offers += arena.OfferOpen && !offerWasOpen ? 1 : 0;
            pilot.Drive(arena, frameTime);
            // Read after the pilot's pick, so an offer that opens right after another counts as its own.
            offerWasOpen = arena.OfferOpen;
            host.Step();
            if (arena.Player.IsMove)
            {
                t += frameTime;
            }
            var level = arena.Level;
            if (firstLevelUp < 0f && level >= 2)
            {
                firstLevelUp = t;
            }
            // A battle that ends at 200 s has passed 60 and 180, so the last two entries stay −1.
            while (checkpoint < Checkpoints.Length && t >= Checkpoints[checkpoint])
            {
                levelAt[checkpoint++] = level;
            }
            // The built-in pilot picks inside the game's frame, where its panel is never seen open: no count.
            while (setting.Pilot != "auto" && offerCheckpoint < OfferCheckpoints.Length && t >= OfferCheckpoints[offerCheckpoint])
            {
                offersBy[offerCheckpoint++] = offers;
            }

            var nowHp = arena.HpBar.Value;
            // The end is tested as well, so the final blow gets a cause even if the bar shows no
            // fall in that frame.
            if (nowHp < hp || arena.Ended)
            {
                hurtMinutes.Add((int)(t / 60f));
                // Nearest searches the list that Look fills, so Look must run first. The cause is
                // an inference from distance after the step, or "?" when there is no threat.
                arena.Look();
                cause = arena.Nearest()?.Kind ?? "?";
                damageBy[cause] = damageBy.GetValueOrDefault(cause) + (hp - nowHp);
            }
            // Updated only after the comparison. A heal raises this baseline, so a later fall is
            // measured from the healed bar.
            hp = nowHp;
            if (crowdFull < 0f && arena.Spawner.EnemyNum - arena.Spawner.PerishNum >= Generate.AliveCap)
            {
                crowdFull = t;
            }

            var current = arena.Spawner.IsBodyCharge ? ParentNow(arena) : null;
            // Bodies are told apart by object identity. If one replaces another between two
            // frames, both this count and the one below go up.
            if (current != null && !ReferenceEquals(current, parent))
            {
                parentsMet++;
            }
            // A body that is no longer the current one counts as killed; one still up when the
            // battle ends is met but not killed.
            if (parent != null && !ReferenceEquals(current, parent))
            {
                parentsKilled++;
            }
            parent = current;
        }

        // Only whole minutes count: 1100 s is 18 full minutes, so late is 3 and covers minutes 15,
        // 16 and 17. The floor of 0 matters for short battles, as Enumerable.Range throws on a
        // negative count.
        var late = Math.Max(0, (int)(t / 60f) - 15);
        var quiet = Enumerable.Range(15, late).Where(m => !hurtMinutes.Contains(m)).ToArray();
        Input.SetStick(System.Numerics.Vector2.Zero);
        // Filled in while the host is still alive, since arena reads live game objects.
        return new BattleResult
        {
            Seed = seed,
            FirstLevelUp = firstLevelUp,
            LevelAt = levelAt,
            Survival = t,
            Capped = !arena.Ended,
            CrowdFull = crowdFull,
            FinalLevel = arena.Level,
            Score = arena.Score,
            Energy = arena.Hud.Energy,
            Cause = arena.Ended ? cause : "",
            DamageBy = damageBy,
            ParentsMet = parentsMet,
            ParentsKilled = parentsKilled,
            LateMinutes = late,
            LateMinutesHurt = late - quiet.Length,
            QuietMinutes = quiet,
            OffersBy = offersBy,
            Build = BuildOf(arena.Player),
        };
    }

    private static string BuildOf(Role player) => string.Join(", ", player.SkillGames.Where(o => o.ActiveSelf)
        .Select(o => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{o.Name} {o.GetComponent<Skill>()!.Grade}")));

    /// <summary>The parent body's object while one is up (the spawner's flag says one exists).</summary>
    private static SceneObject? ParentNow(Arena arena)
    {
        foreach (var o in arena.Hud.GetComponent<MainView>()!.UI.Children)
        {
            if (o.Name.Contains("ParentBody", StringComparison.Ordinal) && o.Exists)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>
    /// Program also calls this once per setting before any battle starts, so a wrong name ends in
    /// the usage text instead of a failed child process.
    /// </summary>
    public static IPilot MakePilot(string name) => name switch
    {
        "still" => new StillPilot(),
        "auto" => new BuiltInPilot(),
        "skilled" => new SkilledPilot(),
        _ => throw new ArgumentException($"no pilot \"{name}\": still, auto or skilled"),
    };
}
