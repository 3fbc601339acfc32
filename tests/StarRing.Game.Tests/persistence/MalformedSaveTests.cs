/*
 * Puts damaged text, odd file system entries and leftover temporary files where saves belong, then
 * checks that each reader falls back to its defaults and that the next save still lands. A case
 * places something at PathOf(name), calls a reader or Common.SaveTxtFile, and inspects the folder
 * and the log. The reader is picked by save name in a switch, so a new entry in s_readers needs
 * its own arm there, or it is treated as the schema.
 */
using System.Runtime.InteropServices;
using System.Text;
using StarRing.Engine.Platform;
using StarRing.Persistence;
using StarRing.Sdk.Store;

namespace StarRing.Game.Tests.Persistence;

/// <summary>
/// The test framework builds a new instance for each case, so the base constructor gives each one
/// an empty folder and copies can be counted exactly.
/// </summary>
public sealed class MalformedSaveTests : SaveFolderTest
{
    /// <summary>
    /// One leading mark is dropped by the readers, so the case with two leaves a stray character
    /// before the JSON and is refused.
    /// </summary>
    private const string Bom = "\uFEFF";

    public static TheoryData<string, string, bool> Files => new()
    {
        // Settings file: content, and whether it is moved aside.
        { "Config", "", false },
        { "Config", """{"Hurt":"0","Mu""", true },
        { "Config", Bom + Bom + DefaultSaves.Config, true },
        { "Config", "Hurt=0\nMusic=1", true },
        { "Config", "   ", true },
        { "Config", """{"Hurt":"0","Hurt":"1"}""", true },
        { "Config", """{"Hurt":"0","\u0048urt":"1"}""", true },
        { "Config", """{"Hurt":99999999999999999999}""", true },
        { "Config", """{"Hurt":1e999}""", true },
        { "Config", """{"Hurt":"0"}{}""", true },
        { "Config", """{"Hurt":"0",}""", true },
        { "Config", """{"Hurt":"0"/*note*/}""", true },
        { "Config", "5", true },
        { "Config", "[]", true },
        { "Config", "\"x\"", true },
        { "Config", "{\"Hurt\":\"\u0001\"}", true },
        // Achievement file. Missing scores and skills are no fault (see AchievementFileTests); wrong kinds are.
        { "Achievement", "", false },
        { "Achievement", DefaultSaves.Achievement[..^3], true },
        { "Achievement", "scores: 1 2 3", true },
        { "Achievement", """{"S":{"1":1,"1":2,"2":0,"3":0},"K":{}}""", true },
        { "Achievement", """{"S":{"1":1e999,"2":0,"3":0},"K":{}}""", true },
        { "Achievement", """{"S":{"1":2147483648,"2":0,"3":0},"K":{}}""", true },
        { "Achievement", """{"S":{"1":"10","2":0,"3":0},"K":{}}""", true },
        { "Achievement", """{"S":{"1":1.5,"2":0,"3":0},"K":{}}""", true },
        { "Achievement", """{"S":{"1":0,"2":0,"3":0},"K":{"Halo":{"IsReach":"false","CodeName":"Halo"}}}""", true },
        { "Achievement", """{"S":{"1":0,"2":0,"3":0},"K":{"Halo":{"IsReach":false,"CodeName":7}}}""", true },
        { "Achievement", """{"S":{"1":0,"2":0,"3":0},"K":{"Halo":true}}""", true },
        { "Achievement", """{"S":{"1":0,"2":0,"3":0},"K":{"a":{"IsReach":false,"CodeName":"Halo"},"b":{"IsReach":true,"CodeName":"Halo"}}}""", true },
        { "Achievement", """{"S":[0,0,0],"K":{}}""", true },
        { "Achievement", "[]", true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void An_unreadable_save_is_moved_aside_intact_and_the_reader_gives_what_a_missing_file_gives(
        string name, string content, bool movedAside)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        WriteRaw(name, bytes);

        if (name == "Config")
        {
            var map = new OrderedDictionary<string, string>();
            Common.DicDataRead(ref map, name, "");
            Assert.Empty(map);
            // Reading the settings writes nothing back: a refused file leaves its path free, and
            // an empty one stays.
            Assert.Equal(!movedAside, File.Exists(PathOf(name)));
        }
        else
        {
            var record = AchievementFile.Read();
            Assert.Equal(DefaultSaves.Achievement, AchievementFile.ToJson(record));
            // The achievement reader writes its defaults to disk, so the path holds a good file
            // again even when the old one was moved away or was empty.
            Assert.Equal(DefaultSaves.Achievement, File.ReadAllText(PathOf(name)));
        }

        var copies = CorruptCopiesOf(name);
        if (movedAside)
        {
            var copy = Assert.Single(copies);
            Assert.Matches($@"^{name}\.corrupt-\d{{8}}-\d{{6}}\.txt$", copy);
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(DataDir, copy)));
            // The one warning has to name both the save and its copy, so that the moved file can
            // be found from the log.
            var warning = Assert.Single(LogAt(LogLevel.Warning)).Message;
            Assert.Contains(name + ".txt", warning, StringComparison.Ordinal);
            Assert.Contains(copy, warning, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(copies);
            Assert.Empty(LogAt(LogLevel.Warning));
        }
    }

