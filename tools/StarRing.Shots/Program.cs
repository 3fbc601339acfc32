using StarRing.Battle;
using StarRing.Engine;
using StarRing.Engine.Platform;
using StarRing.Raylib;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Shots;

/// <summary>
/// Takes the pictures that show how the battle feels: each scene drives a fresh headless game (through
/// <see cref="GameHost"/>, exactly as a test would) to its moment, then draws that one frame in a real window and
/// writes it as a PNG. Usage: StarRing.Shots OUTDIR [scene ...]; without scenes it takes them all. Run it
/// through scripts/shots, which gives it a virtual screen when there is none.
/// </summary>
public static class Program
{
    private const float FrameTime = 1f / 60f;

    private static readonly Dictionary<string, (string What, Action<GameHost> Stage)> s_scenes = new()
    {
        ["hit"] = ("an enemy hit (white flash, recoil, bar, merged number) while the player is hurt (red edges, shake)", Scenes.Hit),
        ["death"] = ("the moment after the fatal hit: the world stopped and dimming, no end panel yet", Scenes.Death),
        ["end"] = ("the end panel risen, with the time survived and the level reached beside the score", Scenes.End),
        ["results"] = ("the results page after four minutes of the built-in pilot: figures, damage per skill, kills, the last ten seconds", Scenes.Results),
        ["pause"] = ("the pause menu over a battle under way, paused by Escape", Scenes.Pause),
        ["chest"] = ("a chest opening, with what it gave rising above it", Scenes.Chest),
        ["warning"] = ("the parent body's warning banner and its health bar as it starts to rise", Scenes.Warning),
        ["pause-settings"] = ("the settings panel opened from the pause menu, over the paused battle", Scenes.PauseSettings),
        ["settings"] = ("the home view's settings panel: the four switches and the two volume sliders", Scenes.Settings),
        ["home"] = ("the home view with a seed typed into the seed box, the daily run beside it and the run history", RunScenes.Home),
        ["history"] = ("the run history after seven battles (one seeded, one daily, one unfinished), a record of another version and a broken one, sorted by score", RunScenes.History),
        ["history-results"] = ("the results page of the history's best run, fed from its record", RunScenes.HistoryResults),
        ["replay"] = ("a two-minute battle watched from the history, moved to 1:20 with the bar and playing at 2x", RunScenes.Replay),
        ["cap"] = ("the crowd at the cap: 1000 enemies, every skill at grade 5, the parent body and chests", Scenes.Cap),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: StarRing.Shots OUTDIR [" + string.Join(' ', s_scenes.Keys) + "]");
            return 2;
        }
        var outDir = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(outDir);
        var names = args.Length > 1 ? args[1..] : [.. s_scenes.Keys];
        foreach (var name in names)
        {
            if (!s_scenes.ContainsKey(name))
            {
                Console.Error.WriteLine($"StarRing.Shots: no scene \"{name}\"");
                return 2;
            }
        }

        using var window = RaylibWindow.TryOpen();
        if (window == null)
        {
            Console.Error.WriteLine("StarRing.Shots: could not open a window (scripts/shots starts a virtual screen)");
            return 1;
        }
        var fonts = Path.Combine(Storage.AssetFolder, "fonts");
        using var font = GameFont.Load(Path.Combine(fonts, "StarRing-Sans.ttf"), Path.Combine(fonts, "chars.txt"));
        using var renderer = new RaylibRenderer(font);

        var failed = 0;
        foreach (var name in names)
        {
            var dataDir = Path.Combine(Path.GetTempPath(), "starring-shots-" + Environment.ProcessId + "-" + name);
            Directory.CreateDirectory(dataDir);
            try
            {
                using var host = GameHost.Start(dataDir, 1);
                host.FrameTime = FrameTime;
                var (what, stage) = s_scenes[name];
                stage(host);
                var path = Path.Combine(outDir, name + ".png");
                renderer.CaptureNextFrame(path);
                GameLoop.RunFrame(FrameTime, RunScenes.Overlay?.Invoke(renderer) ?? renderer);
                RunScenes.Overlay = null;
                if (renderer.LastCaptureSucceeded == true)
                {
                    Console.WriteLine($"{path}: {what}");
                }
                else
                {
                    Console.Error.WriteLine($"StarRing.Shots: {name} was not written");
                    failed++;
                }
            }
            finally
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Opens a battle from the home view as a player would.</summary>
    internal static (UIScript Hud, Generate Spawner, Role Role, MainView View) OpenBattle(GameHost host)
    {
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        host.Step();
        return (host.Find<UIScript>()!, host.Find<Generate>()!, host.Find<Role>()!, host.Find<MainView>()!);
    }
}
