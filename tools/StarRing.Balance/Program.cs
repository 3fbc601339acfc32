using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace StarRing.Balance;

/// <summary>
/// Plays seeded battles headless with scripted pilots and prints the balance table. Each battle runs in its own
/// process (the game is one set of statics, one host per process), as many at once as <c>--jobs</c> allows.
/// <para>StarRing.Balance [--pilots still,auto,skilled] [--stats 0,5,10,move10,exp10,hurt10,hp10] [--seeds 20]
/// [--first-seed 1] [--cap-minutes 30] [--jobs N] [--keep DIR | --from DIR]; or StarRing.Balance battle PILOT STATS
/// SEED CAP-SECONDS for one battle as one JSON line.</para>
/// <para>A full run takes the better part of an hour, so <c>--keep DIR</c> writes each battle's line to DIR as it
/// ends, and <c>--from DIR</c> prints the table from the battles kept there instead of playing: a run cut short
/// still yields its table. The battles are handed out seed by seed across the settings, so every row of a run
/// cut short has about as many seeds as the others.</para>
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: balance [--pilots still,auto,skilled] [--stats 0,5,10,move10,exp10,hurt10,hp10] [--seeds 20] " +
        "[--first-seed 1] [--cap-minutes 30] [--jobs N (default: all cores)] [--keep DIR | --from DIR]";

    public static int Main(string[] args)
    {
        try
        {
            if (args.Length == 5 && args[0] == "battle")
            {
                var setting = Setting.Parse(args[1], args[2]);
                var result = BattleRunner.Run(setting, Int(args[3]), float.Parse(args[4], CultureInfo.InvariantCulture));
                Console.WriteLine(JsonSerializer.Serialize(result));
                return 0;
            }
            return Table(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("balance: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    private static int Table(string[] args)
    {
        var pilots = new[] { "still", "auto", "skilled" };
        var stats = new[] { "0", "5", "10", "move10", "exp10", "hurt10", "hp10" };
        var seeds = 20;
        var firstSeed = 1;
        var capMinutes = 30f;
        var jobs = Environment.ProcessorCount;
        string? keep = null;
        string? from = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--pilots": pilots = value.Split(','); break;
                case "--stats": stats = value.Split(','); break;
                case "--seeds": seeds = Int(value); break;
                case "--first-seed": firstSeed = Int(value); break;
                case "--cap-minutes": capMinutes = float.Parse(value, CultureInfo.InvariantCulture); break;
                case "--jobs": jobs = Math.Max(1, Int(value)); break;
                case "--keep": keep = value; break;
                case "--from": from = value; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
            i++;
        }
        var settings = pilots.SelectMany(p => stats.Select(s => Setting.Parse(p, s))).ToList();
        foreach (var s in settings)
        {
            BattleRunner.MakePilot(s.Pilot);
        }

        var cap = capMinutes * 60f;
        var results = settings.Select(_ => new List<BattleResult>()).ToList();
        if (from != null)
        {
            for (var row = 0; row < settings.Count; row++)
            {
                foreach (var file in Directory.GetFiles(from, KeptName(settings[row], "*")))
                {
                    results[row].Add(JsonSerializer.Deserialize<BattleResult>(File.ReadAllText(file))!);
                }
            }
            Console.Write(Report.Format(Rows(settings, results), cap));
            return 0;
        }
        if (keep != null)
        {
            Directory.CreateDirectory(keep);
        }
        var work = new Queue<(int Row, int Seed)>(Enumerable.Range(firstSeed, seeds).SelectMany(seed => settings.Select((_, row) => (row, seed))));
        var clock = Stopwatch.StartNew();
        var total = work.Count;
        var done = 0;
        var running = new List<(Task<BattleResult> Task, int Row)>();
        while (work.Count > 0 || running.Count > 0)
        {
            while (running.Count < jobs && work.Count > 0)
            {
                var (row, seed) = work.Dequeue();
                running.Add((PlayInChild(settings[row], seed, cap), row));
            }
            var finished = Task.WhenAny(running.Select(r => r.Task)).Result;
            var index = running.FindIndex(r => r.Task == finished);
            results[running[index].Row].Add(finished.Result);
            if (keep != null)
            {
                var kept = finished.Result;
                File.WriteAllText(Path.Combine(keep, KeptName(settings[running[index].Row], kept.Seed.ToString(CultureInfo.InvariantCulture))), JsonSerializer.Serialize(kept));
            }
            running.RemoveAt(index);
            done++;
            Console.Error.Write(string.Create(CultureInfo.InvariantCulture, $"\r{done}/{total} battles, {clock.Elapsed.TotalSeconds:0} s"));
        }
        Console.Error.WriteLine();
        Console.Write(Report.Format(Rows(settings, results), cap));
        return 0;
    }

    private static List<(Setting, IReadOnlyList<BattleResult>)> Rows(List<Setting> settings, List<List<BattleResult>> results) =>
        settings.Select((s, i) => (s, (IReadOnlyList<BattleResult>)results[i].OrderBy(b => b.Seed).ToList()))
            .Where(r => r.Item2.Count > 0).ToList();

    /// <summary>The file a kept battle goes in: pilot, stats and seed, such as "skilled-hurt10-7.json".</summary>
    private static string KeptName(Setting setting, string seed) => $"{setting.Pilot}-{setting.StatsArgument}-{seed}.json";

    private static async Task<BattleResult> PlayInChild(Setting setting, int seed, float capSeconds)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "battle", setting.Pilot, setting.StatsArgument, seed.ToString(CultureInfo.InvariantCulture), capSeconds.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        await child.WaitForExitAsync();
        var line = (await output).Trim().Split('\n')[^1];
        if (child.ExitCode != 0 || line.Length == 0)
        {
            throw new InvalidOperationException($"battle {setting.Pilot} {setting.StatsArgument} seed {seed} failed: {await errors}");
        }
        return JsonSerializer.Deserialize<BattleResult>(line)!;
    }

    private static int Int(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
        ? n : throw new ArgumentException($"\"{s}\" is not a whole number");
}