    [Fact]
    public void A_second_corrupt_file_never_replaces_the_first()
    {
        var map = new OrderedDictionary<string, string>();
        WriteRaw("Config", "first"u8.ToArray());
        Common.DicDataRead(ref map, "Config", "");
        WriteRaw("Config", "second"u8.ToArray());
        Common.DicDataRead(ref map, "Config", "");

        // Sorting by content keeps the check independent of how the two copies are named.
        var kept = CorruptCopiesOf("Config").Select(f => File.ReadAllText(Path.Combine(DataDir, f))).Order();

        Assert.Equal(["first", "second"], kept);
    }

    /// <summary>The four save files and the typed store's schema: every reader of the data folder.</summary>
    private static readonly string[] s_readers = ["Config", "MainStats", "Achievement", StoreAccountFile.Name, SchemaName];

    public static TheoryData<string> Readers => new(s_readers);

    /// <summary>What may stand at a save's path instead of a save, each read by every reader.</summary>
    public static TheoryData<string, string> HostileEntries()
    {
        var cases = new TheoryData<string, string>();
        // Pairs each reader with each entry: five readers times five entries make 25 cases.
        foreach (var reader in s_readers)
        {
            foreach (var entry in (string[])["fifo", "link to /dev/zero", "link to /dev/urandom", "folder", "too large"])
            {
                cases.Add(reader, entry);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(HostileEntries))]
    public void Anything_but_a_small_regular_file_is_moved_aside_without_blocking_and_the_defaults_are_used(
        string name, string entry)
    {
        var path = PathOf(name);
        switch (entry)
        {
            case "fifo":
                // The path goes to C as plain bytes, so it needs its own terminating zero. The
                // mode is octal 666, read and write for all before the process mask applies, and 0
                // means success. With no writer on the pipe, an ordinary blocking open for reading
                // would hang.
                Assert.Equal(0, MakeFifo(Encoding.UTF8.GetBytes(path + "\0"), 0x1b6));
                break;
            case "folder":
                // The inner folder is a marker: finding it in the moved entry proves that the
                // folder was moved whole and not emptied.
                Directory.CreateDirectory(Path.Combine(path, "kept"));
                break;
            case "too large":
                // Well-formed JSON of MaxBytes zeros plus 11 bytes of wrapping, so only its size
                // can get it refused.
                WriteRaw(name, Encoding.UTF8.GetBytes("{\"Hurt\":\"" + new string('0', SaveFileReader.MaxBytes) + "\"}"));
                break;
            default:
                // Cuts the target out of the case name: "link to /dev/zero" gives /dev/zero. These
                // devices never reach an end, so a reader that followed the link and read to the
                // end would not return.
                File.CreateSymbolicLink(path, entry["link to ".Length..]);
                break;
        }

        ReadWithDefaults(name);

        // Lists entries of all kinds, since CorruptCopiesOf sees files only and would miss a moved
        // folder.
        var aside = Assert.Single(Directory.GetFileSystemEntries(DataDir, name + ".corrupt-*"));
        Assert.Equal(entry == "folder", Directory.Exists(Path.Combine(aside, "kept")));
        Assert.Contains(LogAt(LogLevel.Warning), e => e.Message.StartsWith(name + ".txt cannot be read", StringComparison.Ordinal));
        // The path must be usable again: the save has to produce a regular file there and not
        // write through a link.
        Common.SaveTxtFile("{}", name, "");
        Assert.Equal("{}", File.ReadAllText(path));
        Assert.Null(new FileInfo(path).LinkTarget);
    }

    /// <summary>What a save may find in its way, at the temporary file's name or at its own.</summary>
    public static TheoryData<string, string> Obstacles()
    {
        var cases = new TheoryData<string, string>();
        foreach (var reader in s_readers)
        {
            foreach (var obstacle in (string[])["link at .tmp", "dangling link at .tmp", "folder at .tmp", "stale .tmp", "folder at .txt"])
            {
                cases.Add(reader, obstacle);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_save_writes_only_its_own_regular_file_whatever_stands_in_its_way(string name, string obstacle)
    {
        // Stands for places a save must not touch. It lies inside DataDir, so Dispose removes it
        // with the rest.
        var outside = Path.Combine(DataDir, "outside");
        Directory.CreateDirectory(outside);
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        var temp = PathOf(name) + ".tmp";
        switch (obstacle)
        {
            case "link at .tmp":
                File.CreateSymbolicLink(temp, victim);
                break;
            case "dangling link at .tmp":
                // The target does not exist, so a save that followed the link would create
                // planted.txt, and the listing of the outside folder below would show it.
                File.CreateSymbolicLink(temp, Path.Combine(outside, "planted.txt"));
                break;
            case "folder at .tmp":
                Directory.CreateDirectory(Path.Combine(temp, "kept"));
                break;
            case "stale .tmp":
                File.WriteAllText(temp, "half a save from a crash");
                break;
            case "folder at .txt":
                Directory.CreateDirectory(Path.Combine(PathOf(name), "kept"));
                break;
        }

        Common.SaveTxtFile("""{"Hurt":"1"}""", name, "");

        Assert.Equal("""{"Hurt":"1"}""", File.ReadAllText(PathOf(name)));
        Assert.Null(new FileInfo(PathOf(name)).LinkTarget);
        // Looks for a file, a folder and a link, so that no kind of leftover at the temporary name
        // goes unnoticed.
        Assert.False(File.Exists(temp) || Directory.Exists(temp) || new FileInfo(temp).LinkTarget != null);
        Assert.Equal(["victim.txt"], Directory.GetFileSystemEntries(outside).Select(Path.GetFileName));
        Assert.Equal("not the game's", File.ReadAllText(victim));
        // A folder in the way is moved aside with its contents, under the save's name even when it
        // stood at the .tmp path. Links and stale files must leave no such folder.
        var folderKept = Directory.GetDirectories(DataDir, name + ".corrupt-*").Any(d => Directory.Exists(Path.Combine(d, "kept")));
        Assert.Equal(obstacle.StartsWith("folder", StringComparison.Ordinal), folderKept);
        // Nothing pending and no error logged means the save went through in the one call, without
        // waiting for a retry.
        Assert.False(Common.SavesPending);
        Assert.Empty(LogAt(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_leading_byte_order_mark_is_dropped_and_the_file_read_as_it_stands(string name)
    {
        // Each text differs from what a missing file gives, so a reader that quietly fell back to
        // defaults would fail. The achievement text, for example, has 900 where the default has 0.
        // The texts are compact because some are compared with the reader's own output.
        var content = name switch
        {
            "Config" => """{"Hurt":"1","Music":"0","Rocker":"0"}""",
            "MainStats" => """{"Energy":"250","Move":"3","EXP":"0","Hurt":"0","Hp":"0"}""",
            "Achievement" => DefaultSaves.Achievement.Replace("\"1\":0", "\"1\":900", StringComparison.Ordinal),
            StoreAccountFile.Name => """{"objectId":"0123456789abcdef0123456789abcdef"}""",
            _ => """[{"ID":1001,"ClassName":"TableStruct","AttrName":"ID","AttrType":"System.Int32"}]""",
        };
        var bytes = Encoding.UTF8.GetBytes(Bom + content);
        WriteRaw(name, bytes);

        switch (name)
        {
            case "Config" or "MainStats":
                var map = new OrderedDictionary<string, string>();
                Common.DicDataRead(ref map, name, "");
                Assert.Equal(content, Common.DicToJson(map));
                break;
            case "Achievement":
                Assert.Equal(content, AchievementFile.ToJson(AchievementFile.Read()));
                break;
            case StoreAccountFile.Name:
                Assert.Equal("0123456789abcdef0123456789abcdef", StoreAccountFile.LoadOrCreate());
                break;
            default:
                Assert.Equal(1001, Assert.Single(Common.GetTableStructData()!).ID);
                break;
        }
        Assert.Empty(CorruptCopiesOf(name));
        // The mark is skipped in reading only; the file on disk keeps it.
        Assert.Equal(bytes, File.ReadAllBytes(PathOf(name)));
        Assert.Empty(LogAt(LogLevel.Warning));
    }

    /// <summary>
    /// Read through Common.GetTableStructData, which the switches on the save name reach by their
    /// default arm.
    /// </summary>
    private const string SchemaName = "AllTablesAttrV1";

    /// <summary>Reads the file with its own reader and checks it gave what a missing file gives.</summary>
    private static void ReadWithDefaults(string name)
    {
        // What a missing file gives differs by reader: an empty map for Config and MainStats, the
        // default record for Achievement, a new identifier for the store account and null for the
        // schema.
        switch (name)
        {
            case "Config" or "MainStats":
                var map = new OrderedDictionary<string, string>();
                Common.DicDataRead(ref map, name, "");
                Assert.Empty(map);
                break;
            case "Achievement":
                Assert.Equal(DefaultSaves.Achievement, AchievementFile.ToJson(AchievementFile.Read()));
                break;
            case StoreAccountFile.Name:
                // Only the form is checked, 32 lowercase hex digits, as the value is not known
                // beforehand.
                Assert.Matches("^[0-9a-f]{32}$", StoreAccountFile.LoadOrCreate());
                break;
            default:
                Assert.Null(Common.GetTableStructData());
                break;
        }
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure. The array is passed as it is, so the caller must end
    /// the path with a zero byte.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(byte[] path, uint mode);
}
