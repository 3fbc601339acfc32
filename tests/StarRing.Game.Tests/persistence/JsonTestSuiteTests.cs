/*
 * Feeds the JSONTestSuite files to the Config and Achievement readers and checks what is left in
 * the data folder. Each case empties the folder, writes the raw bytes at the save's path, reads
 * once and then looks for a copy with .corrupt- in its name. Faults are gathered in a list and
 * asserted after the loop, so one run names every failing file instead of stopping at the first.
 */
using System.Text.Json;
using StarRing.Persistence;

namespace StarRing.Game.Tests.Persistence;

/// <summary>The public JSONTestSuite parsing cases, each dropped in as a save file.</summary>
public sealed class JsonTestSuiteTests : SaveFolderTest
{
    // Valid JSON that a save file still may not hold: a name repeated in one object or a root that is not an object.
    private static readonly HashSet<string> s_refusedValidFiles =
        ["y_object_duplicated_key.json", "y_object_duplicated_key_and_value.json"];

    private static readonly string s_suite = JsonTestSuite.Folder;

    [Fact]
    public void Every_file_reads_without_throwing_or_losing_its_bytes_and_every_rejected_one_is_moved_aside()
    {
        var faults = new List<string>();
        foreach (var file in SuiteFiles("n_").Concat(SuiteFiles("i_")))
        {
            var bytes = File.ReadAllBytes(file);
            var name = Path.GetFileName(file);
            foreach (var save in (string[])["Config", "Achievement"])
            {
                ClearDataDir();
                WriteRaw(save, bytes);
                Read(save);

                // The bytes may survive at the save's own path or in a moved copy, so both places
                // are compared byte for byte.
                var kept = CorruptCopiesOf(save).Select(c => Path.Combine(DataDir, c)).Append(PathOf(save))
                    .Any(f => File.Exists(f) && File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
                var movedAside = CorruptCopiesOf(save).Length == 1;
                var holdsData = JsonTestSuite.Content(bytes).Length > 0;
                if (!kept && holdsData)
                {
                    faults.Add($"{save} lost {name}");
                }
                // Only n_ files must be refused; an i_ file may go either way as long as its bytes
                // survive. A file without content, such as a lone byte-order mark, is exempt.
                if (name.StartsWith("n_", StringComparison.Ordinal) && holdsData && !movedAside)
                {
                    faults.Add($"{save} accepted {name}");
                }
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Accepted_files_with_an_object_root_are_read_in_place()
    {
        var faults = new List<string>();
        foreach (var file in SuiteFiles("y_"))
        {
            var name = Path.GetFileName(file);
            var bytes = File.ReadAllBytes(file);
            using var document = JsonDocument.Parse(bytes);
            var refused = document.RootElement.ValueKind != JsonValueKind.Object || s_refusedValidFiles.Contains(name);
            ClearDataDir();
            WriteRaw("Config", bytes);

            Read("Config");

            // True when outcome and expectation disagree. For y_object_duplicated_key.json refused
            // is true, so zero copies gives true == true and a fault.
            if (refused == (CorruptCopiesOf("Config").Length == 0))
            {
                faults.Add((refused ? "kept " : "moved aside ") + name);
            }
        }
        Assert.Empty(faults);
    }

    private static void Read(string save)
    {
        if (save == "Config")
        {
            var map = new OrderedDictionary<string, string>();
            Common.DicDataRead(ref map, save, "");
        }
        else
        {
            AchievementFile.Read();
        }
    }

    private void ClearDataDir()
    {
        foreach (var file in Directory.GetFiles(DataDir))
        {
            File.Delete(file);
        }
    }

    private static IEnumerable<string> SuiteFiles(string prefix) =>
        Directory.GetFiles(s_suite, prefix + "*.json").Order(StringComparer.Ordinal);
}
