/*
 * Turns the argument array into one immutable set of options, or into null and an error that
 * Program prints before it exits with code 2. Parse walks the arguments once, replacing its record
 * with a changed copy for an option it accepts, then tests the combinations, so the order of the
 * options does not matter to those tests. The disk comes last: a folder given with --data-dir is
 * probed through TryUseDataDir. When none was given, Program calls DefaultDataDir itself, after it
 * has dealt with help and replays, and that method ends in the same probe.
 */
using System.Globalization;
using StarRing.Engine.Platform;

namespace StarRing.Desktop;

/// <summary>The command line of the executable, checked before anything opens.</summary>
internal sealed record LaunchOptions
{
    /// <summary>
    /// The figures in this text are typed by hand: 540x960 has to match WindowWidth and
    /// WindowHeight below, and 300 the warm-up count in Program.
    /// </summary>
    public const string Usage = """
        Usage: StarRing [options]

          --data-dir DIR     where saves live (default: $XDG_DATA_HOME/StarRing, else ~/.local/share/StarRing)
          --seed N           seed of the game's random source (default: a new one each run, printed at start)
          --window WxH       window size in pixels (default 540x960, or the size it last closed with); the
                             game keeps its portrait shape
          --frames N         quit after N frames
          --screenshot FILE  write the last frame as a PNG
          --autoplay         a built-in bot plays
          --fps-report       print frame-time, allocation, draw-call and quad figures as one JSON line on exit
          --headless         no window: run the --frames frames at once, as the headless host does, and print
                             the game's fingerprint (a hash of every transform, the score, level and saves)
          --bench-fill       benchmark: start a battle at once and keep it at its heaviest (1000 enemies, the
                             ring, every passive skill at grade 5, a player who cannot die); with
                             --fps-report the first 300 frames are left out
          --replay FILE      play a run record (from runs/ in the data folder) again in the window: Space
                             pauses, 1, 2 and 4 set the speed
          --verify           with --replay: no window, replay at once and print whether the run ends as
                             recorded (exit 0 when it does)
          --help             show this text
        """;

