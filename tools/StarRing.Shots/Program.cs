/*
 * Renders named scenes to PNG files from the command line. Main checks the requested names against
 * the scene table first, then shares one window, font and renderer between the scenes, while each
 * scene gets its own game and temporary data folder. For a scene it sets the language, runs the
 * stage to its moment, gives the window the scene's size, arms the capture and runs one last frame
 * through the renderer. A stage may leave a wrapper in RunScenes.Overlay, which that last frame is
 * drawn through. OpenBattle is the shared first step of the stages that begin inside a battle.
 */
using StarRing.Battle;
using StarRing.Engine;
using StarRing.Engine.Platform;
using StarRing.Lang;
using StarRing.Engine.Render;
using StarRing.Raylib;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Shots;

/// <summary>
/// Takes the pictures that show how the battle feels: each scene drives a fresh headless game (through
/// <see cref="GameHost"/>, exactly as a test would) to its moment, then draws that one frame in a real window and
/// writes it as a PNG. Usage: StarRing.Shots OUTDIR [scene ...]; without scenes it takes them all. A scene's name
/// followed by "-en" takes it in English ("settings-en"), by "-zh" in Chinese, the default. Run it
/// through scripts/shots, which gives it a virtual screen when there is none.
/// </summary>
public static class Program
{
    /// <summary>
    /// Used both for the host's steps and for the captured frame, so the picture is one ordinary
    /// step after the stage ends. Stages count on 60 steps a second: Results loops up to 240 * 60 =
    /// 14400 steps for four minutes.
    /// </summary>
    private const float FrameTime = 1f / 60f;

    /// <summary>
    /// Taken from the window's own defaults, so the scenes without a size of their own follow a
    /// change there.
    /// </summary>
    private const int Narrow = RaylibWindow.DefaultWidth;
    private const int Tall = RaylibWindow.DefaultHeight;

