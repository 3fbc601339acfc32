/*
 * Runs Preferences.Read and Save against a real file in the data folder. Each test starts a host,
 * puts a file at FilePath by hand or through Save, reads it, and checks the values, in most cases
 * with the .corrupt- copies beside it. The cases separate content that condemns the whole file
 * from oddities that are tolerated, such as unknown members or an incomplete window.
 */
using StarRing.Lang;
using StarRing.Persistence;
using StarRing.Tests;

namespace StarRing.Game.Tests.Persistence;

/// <summary>The preferences file: what is written reads back, and a file that cannot be trusted is moved aside
/// for the defaults, written back at once.</summary>
public sealed class PreferencesTests : HostTest
{
    private string FilePath => Path.Combine(DataDir, Preferences.FileName + ".txt");

    [Fact]
    public void A_missing_file_gives_the_defaults_and_a_saved_one_reads_back()
    {
        using var host = StartHost();
        // Deleting after the host has started makes sure Read meets no file, whatever the start
        // left; deleting a missing file does nothing.
        File.Delete(FilePath);
        Assert.True(Preferences.Read().ScreenShake);

        new Preferences { ScreenShake = false }.Save();
        Assert.False(Preferences.Read().ScreenShake);
        Assert.Equal(Language.Chinese, Preferences.Read().Language);
        // Apart from ScreenShake the values differ from the defaults, so a member lost on the way
        // would show.
        new Preferences { ScreenShake = true, MusicVolume = 0.35f, EffectsVolume = 0f, Fullscreen = true, Language = Language.English }.Save();
        var read = Preferences.Read();
        Assert.True(read.ScreenShake);
        Assert.Equal((0.35f, 0f, true, Language.English), (read.MusicVolume, read.EffectsVolume, read.Fullscreen, read.Language));
    }

    /// <summary>
    /// One wrong kind, repeated name or number out of range condemns the whole file, not just that
    /// member. A volume of 1.5 or -0.1 is refused, as is a speed of 3 or 0.25.
    /// </summary>
    [Theory]
    [InlineData("{\"ScreenShake\":0}")]
    [InlineData("{\"ScreenShake\":\"false\"}")]
    [InlineData("[false]")]
    [InlineData("{\"ScreenShake\":false")]
    [InlineData("{\"ScreenShake\":false,\"ScreenShake\":true}")]
    [InlineData("{\"MusicVolume\":1.5}")]
    [InlineData("{\"Fullscreen\":1}")]
    [InlineData("{\"EffectsVolume\":-0.1}")]
    [InlineData("{\"MusicVolume\":\"0.5\"}")]
    [InlineData("{\"Language\":\"fr\"}")]
    [InlineData("{\"Language\":1}")]
    [InlineData("{\"GameSpeed\":3}")]
    [InlineData("{\"GameSpeed\":0.25}")]
    [InlineData("{\"GameSpeed\":\"1\"}")]
    [InlineData("{\"SideMargins\":1}")]
    [InlineData("{\"WindowWidth\":40,\"WindowHeight\":800,\"WindowX\":0,\"WindowY\":0}")]
    [InlineData("{\"WindowX\":1.5}")]
    [InlineData("{\"WindowY\":-99999}")]
    [InlineData("{\"WindowHeight\":\"720\"}")]
    public void A_bad_file_is_moved_aside_and_the_defaults_are_written_in_its_place(string content)
    {
        using var host = StartHost();
        File.WriteAllText(FilePath, content);

        var read = Preferences.Read();
        Assert.True(read.ScreenShake);
        Assert.Equal((1f, 1f), (read.MusicVolume, read.EffectsVolume));

        var aside = Directory.GetFiles(DataDir, Preferences.FileName + ".corrupt-*.txt");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        // No window members appear, since the defaults have no window.
        Assert.Equal("{\"ScreenShake\":true,\"MusicVolume\":1,\"EffectsVolume\":1,\"Fullscreen\":false,\"Language\":\"zh\",\"GameSpeed\":1,\"SideMargins\":true}",
            File.ReadAllText(FilePath));
    }

    [Fact]
    public void Members_it_does_not_know_are_left_for_later_preferences_and_a_byte_order_mark_is_dropped()
    {
        using var host = StartHost();
        File.WriteAllText(FilePath, "\uFEFF{\"Volume\":0.5,\"ScreenShake\":false}");
        Assert.False(Preferences.Read().ScreenShake);
        Assert.Empty(Directory.GetFiles(DataDir, "*.corrupt-*"));
    }

    [Fact]
    public void The_desktop_members_read_back_a_speed_between_steps_takes_the_nearest_and_a_window_needs_all_four()
    {
        using var host = StartHost();
        // A negative position is valid here: -1800 reads back, whereas the bad files include a
        // WindowY of -99999.
        new Preferences { GameSpeed = 0.75f, SideMargins = false, Window = new WindowBounds(-1800, 40, 1280, 720) }.Save();
        var read = Preferences.Read();
        Assert.Equal((0.75f, false, new WindowBounds(-1800, 40, 1280, 720)), (read.GameSpeed, read.SideMargins, read.Window));

        // The speed 1.1 is in range but between steps, so it becomes 1. WindowHeight is missing,
        // so the other three give no window, and neither condemns the file.
        File.WriteAllText(FilePath, "{\"GameSpeed\":1.1,\"WindowX\":10,\"WindowY\":10,\"WindowWidth\":800}");
        read = Preferences.Read();
        Assert.Equal(1f, read.GameSpeed);
        Assert.Null(read.Window);
        Assert.Empty(Directory.GetFiles(DataDir, "*.corrupt-*"));
    }
}
