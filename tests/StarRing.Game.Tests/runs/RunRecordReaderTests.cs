/*
 * Feeds RunRecord.Read with damaged records, things that are no regular file and one sound record,
 * and checks what comes back each time. Sample builds the sound record through an InputJournal.
 * Hostile derives the damaged texts from its JSON, using Deflated and Varint where the inputs
 * themselves must be wrong. The theory takes only a case's name from HostileNames and looks its
 * text up in s_hostile. The files go into a folder that the constructor makes and Dispose removes.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using StarRing.Engine.Platform;
using StarRing.Runs;

namespace StarRing.Game.Tests.Runs;

/// <summary>Whatever stands at a run record's path, the reader gives a record or a reason, and never throws.</summary>
public sealed class RunRecordReaderTests : IDisposable
{
    private const string Bom = "\uFEFF";

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a folder of its own and the
    /// shared name run.txt can't collide between cases run side by side.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "starring-runs-" + Guid.NewGuid().ToString("N"));

    public RunRecordReaderTests() => Directory.CreateDirectory(_folder);

    /// <summary>A small record with every kind of input in it; what comes after a frame starts comes before the next.</summary>
    public static RunRecord Sample()
    {
        // Frames must equal the number of FrameStarting calls, here three. The read-back test
        // spells out these inputs entry by entry, so a change here needs the same change there.
        var journal = new InputJournal();
        journal.FrameStarting(117_600);
        journal.Key("W", down: true);
        journal.Pointer(new PointerSample(PointerEventKind.Down, new Vector2(540.5f, 700.25f)), queued: false);
        // The same length as the frame before, so this call adds no entry of its own. It still
        // moves the count on, and the drag after it belongs to frame 2.
        journal.FrameStarting(117_600);
        journal.Pointer(new PointerSample(PointerEventKind.Drag, new Vector2(530f, 720f)), queued: true);
        journal.Stick(new Vector2(0.5f, -0.25f));
        journal.Autopilot();
        // Text outside ASCII, so that a listing's length in characters and its length in UTF-8
        // bytes differ.
        journal.Listing("[{\"file\":\"run-1.txt\",\"problem\":\"不是记录\"}]");
        journal.FrameStarting(58_800);
        journal.Key("W", down: false);
        // The values cover the edges a reader could trip on: a negative seed, a stat of zero, and
        // a save that is null, which is not the same as a save that is missing.
        return new RunRecord
        {
            Version = GameVersion.Current,
            Seed = -7,
            Battle = 1,
            Started = "2026-12-25T02:00:00Z",
            Finished = true,
            Ending = "died",
            Frames = 3,
            BattleStartFrame = 1,
            Autopilot = true,
            Stats = new Dictionary<string, int> { ["Move"] = 3, ["EXP"] = 0, ["Hurt"] = 1, ["Hp"] = 10 },
            Saves = new Dictionary<string, byte[]?>
            {
                ["Config"] = "{}"u8.ToArray(), ["MainStats"] = null, ["Achievement"] = [1, 2, 3], ["Preferences"] = "{\"GameSpeed\":2}"u8.ToArray(),
            },
            Inputs = journal.ToArray(),
            Fingerprint = "AB12",
            Outcome = """{"seconds":1.5,"level":2,"score":30,"energy":4,"kills":{"tier1":3}}""",
        };
    }

    public static TheoryData<string> HostileNames => [.. s_hostile.Value.Keys];

    // By name, so that the test's name stays short when the content is not.
    private static readonly Lazy<Dictionary<string, string>> s_hostile = new(Hostile);

    /// <summary>
    /// Builds each case by one change to a sound record, so that a refusal can be laid to that
    /// change. Built once, on the first use of s_hostile, and shared by the cases.
    /// </summary>
    private static Dictionary<string, string> Hostile()
    {
        var good = Sample().ToJson();
        // Throws when the text to replace is not in the sample. Without that, a change to ToJson's
        // layout would leave the record sound and the case would no longer test what its name
        // says.
        string With(string from, string to) => good.Contains(from, StringComparison.Ordinal)
            ? good.Replace(from, to, StringComparison.Ordinal)
            : throw new InvalidOperationException($"the sample has no {from}");
        // The 10 is the length of "inputs":" with its quotes and colon, so the slice starts at the
        // first base64 character; the next line cuts it at the closing quote. Base64 holds no
        // quote, so the first one found is the end.
        var inputs = good[(good.IndexOf("\"inputs\":\"", StringComparison.Ordinal) + 10)..];
        inputs = inputs[..inputs.IndexOf('"')];
        // The cases that swap the inputs keep valid base64 and, where Deflated is used, valid
        // compression, so that the reader gets as far as the layer under test. The bomb is short
        // in the file but inflates to 65 MiB. The battle start of 4 is one past the sample's 3
        // frames.
        return new(StringComparer.Ordinal)
        {
            { "empty", "" },
            { "cut short", good[..^9] },
            { "two byte-order marks", Bom + Bom + good },
            { "not JSON", "seed=1 frames=3" },
            { "a number", "5" },
            { "an array", "[]" },
            { "a duplicate key", With("\"seed\":-7", "\"seed\":-7,\"seed\":8") },
            { "another format", With("\"format\":1", "\"format\":2") },
            { "seed as text", With("\"seed\":-7", "\"seed\":\"-7\"") },
            { "seed out of range", With("\"seed\":-7", "\"seed\":99999999999") },
            { "frames negative", With("\"frames\":3", "\"frames\":-3") },
            { "battle start after the end", With("\"battleStartFrame\":1", "\"battleStartFrame\":4") },
            { "no outcome", With(",\"outcome\":", ",\"result\":") },
            { "outcome without a score", With("\"score\":30", "\"points\":30") },
            { "a stat of the wrong kind", With("\"Move\":3", "\"Move\":true") },
            { "a save missing", With("\"MainStats\":null,", "") },
            { "a save not base64", With("\"Config\":\"", "\"Config\":\"!!") },
            { "inputs not base64", With(inputs, "%%%") },
            { "inputs not deflated", With(inputs, Convert.ToBase64String([1, 2, 3, 4, 5, 6, 7, 8])) },
            { "inputs of an unknown kind", With(inputs, Deflated([0, 99])) },
            { "inputs cut inside a key", With(inputs, Deflated([0, 7, 5, 65])) },
            { "a listing cut short", With(inputs, Deflated([0, 11, 9, (byte)'[', (byte)']'])) },
            { "a listing not UTF-8", With(inputs, Deflated([0, 11, 2, 0xC3, 0x28])) },
            { "a pointer that is no number", With(inputs, Deflated([0, 1, .. Varint(0xFF800000u << 1), 0])) },
            { "a bomb of inputs", With(inputs, Deflated(new byte[65 * 1024 * 1024])) },
            { "a far too long version", With("\"version\":\"", "\"version\":\"" + new string('9', 300)) },
            { "deep nesting", With("\"kills\":{\"tier1\":3}", "\"kills\":" + new string('[', 40) + new string(']', 40)) },
        };
    }

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void A_hostile_record_is_refused_with_a_reason(string why)
    {
        var content = s_hostile.Value[why];
        var path = Path.Combine(_folder, "run.txt");
        // The encoding is told to write no byte-order mark, so the marks in the file are exactly
        // those in the content. The case with two marks depends on it, as the reader accepts one.
        File.WriteAllText(path, content, new UTF8Encoding(false));

        var record = RunRecord.Read(path, out var error);

        Assert.True(record == null, $"{why}: read as a record");
        Assert.False(string.IsNullOrEmpty(error), why);
        // Refusing must leave the file as it was: neither deleted, nor moved, nor rewritten.
        Assert.Equal(Encoding.UTF8.GetBytes(content), File.ReadAllBytes(path));
    }

    [Fact]
    public void What_stands_at_the_path_instead_of_a_file_is_refused_too()
    {
        var folder = Path.Combine(_folder, "a-folder.txt");
        Directory.CreateDirectory(folder);
        var large = Path.Combine(_folder, "large.txt");
        File.WriteAllBytes(large, new byte[2 * 1024 * 1024]);
        var link = Path.Combine(_folder, "zero.txt");
        // Reading /dev/zero never reaches an end, so a reader that took in the whole stream before
        // judging it would hang here or run out of memory instead of failing an assertion.
        File.CreateSymbolicLink(link, "/dev/zero");

        foreach (var path in (string[])[folder, large, link, Path.Combine(_folder, "missing.txt")])
        {
            Assert.Null(RunRecord.Read(path, out var error));
            Assert.False(string.IsNullOrEmpty(error), path);
        }
    }

    [Fact]
    public void A_record_reads_back_whole_with_its_inputs_in_order_and_one_byte_order_mark_is_dropped()
    {
        var sample = Sample();
        var path = Path.Combine(_folder, "run.txt");
        File.WriteAllText(path, Bom + sample.ToJson(), new UTF8Encoding(false));

        var read = RunRecord.Read(path, out var error);

        Assert.Null(error);
        // Compared as JSON because the record holds dictionaries and byte arrays, which compare by
        // reference and would differ even with equal content.
        Assert.Equal(sample.ToJson(), read!.ToJson());
        // Each entry carries the number of frames started before it and the frame length then in
        // force. A length entry appears only when the length changes: at 0 for 117600 and at 2 for
        // 58800. It is numbered before its own frame is counted, which is why the key-up after it
        // is in frame 3.
        Assert.Equal<InputEntry>(
        [
            new(0, InputKind.FrameLength, 117_600, default, null, default),
            new(1, InputKind.KeyDown, 117_600, default, "W", default),
            new(1, InputKind.RoutedDown, 117_600, new(540.5f, 700.25f), null, default),
            new(2, InputKind.QueuedDrag, 117_600, new(530f, 720f), null, default),
            new(2, InputKind.Stick, 117_600, default, null, new(0.5f, -0.25f)),
            new(2, InputKind.Autopilot, 117_600, default, null, default),
            new(2, InputKind.Listing, 117_600, default, "[{\"file\":\"run-1.txt\",\"problem\":\"不是记录\"}]", default),
            new(2, InputKind.FrameLength, 58_800, default, null, default),
            new(3, InputKind.KeyUp, 58_800, default, "W", default),
        ], InputJournal.Read(read.Inputs));

        // A record from before the preferences were kept in it reads as one whose game had none.
        File.WriteAllText(path, sample.ToJson().Replace(",\"Preferences\":\"eyJHYW1lU3BlZWQiOjJ9\"", "", StringComparison.Ordinal), new UTF8Encoding(false));
        // The text cut out above must match what ToJson writes for the sample's Preferences,
        // leading comma included. If the sample's value changes and that text doesn't, nothing is
        // cut and this fails.
        Assert.Null(RunRecord.Read(path, out error)!.Saves["Preferences"]);
        Assert.Null(error);
    }

    public void Dispose()
    {
        // Deletes the link zero.txt itself and does not follow it to its target.
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    private static string Deflated(byte[] bytes)
    {
        using var output = new MemoryStream();
        // The inner block closes the compressor before the bytes are taken, because DeflateStream
        // writes its last block only on closing. Closing it closes output too, but ToArray still
        // works on a closed MemoryStream.
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest))
        {
            deflate.Write(bytes);
        }
        return Convert.ToBase64String(output.ToArray());
    }

    /// <summary>
    /// Writes seven bits a byte, lowest first, with the top bit set on all but the last. 300 gives
    /// 0xAC, then 300 &gt;&gt; 7 = 2 gives 0x02. Zero skips the loop and gives a single 0 byte.
    /// </summary>
    private static byte[] Varint(ulong value)
    {
        var bytes = new List<byte>();
        while (value >= 0x80)
        {
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }
        bytes.Add((byte)value);
        return [.. bytes];
    }
}