    /// <summary>
    /// Keyed by the name given on the command line; What is only printed beside the written path.
    /// One stage can serve several sizes, as Scenes.End does for "end", "end-720" and "end-800". A
    /// key must not end in "-en" or "-zh": Scene() would strip the ending and the lookup would
    /// fail.
    /// </summary>
    private static readonly Dictionary<string, (string What, Action<GameHost> Stage, int Width, int Height)> s_scenes = new()
    {
        ["hit"] = ("an enemy hit (white flash, recoil, bar, merged number) while the player is hurt (red edges, shake)", Scenes.Hit, Narrow, Tall),
        ["death"] = ("the moment after the fatal hit: the world stopped and dimming, no end panel yet", Scenes.Death, Narrow, Tall),
        ["end"] = ("the end panel risen, with the time survived and the level reached beside the score", Scenes.End, Narrow, Tall),
        ["results"] = ("the results page after four minutes of the built-in pilot: figures, damage per skill, kills, the last ten seconds", Scenes.Results, Narrow, Tall),
        ["pause"] = ("the pause menu over a battle under way, paused by Escape", Scenes.Pause, Narrow, Tall),
        ["chest"] = ("a chest opening, with what it gave rising above it", Scenes.Chest, Narrow, Tall),
        ["warning"] = ("the parent body's warning banner and its health bar as it starts to rise", Scenes.Warning, Narrow, Tall),
        ["pause-settings"] = ("the settings panel opened from the pause menu, over the paused battle", Scenes.PauseSettings, Narrow, Tall),
        ["settings"] = ("the home view's settings panel: the switches, the two volume sliders, the speed, the margins and the language", Scenes.Settings, Narrow, Tall),
        ["home"] = ("the home view as the game opens", static _ => { }, Narrow, Tall),
        ["hint"] = ("the first second of a battle, with the controls hint", Scenes.Hint, Narrow, Tall),
        ["property"] = ("the upgrades view with the four stats", Scenes.Property, Narrow, Tall),
        ["achievements"] = ("the achievements view with one achievement picked", Scenes.Achievements, Narrow, Tall),
        ["policy"] = ("the privacy note over the home view", Scenes.Policy, Narrow, Tall),
        ["advert"] = ("the stand-in advert asked for from the level-up panel, its reward given", Scenes.Advert, Narrow, Tall),
        ["rest"] = ("the rest reminder over the home view after an hour of play", Scenes.Rest, Narrow, Tall),
        ["levelup"] = ("the level-up panel: each card's caption, the grade it moves from and to, what it changes; the mouse on the middle card", Scenes.LevelUp, Narrow, Tall),
        ["help-controls"] = ("the help page's controls: mouse and touch, keyboard, gamepad", host => Scenes.Help(host, 0), Narrow, Tall),
        ["help-levelup"] = ("the help page on level-ups, the cards and chests, with the game's figures", host => Scenes.Help(host, 1), Narrow, Tall),
        ["help-skills"] = ("the help page on the skills: what each does at grade 1 and what its grades change", host => Scenes.Help(host, 2), Narrow, Tall),
        ["help-energy"] = ("the help page on energy, its costs and the four stats, with the game's figures", host => Scenes.Help(host, 3), Narrow, Tall),
        ["cap"] = ("the crowd at the cap: 1000 enemies, every skill at grade 5, the parent body and chests", Scenes.Cap, Narrow, Tall),
        ["battle-720"] = ("a battle at 1280 x 720 (speed 1.5): the time, kills, damage and speed in the left margin, the skills' grades and damage in the right", DesktopScenes.Battle, 1280, 720),
        ["battle-800"] = ("the same battle at 1280 x 800", DesktopScenes.Battle, 1280, 800),
        ["home-720"] = ("the home view at 1280 x 720", DesktopScenes.Home, 1280, 720),
        ["home-800"] = ("the home view at 1280 x 800", DesktopScenes.Home, 1280, 800),
        ["end-720"] = ("the end panel at 1280 x 720, the battle's last figures beside it", Scenes.End, 1280, 720),
        ["end-800"] = ("the end panel at 1280 x 800", Scenes.End, 1280, 800),
        ["settings-720"] = ("the home view's settings at 1280 x 720", Scenes.Settings, 1280, 720),
        ["settings-800"] = ("the home view's settings at 1280 x 800", Scenes.Settings, 1280, 800),
        ["levelup-pad"] = ("the first level-up panel in a battle played by pad: the focus on the middle card with its A glyph, pad glyphs on the skill buttons", Scenes.LevelUpPad, Narrow, Tall),
        ["pause-keys"] = ("the pause menu by keyboard: the focus on settings with its Enter cap, the Esc cap on resume", Scenes.PauseKeys, Narrow, Tall),
        ["home-keys"] = ("the home view by keyboard: the focus on start, the quit button with its Esc cap", Scenes.HomeKeys, Narrow, Tall),
        ["quit-keys"] = ("Escape on the home view: 退出游戏？ with 取消 focused", Scenes.QuitKeys, Narrow, Tall),
        ["end-pad"] = ("the end panel by pad: the focus on restart with its A glyph, B on the way home", Scenes.EndPad, Narrow, Tall),
        ["history"] = ("the run history after seven battles (one seeded, one daily, one unfinished), a record of another version and a broken one, sorted by score", RunScenes.History, Narrow, Tall),
        ["history-results"] = ("the results page of the history's best run, fed from its record", RunScenes.HistoryResults, Narrow, Tall),
        ["replay"] = ("a two-minute battle watched from the history, moved to 1:20 with the bar and playing at 2x", RunScenes.Replay, Narrow, Tall),
    };

