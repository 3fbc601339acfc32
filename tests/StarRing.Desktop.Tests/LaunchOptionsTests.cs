/*
 * Checks how command lines become launch options and how the default data folder is found. Parse
 * either returns options and a null error, or returns null and a one-line error, so the tests look
 * at both results each time. Folder tests work inside a scratch folder that the constructor
 * creates and Dispose removes; xUnit builds a new instance for each test case, so no case sees
 * another's files. One test also changes XDG_DATA_HOME and HOME, which belong to the whole
 * process, and puts them back when it ends.
 */
using StarRing.Engine.Platform;

namespace StarRing.Desktop.Tests;

public sealed class LaunchOptionsTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases and simultaneous runs from sharing a folder, which matters
    /// because Dispose deletes whatever is inside.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "starring-options-" + Guid.NewGuid().ToString("N"));

    public LaunchOptionsTests() => Directory.CreateDirectory(_scratch);

    /// <summary>
    /// Recursive, since tests leave files and subfolders behind and a plain delete throws on a
    /// folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_scratch, recursive: true);

    [Fact]
    public void Every_option_is_read_with_its_value()
    {
        // Covers both ways of giving a value, as the next argument and after an equals sign. The
        // seed is negative on purpose: "-7" starts with a dash and must still be read as the value
        // of --seed, not as another option.
        var options = LaunchOptions.Parse(
            ["--seed", "-7", "--frames", "60", "--window", "800x600", "--autoplay", "--fps-report", "--screenshot=out/shot.png"],
            out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(-7, options.Seed);
        Assert.Equal(60, options.Frames);
        Assert.Equal((800, 600), (options.WindowWidth, options.WindowHeight));
        Assert.True(options.Autoplay);
        Assert.True(options.FpsReport);
        Assert.False(options.Help);
        // Relative paths mean the folder the game was started from.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "out", "shot.png"), options.Screenshot);
    }

    [Fact]
    public void No_options_give_the_defaults()
    {
        var options = LaunchOptions.Parse([], out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal((540, 960), (options.WindowWidth, options.WindowHeight));
        Assert.Null(options.Seed);
        Assert.Null(options.Frames);
        Assert.Null(options.DataDir);
        Assert.Null(options.Screenshot);
        // Joined with "or", so a single switch that is on by default fails the check.
        Assert.False(options.Autoplay || options.FpsReport || options.BenchFill || options.Help);
    }

    /// <summary>
    /// The first string of each case is a fragment of the expected error; the rest form the command
    /// line. Numbers are refused rather than wrapped or rounded: 99999999999 is beyond a 32-bit
    /// integer's 2147483647, and 2.5 is no frame count. The second --headless case does give
    /// --frames, so there it is the added --screenshot that gets the line refused.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--seed needs a number", "--seed")]
    [InlineData("--seed: 'x1'", "--seed", "x1")]
    [InlineData("--seed: '99999999999'", "--seed", "99999999999")]
    [InlineData("--frames needs a number", "--frames")]
    [InlineData("--frames: '0'", "--frames", "0")]
    [InlineData("--frames: '-5'", "--frames", "-5")]
    [InlineData("--frames: '2.5'", "--frames", "2.5")]
    [InlineData("--window needs a size", "--window")]
    [InlineData("--window: '540'", "--window", "540")]
    [InlineData("--window: '0x960'", "--window", "0x960")]
    [InlineData("--window: 'wide'", "--window", "wide")]
    [InlineData("--window: '540x'", "--window", "540x")]
    [InlineData("--window: '540x99999'", "--window", "540x99999")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--screenshot needs a file name", "--frames", "1", "--screenshot")]
    [InlineData("--autoplay takes no value", "--autoplay=yes")]
    [InlineData("--headless needs --frames", "--headless")]
    [InlineData("--headless needs --frames", "--headless", "--frames", "9", "--screenshot", "x.png")]
    [InlineData("--autoplay and --bench-fill cannot be combined", "--bench-fill", "--autoplay")]
    [InlineData("--replay needs a run record file", "--replay")]
    [InlineData("--verify checks a replay", "--verify")]
    [InlineData("--verify takes no value", "--replay", "r.txt", "--verify=yes")]
    [InlineData("--replay takes its seed and inputs from the record", "--replay", "r.txt", "--seed", "3")]
    [InlineData("--verify replays the whole record without a window", "--replay", "r.txt", "--verify", "--frames", "3")]
    public void Bad_command_lines_are_refused_with_one_line_saying_why(string expected, params string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);

        Assert.Null(options);
        Assert.NotNull(error);
        // Only a fragment is compared, so the wording around it may change without breaking the
        // cases.
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void The_default_data_folder_is_absolute_even_when_home_is_missing_and_its_errors_name_no_option()
    {
        // This path is never created, which lets the first check show that the folder is worked
        // out from HOME without needing HOME to exist.
        var missingHome = Path.Combine(_scratch, "no-such-home");
        var file = Path.Combine(_scratch, "a-file");
        File.WriteAllText(file, "");
        // Read before the try block, so that the finally block has the values to restore even when
        // the first check fails.
        var (xdg, home) = (Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"));
        try
        {
            // A relative XDG_DATA_HOME is ignored; a HOME that does not exist yet is still where saves belong.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/data");
            Environment.SetEnvironmentVariable("HOME", missingHome);
            Assert.Equal(Path.Combine(missingHome, ".local", "share", "StarRing"), Storage.DefaultDataFolder());

            // A path below a plain file can never become a folder. XDG_DATA_HOME is still relative
            // here and so ignored, which is why the error must blame HOME.
            Environment.SetEnvironmentVariable("HOME", Path.Combine(file, "home"));
            Assert.Null(LaunchOptions.DefaultDataDir(out var error));
            Assert.StartsWith("the data folder from HOME: cannot use", error);
            // Now XDG_DATA_HOME is absolute and takes precedence, so the error names it although
            // HOME is still unusable too.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(file, "data"));
            Assert.Null(LaunchOptions.DefaultDataDir(out error));
            Assert.StartsWith("the data folder from XDG_DATA_HOME: cannot use", error);
            // Null removes the variable. With it gone and HOME relative, there is no absolute path
            // left to build on, and the lookup throws instead of returning a folder relative to
            // the current directory.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);

            Environment.SetEnvironmentVariable("HOME", "relative/home");
            Assert.Throws<InvalidOperationException>(Storage.DefaultDataFolder);
        }
        finally
        {
            // A variable that was unset before was read as null, and setting null unsets it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", home);
        }
    }

    [Fact]
    public void A_data_dir_that_cannot_be_created_is_refused()
    {
        // A folder below a plain file cannot exist, whoever runs the test (root ignores permission bits).
        var file = Path.Combine(_scratch, "a-file");
        File.WriteAllText(file, "");

        var options = LaunchOptions.Parse(["--data-dir", Path.Combine(file, "saves")], out var error);

        Assert.Null(options);
        Assert.NotNull(error);
        // A folder given on the command line is blamed on its option, whereas the default folder's
        // errors name the environment variable it came from.
        Assert.StartsWith("--data-dir: cannot use", error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void A_missing_data_dir_is_created_and_left_empty()
    {
        // Two levels are missing, so creating only the last one would not be enough.
        var dir = Path.Combine(_scratch, "new", "saves");

        var options = LaunchOptions.Parse(["--data-dir", dir], out var error);

        Assert.Null(error);
        Assert.Equal(dir, options?.DataDir);
        Assert.True(Directory.Exists(dir));
        // If the folder is tested by writing to it, the trial file must be gone again by the time
        // Parse returns.
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir));
    }
}
