using StarRing.Engine.Platform;
using StarRing.Runs;

namespace StarRing.Desktop;

/// <summary>`--replay FILE --verify`: a run record played again headless, in a scratch folder that is removed after,
/// and one line saying whether it ended as recorded. Exit codes: 0 it matches, 1 it differs or cannot be played.</summary>
internal static class ReplayRun
{
    public static int Verify(string file)
    {
        var record = RunRecord.Read(file, out var error);
        if (record == null)
        {
            Console.Error.WriteLine($"StarRing: {file}: {error}");
            return 1;
        }
        var refusal = RunReplay.Refusal(record);
        if (refusal != null)
        {
            Console.Error.WriteLine($"StarRing: {file}: {refusal}");
            return 1;
        }
        var scratch = Path.Combine(Path.GetTempPath(), $"starring-replay-{Environment.ProcessId}");
        try
        {
            var result = RunReplay.Verify(record, scratch);
            foreach (var entry in Log.Entries)
            {
                if (entry.Level == LogLevel.Error)
                {
                    Console.Error.WriteLine("error: " + entry.Message);
                }
            }
            Console.Out.WriteLine(result.Message);
            Console.Out.WriteLine("fingerprint " + result.Fingerprint);
            return result.Matches ? 0 : 1;
        }
        finally
        {
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }
}