    /// <summary>
    /// Returns 0 when every picture was written, 1 when the window did not open or a capture
    /// failed, and 2 for missing arguments or an unknown scene.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: StarRing.Shots OUTDIR [" + string.Join(' ', s_scenes.Keys) + "]");
            return 2;
        }
        var outDir = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(outDir);
        // No table key carries a language ending, so a run without scene names takes everything in
        // Chinese.
        var names = args.Length > 1 ? args[1..] : [.. s_scenes.Keys];
        foreach (var name in names)
        {
            // All names are checked before the window opens, so a typo in the last one stops the
            // run before any picture is taken.
            if (!s_scenes.ContainsKey(Scene(name).Name))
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
        // Disposal runs in reverse order of declaration: the renderer goes first, then the font it
        // was given, then the window.
        using var font = GameFont.Load(Path.Combine(fonts, "StarRing-Sans.ttf"), Path.Combine(fonts, "chars.txt"));
        using var renderer = new RaylibRenderer(font);

        var failed = 0;
        foreach (var name in names)
        {
            // The process id keeps two runs at the same time apart, and the scene name keeps one
            // scene's saves out of the next.
            var dataDir = Path.Combine(Path.GetTempPath(), "starring-shots-" + Environment.ProcessId + "-" + name);
            Directory.CreateDirectory(dataDir);
            try
            {
                // Declared inside the try, so the game is disposed before the finally block
                // deletes the folder it was started on.
                using var host = GameHost.Start(dataDir, 1);
                host.FrameTime = FrameTime;
                // "settings-720-en" gives the key "settings-720" and English. The PNG still takes
                // the full name, so both languages can sit in one output folder.
                var (scene, language) = Scene(name);
                var (what, stage, width, height) = s_scenes[scene];
                // As the settings' language buttons do: every text shown from here on is in that language.
                Translation.Use(language);
                stage(host);
                var path = Path.Combine(outDir, name + ".png");
                Size(window, renderer, width, height);
                // Armed after Size, which may render a frame of its own; armed earlier, that frame
                // would be the one captured.
                renderer.CaptureNextFrame(path);
                // With no overlay set, the null-conditional call yields null and the plain
                // renderer is used.
                GameLoop.RunFrame(FrameTime, RunScenes.Overlay?.Invoke(renderer) ?? renderer);
                // The field is static and outlives the game, so left set it would draw the next
                // scene through this one's replay bar.
                RunScenes.Overlay = null;
                // The result is nullable; comparing with true counts a missing result as a failure
                // too.
                if (renderer.LastCaptureSucceeded == true)
                {
                    Console.WriteLine($"{path}: {what}" + (language == Language.English ? ", in English" : ""));
                }
                else
                {
                    Console.Error.WriteLine($"StarRing.Shots: {name} was not written");
                    // A failed capture does not stop the remaining scenes, whereas an exception
                    // from a stage ends the run once the folder is deleted.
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

    /// <summary>A scene's name with "-en" or "-zh" after it is that scene in English or in Chinese (the default).</summary>
    private static (string Name, Language Language) Scene(string name) => name switch
    {
        _ when name.EndsWith("-en", StringComparison.Ordinal) => (name[..^3], Language.English),
        _ when name.EndsWith("-zh", StringComparison.Ordinal) => (name[..^3], Language.Chinese),
        _ => (name, Language.Chinese),
    };
    /// <summary>Gives the window the scene's size, with a frame drawn at it so the next is whole, and tells the game
    /// how wide its margins are now.</summary>
    private static void Size(RaylibWindow window, RaylibRenderer renderer, int width, int height)
    {
        if (window.Bounds.Width != width || window.Bounds.Height != height)
        {
            window.Place(0, 0, width, height);
            // Built straight from the current scene instead of through RunFrame, so the game is
            // not stepped past its moment: the white flash Scenes.Hit leaves lasts only two
            // frames.
            DrawListBuilder.Build(Engine.Scene.Scene.Current, GameLoop.DrawList);
            renderer.Render(GameLoop.DrawList);
        }
        // Set even when the window already had the right size, because the scene is a newly
        // started game.
        Screen.SideMargin = window.View.SideMargin;
    }

    /// <summary>Opens a battle from the home view as a player would.</summary>
    internal static (UIScript Hud, Generate Spawner, Role Role, MainView View) OpenBattle(GameHost host)
    {
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        // The click needs this step to take effect before the battle's objects are looked up. The
        // lookups are not checked, so if no battle opened the caller gets nulls and fails on first
        // use.
        host.Step();
        return (host.Find<UIScript>()!, host.Find<Generate>()!, host.Find<Role>()!, host.Find<MainView>()!);
    }
}