    public string? DataDir { get; init; }
    /// <summary>
    /// Null means not given, and Program then draws a random seed. Parse relies on the null to
    /// refuse a seed beside --replay, so a default number here would make it refuse replays
    /// altogether.
    /// </summary>
    public int? Seed { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;

    /// <summary>The size came from the command line, so it wins over the one the window last had.</summary>
    public bool WindowSizeGiven { get; init; }
    /// <summary>
    /// Null or at least 1, as Parse rejects 0. A headless run steps one frame and then counts from
    /// 1 while below this number, so 100 gives exactly 100 frames.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Autoplay { get; init; }
    public bool FpsReport { get; init; }
    public bool Headless { get; init; }
    public bool BenchFill { get; init; }
    public bool Help { get; init; }
    public string? Replay { get; init; }
    public bool Verify { get; init; }

    /// <summary>
    /// Reads <paramref name="args"/>; null with a one-line <paramref name="error"/> when an option is unknown,
    /// lacks its value or has a bad one, or when the data folder given cannot be used. Paths become absolute
    /// against the current folder. Each option may also be written --name=value.
    /// </summary>
    public static LaunchOptions? Parse(string[] args, out string? error)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            // Splits at the first '=', so --data-dir=/a=b yields the value /a=b. An argument
            // without the leading "--" stays whole, so -h=1 is not taken for help and ends as an
            // unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Moves the loop's own index past the argument it takes, so the loop does not read
            // that value again as an option; call it once per option. The next argument is taken
            // whatever it looks like, which is how --seed -5 works. Null means the command line
            // ended, while --seed= gives an empty string that the caller must reject.
            string? Value()
            {
                if (inlineValue != null)
                {
                    return inlineValue;
                }
                return i + 1 < args.Length ? args[++i] : null;
            }

            // The alternatives all belong to the one "is" pattern, so the null test covers the
            // whole list. Without this check --autoplay=false would switch autoplay on. A new
            // switch without a value has to be added here as well as below.
            if (inlineValue != null && arg is "--help" or "--autoplay" or "--fps-report" or "--headless" or "--bench-fill" or "--verify")
            {
                return Fail(out error, $"{arg} takes no value");
            }

            switch (arg)
            {
                case "--help" or "-h":
                    // Sets a flag and reads on, so --help followed by an unknown option ends in
                    // that error, not in the usage text.
                    options = options with { Help = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--fps-report":
                    options = options with { FpsReport = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--bench-fill":
                    options = options with { BenchFill = true };
                    break;
                case "--verify":
                    options = options with { Verify = true };
                    break;
                case "--replay":
                {
                    var file = Value();
                    // Catches an empty --replay= as well as a missing value, before
                    // Path.GetFullPath, which throws on an empty path.
                    if (string.IsNullOrWhiteSpace(file))
                    {
                        return Fail(out error, "--replay needs a run record file");
                    }
                    options = options with { Replay = Path.GetFullPath(file) };
                    break;
                }
                case "--data-dir":
                {
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        return Fail(out error, "--data-dir needs a folder");
                    }
                    options = options with { DataDir = Path.GetFullPath(dir) };
                    break;
                }
                case "--screenshot":
                {
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file))
                    {
                        return Fail(out error, "--screenshot needs a file name");
                    }
                    options = options with { Screenshot = Path.GetFullPath(file) };
                    break;
                }
                case "--seed":
                {
                    var text = Value();
                    if (text == null)
                    {
                        return Fail(out error, "--seed needs a number");
                    }
                    // A leading sign is allowed, spaces and digit grouping are not. A number
                    // outside the int range, such as 2147483648, fails here too.
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        return Fail(out error, $"--seed: '{text}' is not a whole number");
                    }
                    options = options with { Seed = seed };
                    break;
                }
                case "--frames":
                {
                    var text = Value();
                    if (text == null)
                    {
                        return Fail(out error, "--frames needs a number");
                    }
                    // Digits alone are accepted, so -5 and +5 fail to parse, while 0 parses and is
                    // stopped by the lower bound.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        return Fail(out error, $"--frames: '{text}' is not a whole number of at least 1");
                    }
                    options = options with { Frames = frames };
                    break;
                }
                case "--window":
                {
                    var text = Value();
                    if (text == null)
                    {
                        return Fail(out error, "--window needs a size such as 540x960");
                    }
                    if (!TryParseSize(text, out var w, out var h))
                    {
                        return Fail(out error, $"--window: '{text}' is not a size such as 540x960 (each side 64 to 16384)");
                    }
                    options = options with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true };
                    break;
                }
                default:
                    // An inline value has been cut off by now: --foo=3 is reported as '--foo'.
                    return Fail(out error, arg.StartsWith('-') ? $"unknown option '{arg}' (try --help)" : $"unexpected argument '{arg}' (try --help)");
            }
        }
        // Without a window there is nothing to close, so the frame count is what ends the run.
        if (options.Headless && (options.Frames == null || options.Screenshot != null || options.FpsReport))
        {
            return Fail(out error, "--headless needs --frames, and draws nothing to take a screenshot or time");
        }
        if (options.Autoplay && options.BenchFill)
        {
            // Both steer the player and take the offers: one would undo the other.
            return Fail(out error, "--autoplay and --bench-fill cannot be combined");
        }
        if (options.Verify && options.Replay == null)
        {
            return Fail(out error, "--verify checks a replay: give it --replay FILE");
        }
        // A watched replay may still have a window size, a frame limit, a screenshot and a report;
        // the next test refuses the last three for --verify.
        if (options.Replay != null && (options.Headless || options.Autoplay || options.BenchFill || options.Seed != null))
        {
            return Fail(out error, "--replay takes its seed and inputs from the record");
        }
        if (options.Verify && (options.Frames != null || options.Screenshot != null || options.FpsReport))
        {
            return Fail(out error, "--verify replays the whole record without a window");
        }
        // Kept after the other tests because it writes to the disk: a command line refused above
        // leaves no new folder behind. TryUseDataDir has already set the error, so Fail is not
        // needed.
        if (options.DataDir != null && !TryUseDataDir(options.DataDir, "--data-dir", out error))
        {
            return null;
        }
        error = null;
        return options;
    }

    /// <summary>
    /// The default data folder, made ready for saves; null with the reason when there is none or it cannot be used.
    /// </summary>
    public static string? DefaultDataDir(out string? error)
    {
        string dir;
        try
        {
            dir = Storage.DefaultDataFolder();
        }
        catch (InvalidOperationException e)
        {
            error = e.Message;
            return null;
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Names the variable to blame in a later error. XDG_DATA_HOME is named when the folder
        // really lies under it: with /srv/data that is /srv/data/StarRing; any other result is put
        // down to HOME.
        var source = !string.IsNullOrEmpty(xdg) && dir == Path.Combine(xdg, "StarRing")
            ? "the data folder from XDG_DATA_HOME"
            : "the data folder from HOME";
        return TryUseDataDir(dir, source, out error) ? dir : null;
    }

    /// <summary>
    /// Makes sure the game can keep its saves in <paramref name="dir"/>: creates it when missing, then writes and
    /// deletes a probe file, so a read-only or misplaced folder is reported at start rather than at the first save.
    /// The error names the folder by <paramref name="source"/>, where it came from.
    /// </summary>
    public static bool TryUseDataDir(string dir, string source, out string? error)
    {
        try
        {
            // Does nothing when the folder exists and throws when a file has its name, which
            // becomes the error below.
            Directory.CreateDirectory(dir);
            // The process id keeps two games starting on the same folder from deleting each
            // other's probe.
            var probe = Path.Combine(dir, $".write-probe-{Environment.ProcessId}");
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Exceptions outside the filter's four types go on to the caller.
            error = $"{source}: cannot use '{dir}' for saves: {e.Message}";
            return false;
        }
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        // Both need a value here, since the chain below can stop before either parse has run.
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        // The separator must follow at least one character, so x960 fails. What comes after the
        // first x must be digits to the end, so 540x960x2 fails, as does 50x960 for being under
        // 64. The sizes may hold rejected numbers when this returns false. The bounds are repeated
        // in the --window error text.
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384
            && height is >= 64 and <= 16384;
    }

    private static LaunchOptions? Fail(out string? error, string message)
    {
        // Setting the error and returning null together lets Parse leave with a single return
        // statement.
        error = message;
        return null;
    }
}
