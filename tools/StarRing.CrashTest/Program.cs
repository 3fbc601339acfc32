using System.Diagnostics;
using System.Text.Json;

namespace StarRing.CrashTest;

/// <summary>
/// Kills the game with SIGKILL at random moments while it saves, and checks after every kill that each save file
/// parses and holds either its last acknowledged content or the content that was being written, never a torn file
/// and never an older one. Several lanes, each its own game on its own fresh data folder, run side by side.
/// Usage: StarRing.CrashTest [kills] (default 1000); StarRing.CrashTest driver DIR SEED runs the game under test.
/// </summary>
public static class Program
{
    /// <summary>The longest a kill waits after the game is ready: a few actions' worth, so kills land anywhere in them.</summary>
    private const int MaxKillDelayMs = 60;

    public static int Main(string[] args)
    {
        if (args is ["driver", var dir, var seed])
        {
            return Driver.Run(dir, int.Parse(seed, System.Globalization.CultureInfo.InvariantCulture));
        }
        var kills = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;
        var lanes = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var root = Directory.CreateTempSubdirectory("starring-crash-").FullName;
        var total = new Tally();
        var clock = Stopwatch.StartNew();
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var share = (kills / lanes) + (lane < kills % lanes ? 1 : 0);
            var tally = new Lane(Path.Combine(root, "lane" + lane), lane).Run(share);
            lock (total)
            {
                total.Add(tally);
            }
        });
        Console.WriteLine($"kills: {total.Kills}");
        Console.WriteLine($"kills inside a save: {total.InsideSave}");
        Console.WriteLine($"torn files: {total.Torn}");
        Console.WriteLine($"lost updates: {total.Lost}");
        Console.WriteLine($"({lanes} games side by side, {clock.Elapsed.TotalSeconds:F0} s)");
        foreach (var problem in total.Problems.Take(20))
        {
            Console.WriteLine("  " + problem);
        }
        if (total.Torn == 0 && total.Lost == 0)
        {
            Directory.Delete(root, recursive: true);
            return 0;
        }
        Console.WriteLine($"data folders kept in {root}");
        return 1;
    }

    private sealed class Tally
    {
        public int Kills;
        public int InsideSave;
        public int Torn;
        public int Lost;
        public List<string> Problems { get; } = [];

        public void Add(Tally other)
        {
            Kills += other.Kills;
            InsideSave += other.InsideSave;
            Torn += other.Torn;
            Lost += other.Lost;
            Problems.AddRange(other.Problems);
        }
    }

    /// <summary>One game killed again and again on the same data folder, which it starts from each time.</summary>
    private sealed class Lane(string dataDir, int lane)
    {
        // Per file: every content it was known to hold, oldest first; the last is the acknowledged one.
        private readonly Dictionary<string, List<string>> _history = [];
        private readonly Random _random = new(lane);

        public Tally Run(int kills)
        {
            Directory.CreateDirectory(dataDir);
            var tally = new Tally();
            for (var k = 0; k < kills; k++)
            {
                var lines = RunUntilKilled(k);
                tally.Kills++;
                Check(lines, tally, k);
            }
            return tally;
        }

        private List<string> RunUntilKilled(int k)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in (string[])["driver", dataDir, ((lane * 100_000) + k).ToString(System.Globalization.CultureInfo.InvariantCulture)])
            {
                start.ArgumentList.Add(arg);
            }
            using var game = Process.Start(start)!;
            game.ErrorDataReceived += (_, _) => { };
            game.BeginErrorReadLine();
            var lines = new List<string>();
            string? line;
            while ((line = game.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("@@", StringComparison.Ordinal))
                {
                    lines.Add(line);
                }
                if (line == Driver.Ready)
                {
                    break;
                }
            }
            Thread.Sleep(_random.Next(MaxKillDelayMs + 1));
            game.Kill();
            // What the game wrote before it died is still in the pipe.
            while ((line = game.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("@@", StringComparison.Ordinal))
                {
                    lines.Add(line);
                }
            }
            game.WaitForExit();
            return lines;
        }

        private void Check(List<string> lines, Tally tally, int k)
        {
            // Contents written since the last acknowledgement may or may not have reached the disk.
            var inFlight = new Dictionary<string, List<string>>();
            foreach (var line in lines)
            {
                if (line == Driver.Acknowledged)
                {
                    foreach (var (name, contents) in inFlight)
                    {
                        History(name).AddRange(contents);
                    }
                    inFlight.Clear();
                }
                else if (line.StartsWith(Driver.OnDisk, StringComparison.Ordinal))
                {
                    // What a kill left was checked below, so only files the start itself made are new here.
                    var (name, content) = Split(line, Driver.OnDisk);
                    if (History(name) is var known && (known.Count == 0 || known[^1] != content))
                    {
                        known.Add(content);
                    }
                }
                else if (line.StartsWith(Driver.Write, StringComparison.Ordinal))
                {
                    var (name, content) = Split(line, Driver.Write);
                    if (!inFlight.TryGetValue(name, out var contents))
                    {
                        inFlight[name] = contents = [];
                    }
                    contents.Add(content);
                }
            }
            if (inFlight.Count > 0)
            {
                tally.InsideSave++;
            }

            foreach (var aside in Directory.GetFileSystemEntries(dataDir, "*.corrupt-*"))
            {
                Problem(tally, ref tally.Torn, k, $"{Path.GetFileName(aside)} was moved aside");
                File.Delete(aside);
            }
            foreach (var name in _history.Keys.Union(inFlight.Keys).ToList())
            {
                var path = Path.Combine(dataDir, name + ".txt");
                var known = History(name);
                var acknowledged = known.Count > 0 ? known[^1] : null;
                var onDisk = File.Exists(path) ? File.ReadAllText(path) : null;
                var next = inFlight.GetValueOrDefault(name) ?? [];
                if (onDisk == acknowledged || (onDisk != null && next.Contains(onDisk)))
                {
                    if (onDisk != null && onDisk != acknowledged)
                    {
                        known.Add(onDisk);
                    }
                }
                else if (onDisk == null || known.Contains(onDisk))
                {
                    Problem(tally, ref tally.Lost, k, $"{name} holds {onDisk ?? "nothing"}, not the acknowledged {acknowledged}");
                    if (onDisk != null)
                    {
                        known.Add(onDisk);
                    }
                }
                else
                {
                    Problem(tally, ref tally.Torn, k, $"{name} holds {onDisk}, {(Parses(onDisk) ? "neither its old nor its new content" : "not JSON")}");
                    known.Add(onDisk);
                }
            }
        }

        private List<string> History(string name)
        {
            if (!_history.TryGetValue(name, out var known))
            {
                _history[name] = known = [];
            }
            return known;
        }

        private void Problem(Tally tally, ref int count, int k, string what)
        {
            count++;
            tally.Problems.Add($"lane {lane} kill {k}: {what}");
        }

        private static (string Name, string Content) Split(string line, string kind)
        {
            var space = line.IndexOf(' ', kind.Length);
            return (line[kind.Length..space], System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(line[(space + 1)..])));
        }

        private static bool Parses(string text)
        {
            try
            {
                using var document = JsonDocument.Parse(text);
                return true;
            }
            catch (JsonException)
            {
                return false;
            }
        }
    }
}
