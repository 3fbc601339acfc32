/*
 * Tests the file layer under the saves: reading, replacing, deleting and seeding text files below
 * Storage.DataFolder. Failures are forced by a regular file standing where a folder is needed, or
 * by swapping the Common.WriteContent hook for one that throws half way. Content that could not be
 * written stays pending in Common, is served to later reads and is tried again by
 * RetryPendingSaves or by the next save of any file. Names leading out of the folder are refused
 * with a logged error, not an exception.
 */
using System.Reflection;
using System.Text;
using StarRing.Engine.Platform;
using StarRing.Persistence;

namespace StarRing.Game.Tests.Persistence;

public sealed class FileStoreTests : SaveFolderTest
{
    [Fact]
    public void Reading_a_missing_file_gives_empty_text_creates_its_folder_and_logs_the_data_folder()
    {
        Assert.Equal("", Common.GetTxtFileToStr("Tables", "Schema"));

        Assert.True(Directory.Exists(Path.Combine(DataDir, "Schema")));
        Assert.Equal(DataDir + "/", Assert.Single(LogAt(LogLevel.Info)).Message);
    }

    [Fact]
    public void A_save_replaces_the_whole_file_as_utf8_without_a_byte_order_mark_and_leaves_no_temporary_file()
    {
        // The first text is longer than the second, so a save that overwrote without truncating
        // would leave its tail behind.
        Common.SaveTxtFile("""{"first":"a much longer first text"}""", "Config", "Sub");
        Common.SaveTxtFile("""{"é":"1"}""", "Config", "Sub");

        var folder = Path.Combine(DataDir, "Sub");
        Assert.Equal(["Config.txt"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal(Encoding.UTF8.GetBytes("""{"é":"1"}"""), File.ReadAllBytes(Path.Combine(folder, "Config.txt")));
        Assert.Equal("""{"é":"1"}""", Common.GetTxtFileToStr("Config", "Sub"));
    }

    [Fact]
    public void Delete_removes_the_file_and_a_missing_file_is_no_error()
    {
        Common.SaveTxtFile("{}", "Config", "");

        Common.DeleteTxtFile("Config", "");
        Common.DeleteTxtFile("Config", "");

        Assert.Empty(FilesInDataDir());
        Assert.Empty(LogAt(LogLevel.Error));
    }

    [Fact]
    [ExpectErrors("^Cannot save (Config|MainStats).txt")]
    public void Each_file_that_cannot_be_saved_is_logged_once_until_a_save_of_it_succeeds()
    {
        // A regular file where the data folder's parent should be: no directory can be made there, even as root.
        var blocker = Path.Combine(DataDir, "blocker");
        File.WriteAllText(blocker, "");
        Storage.DataFolder = Path.Combine(blocker, "data");

        Common.SaveTxtFile("{}", "Config", "");
        Common.SaveTxtFile("{}", "Config", "");
        Common.SaveTxtFile("{}", "MainStats", "");
        Common.SaveTxtFile("{}", "MainStats", "");
        // The text from " (" on is cut off, leaving the file name to compare. Four failed saves
        // give two errors, one per file.
        Assert.Equal(["Cannot save Config.txt", "Cannot save MainStats.txt"],
            LogAt(LogLevel.Error).Select(e => e.Message[..e.Message.IndexOf(" (", StringComparison.Ordinal)]));

        File.Delete(blocker);
        Common.SaveTxtFile("{}", "Config", "");
        // Only Config was saved after the blocker went, yet MainStats exists too: a save that
        // succeeds also writes out what is pending for other files.
        Assert.True(File.Exists(Path.Combine(blocker, "data", "MainStats.txt")));
        Assert.Equal(2, LogAt(LogLevel.Info).Count(e => e.Message.EndsWith(".txt is saved again", StringComparison.Ordinal)));

        // Blocking the folder again shows that success resets the once-only logging: the new
        // failure of Config is the third error.
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "");
        Common.SaveTxtFile("{}", "Config", "");
        Assert.Equal(3, Log.ErrorCount);
    }

    [Fact]
    [ExpectErrors("^Cannot save Config.txt")]
    public void A_write_that_fails_half_way_leaves_the_old_file_whole_and_the_new_content_pending_until_a_retry()
    {
        Common.SaveTxtFile(DefaultSaves.Config, "Config", "");
        var newer = """{"Hurt":"1","Music":"0","Rocker":"0"}""";
        // A disk that fills up after a few bytes of the new content.
        Common.WriteContent = (stream, content) =>
        {
            // Half of the bytes really reach the disk before the exception, so a save writing
            // straight into Config.txt would leave it damaged.
            stream.Write(content.AsSpan(0, content.Length / 2));
            stream.Flush(flushToDisk: true);
            throw new IOException("No space left on device");
        };

        Common.SaveTxtFile(newer, "Config", "");

        Assert.Equal(DefaultSaves.Config, File.ReadAllText(PathOf("Config")));
        Assert.Equal(["Config.txt"], FilesInDataDir());
        Assert.True(Common.SavesPending);
        // The game keeps seeing what it saved, so nothing acknowledged on screen is undone by the next read.
        var map = new OrderedDictionary<string, string>();
        Common.DicDataRead(ref map, "Config", "");
        Assert.Equal(newer, Common.DicToJson(map));
        Assert.Equal(newer, Common.GetTxtFileToStr("Config", ""));

        // The failing hook is still in place, so this retry fails too and must leave the old file
        // whole.
        Common.RetryPendingSaves();
        Assert.Equal(DefaultSaves.Config, File.ReadAllText(PathOf("Config")));

        Common.WriteContent = (stream, content) => stream.Write(content);
        // Saving a different file is what triggers the write of the pending Config, now that the
        // hook works again.
        Common.SaveTxtFile(DefaultSaves.MainStats, "MainStats", "");

        Assert.Equal(newer, File.ReadAllText(PathOf("Config")));
        Assert.Equal(DefaultSaves.MainStats, File.ReadAllText(PathOf("MainStats")));
        Assert.False(Common.SavesPending);
        // The failed retry added no second error, since Config was already reported and had not
        // been saved in between.
        Assert.Equal(1, Log.ErrorCount);
    }

    [Theory]
    [InlineData("../Escaped", "")]
    [InlineData("..", "")]
    [InlineData("a/Escaped", "")]
    [InlineData("a\\Escaped", "")]
    [InlineData("", "")]
    [InlineData("Escaped", "..")]
    [InlineData("Escaped", "x/../..")]
    [InlineData("Escaped", "/tmp")]
    [ExpectErrors("^Refused the save file")]
    public void Names_that_would_leave_the_data_folder_are_refused_without_throwing(string name, string folder)
    {
        // The data folder sits one level below DataDir, so a file escaping through ".." would land
        // in DataDir, where the search below finds it.
        Storage.DataFolder = Path.Combine(DataDir, "data");

        Common.SaveTxtFile("{}", name, folder);
        Common.DeleteTxtFile(name, folder);
        var map = new OrderedDictionary<string, string>();
        Common.DicDataRead(ref map, name, folder);

        Assert.Equal("", Common.GetTxtFileToStr(name, folder));
        Assert.Empty(Directory.GetFiles(DataDir, "*", SearchOption.AllDirectories));
        // One refusal is logged by each of the four calls: save, delete, map read and text read.
        Assert.Equal(4, Log.ErrorCount);
    }

    [Fact]
    [ExpectErrors("^Refused the save file")]
    public void A_missing_file_is_seeded_from_the_asset_folder_and_an_existing_one_is_kept()
    {
        var assets = Path.Combine(DataDir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Tables"));
        File.WriteAllText(Path.Combine(assets, "Tables", "Schema.txt"), "shipped");
        // This file lies just above the asset folder, so "../Outside" would reach it if the name
        // were not refused.
        File.WriteAllText(Path.Combine(DataDir, "Outside.txt"), "not an asset");
        // ExistsLocalFile is not public and is found by its name as a string, so renaming it
        // breaks this test at run time and not at compile time.
        var existsLocalFile = typeof(Common).GetMethod("ExistsLocalFile", BindingFlags.NonPublic | BindingFlags.Static)!;
        var savedAssetFolder = Storage.AssetFolder;
        Storage.AssetFolder = assets;
        Storage.DataFolder = Path.Combine(DataDir, "data");
        try
        {
            existsLocalFile.Invoke(null, ["Schema", "Tables"]);
            // The player's file is saved before the shipped one of the same name appears, and
            // seeding must then keep the player's text.
            Common.SaveTxtFile("player's own", "Kept", "");
            File.WriteAllText(Path.Combine(assets, "Kept.txt"), "shipped");
            existsLocalFile.Invoke(null, ["Kept", ""]);
            existsLocalFile.Invoke(null, ["../Outside", ""]);
            existsLocalFile.Invoke(null, ["NoSuchAsset", ""]);
        }
        finally
        {
            Storage.AssetFolder = savedAssetFolder;
        }

        Assert.Equal("shipped", Common.GetTxtFileToStr("Schema", "Tables"));
        Assert.Equal("player's own", Common.GetTxtFileToStr("Kept", ""));
        // Only the top level is listed, so Schema in its Tables folder does not show. Neither the
        // refused name nor the missing asset may have left a file here.
        Assert.Equal(["Kept.txt"], Directory.GetFiles(Storage.DataFolder).Select(Path.GetFileName));
        Assert.Contains(LogAt(LogLevel.Warning), e => e.Message.Contains("NoSuchAsset", StringComparison.Ordinal));
    }
}
