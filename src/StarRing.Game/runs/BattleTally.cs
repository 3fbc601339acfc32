using System.Text.Json;
using StarRing.Battle;
using StarRing.Content;

namespace StarRing.Runs;

/// <summary>
/// What one battle did, counted as it happens without allocating (the per-second rows grow by doubling, a few
/// times a battle): battle time, kills by foe, damage dealt by skill and second, damage taken by foe, and a ring of
/// the latest hits taken and health samples for the recap of the last seconds.
/// </summary>
public sealed class BattleTally
{
    /// <summary>Damage dealt is told apart by what struck: the skills, the player's body and the rolling obstacles.</summary>
    public const int SourceCount = 12;

    /// <summary>Foes: the ring's trees, tiers 1 to 11, the parent body, any other enemy, and the rolling obstacles.</summary>
    public const int FoeCount = 15;

    public const int ObstacleFoe = 14;

    /// <summary>How far back the recap reaches, in seconds of battle.</summary>
    public const double RecapSeconds = 10;

    /// <summary>Health samples a second, for the recap's line.</summary>
    public const int HealthSamplesPerSecond = 10;

    private const int RecapCapacity = 512;
    private const int Unattributed = SourceCount - 1;

    private readonly int[] _kills = new int[FoeCount];
    private readonly double[] _taken = new double[FoeCount];
    private readonly double[] _dealt = new double[SourceCount];
    private readonly double[][] _perSecond = new double[SourceCount][];
    private readonly Hit[] _hits = new Hit[RecapCapacity];
    private readonly (double Time, float Health)[] _health = new (double, float)[(int)RecapSeconds * HealthSamplesPerSecond * 2];
    private int _hitCount;
    private int _healthCount;
    private int _seconds;
    private int _source = Unattributed;
    private int _foe = -1;
    private double _nextSample;

    public BattleTally()
    {
        for (var s = 0; s < SourceCount; s++)
        {
            _perSecond[s] = new double[600];
        }
    }

    /// <summary>One hit the player took: battle time, who dealt it (a foe index or −1), how much of the bar it took and
    /// what was left.</summary>
    public readonly record struct Hit(double Time, int Foe, float Amount, float Health);

    /// <summary>Seconds of battle played: the world running, no offer or end panel up.</summary>
    public double Time { get; private set; }

    public double TotalDealt { get; private set; }

    public void Clear()
    {
        Array.Clear(_kills);
        Array.Clear(_taken);
        Array.Clear(_dealt);
        foreach (var row in _perSecond)
        {
            Array.Clear(row);
        }
        _hitCount = _healthCount = _seconds = 0;
        _source = Unattributed;
        _foe = -1;
        _nextSample = 0;
        Time = 0;
        TotalDealt = 0;
    }

    public void Advance(double seconds, float health)
    {
        if (Time >= _nextSample)
        {
            _health[_healthCount++ % _health.Length] = (Time, health);
            _nextSample = Time + (1.0 / HealthSamplesPerSecond);
        }
        Time += seconds;
    }

    /// <summary>What strikes the enemies next, by the striking object's name.</summary>
    public void Striking(string name) => _source = SourceOf(name);

    public void Dealt(float damage)
    {
        var second = (int)Time;
        if (second >= _perSecond[0].Length)
        {
            for (var s = 0; s < SourceCount; s++)
            {
                Array.Resize(ref _perSecond[s], Math.Max(_perSecond[s].Length * 2, second + 1));
            }
        }
        _seconds = Math.Max(_seconds, second + 1);
        _perSecond[_source][second] += damage;
        _dealt[_source] += damage;
        TotalDealt += damage;
    }

    public void Killed(Enemy enemy) => _kills[FoeOf(enemy)]++;

    /// <summary>Who hurts the player next.</summary>
    public void HitBy(int foe) => _foe = foe;

    public void Took(float amount, float healthBefore)
    {
        var lost = Math.Min(amount, healthBefore);
        if (_foe >= 0)
        {
            _taken[_foe] += lost;
        }
        _hits[_hitCount++ % RecapCapacity] = new Hit(Time, _foe, lost, healthBefore - lost);
        _health[_healthCount++ % _health.Length] = (Time, healthBefore - lost);
        _foe = -1;
    }

    /// <summary>
    /// The tally a record's outcome was written from, read back for the results page of a past battle (see
    /// docs/runs.md for the fields). Names it does not know are left out; a value of the wrong kind throws
    /// <see cref="InvalidOperationException"/> or <see cref="KeyNotFoundException"/>, for the caller to show the
    /// record as unreadable.
    /// </summary>
    public static BattleTally FromOutcome(string outcome)
    {
        using var document = JsonDocument.Parse(outcome);
        var o = document.RootElement;
        var tally = new BattleTally { Time = o.GetProperty("seconds").GetDouble() };
        foreach (var p in Members(o, "kills"))
        {
            if (Foe(p.Name) is var foe and >= 0)
            {
                tally._kills[foe] = p.Value.GetInt32();
            }
        }
        foreach (var p in Members(o, "taken"))
        {
            if (Foe(p.Name) is var foe and >= 0)
            {
                tally._taken[foe] = p.Value.GetDouble();
            }
        }
        foreach (var p in Members(o, "dealt"))
        {
            if (Source(p.Name) is var source and >= 0)
            {
                tally._dealt[source] = p.Value.GetDouble();
            }
        }
        tally.TotalDealt = o.TryGetProperty("dealtTotal", out var total) ? total.GetDouble() : tally._dealt.Sum();
        foreach (var p in Members(o, "dealtPerSecond"))
        {
            if (Source(p.Name) is var source and >= 0)
            {
                var seconds = p.Value.GetArrayLength();
                tally._perSecond[source] = new double[Math.Max(seconds, tally._perSecond[source].Length)];
                var i = 0;
                foreach (var value in p.Value.EnumerateArray())
                {
                    tally._perSecond[source][i++] = value.GetDouble();
                }
                tally._seconds = Math.Max(tally._seconds, seconds);
            }
        }
        // Every row as long as the longest, as while recording.
        for (var s = 0; s < SourceCount; s++)
        {
            if (tally._perSecond[s].Length < tally._seconds)
            {
                Array.Resize(ref tally._perSecond[s], tally._seconds);
            }
        }
        if (o.TryGetProperty("recap", out var recap))
        {
            foreach (var hit in Items(recap, "hits"))
            {
                var by = hit.GetProperty("by").GetString() ?? "";
                tally._hits[tally._hitCount++ % RecapCapacity] = new Hit(hit.GetProperty("t").GetDouble(), Foe(by),
                    (float)hit.GetProperty("amount").GetDouble(), (float)hit.GetProperty("hp").GetDouble());
            }
            foreach (var sample in Items(recap, "hp"))
            {
                tally._health[tally._healthCount++ % tally._health.Length] = (sample[0].GetDouble(), (float)sample[1].GetDouble());
            }
        }
        return tally;
    }

    private static JsonElement.ObjectEnumerator Members(JsonElement o, string name) =>
        o.TryGetProperty(name, out var e) ? e.EnumerateObject() : default;

    private static JsonElement.ArrayEnumerator Items(JsonElement o, string name) =>
        o.TryGetProperty(name, out var e) ? e.EnumerateArray() : default;

    private static int Foe(string name)
    {
        for (var foe = 0; foe < FoeCount; foe++)
        {
            if (FoeName(foe) == name)
            {
                return foe;
            }
        }
        return -1;
    }

    private static int Source(string name)
    {
        for (var source = 0; source < SourceCount; source++)
        {
            if (SourceName(source) == name)
            {
                return source;
            }
        }
        return -1;
    }

    public int Kills(int foe) => _kills[foe];

    public double Taken(int foe) => _taken[foe];

    public double DealtBy(int source) => _dealt[source];

    /// <summary>Seconds covered by the per-second rows (the last one with any damage, plus one).</summary>
    public int Seconds => _seconds;

    public double DealtIn(int source, int second) => _perSecond[source][second];

    /// <summary>The hits taken in the last <see cref="RecapSeconds"/>, oldest first.</summary>
    public IEnumerable<Hit> RecentHits()
    {
        for (var i = Math.Max(0, _hitCount - RecapCapacity); i < _hitCount; i++)
        {
            var hit = _hits[i % RecapCapacity];
            if (hit.Time >= Time - RecapSeconds)
            {
                yield return hit;
            }
        }
    }

    /// <summary>The health samples of the last <see cref="RecapSeconds"/>, oldest first.</summary>
    public IEnumerable<(double Time, float Health)> RecentHealth()
    {
        for (var i = Math.Max(0, _healthCount - _health.Length); i < _healthCount; i++)
        {
            var sample = _health[i % _health.Length];
            if (sample.Time >= Time - RecapSeconds)
            {
                yield return sample;
            }
        }
    }

    /// <summary>A foe by what it is: a tree, the parent, or its tier found by its payout, which is the tier's own.</summary>
    public static int FoeOf(Enemy enemy)
    {
        if (enemy.IsTree)
        {
            return 0;
        }
        if (enemy.IsParent)
        {
            return 12;
        }
        var tiers = EnemyTiers.All;
        for (var i = 0; i < tiers.Count; i++)
        {
            if (tiers[i].Gold == enemy.Gold && tiers[i].Score == enemy.Score)
            {
                return tiers[i].Number;
            }
        }
        return 13;
    }

    public static string FoeName(int foe) => foe switch
    {
        0 => "tree",
        >= 1 and <= 11 => "tier" + foe.ToString(System.Globalization.CultureInfo.InvariantCulture),
        12 => "parent",
        13 => "other",
        _ => "obstacle",
    };

    /// <summary>The skill (or body or obstacle) behind a striking object, read from its name as the enemy reads it.</summary>
    public static int SourceOf(string name)
    {
        if (name == "Halo")
        {
            return 0;
        }
        if (name.Contains("Volley", StringComparison.Ordinal))
        {
            return 1;
        }
        if (name == "Fire")
        {
            return 2;
        }
        if (name == "Ring")
        {
            return 3;
        }
        if (name.Contains("LaserCore", StringComparison.Ordinal))
        {
            return 4;
        }
        if (name.Contains("Dart", StringComparison.Ordinal))
        {
            return 5;
        }
        if (name.Contains("Bullet", StringComparison.Ordinal))
        {
            return 6;
        }
        if (name.Contains("Blast", StringComparison.Ordinal))
        {
            return 7;
        }
        if (name.Contains("Crescent", StringComparison.Ordinal))
        {
            return 8;
        }
        if (name == "Role")
        {
            return 9;
        }
        return name.Contains("Run", StringComparison.Ordinal) ? 10 : Unattributed;
    }

    public static string SourceName(int source) => source switch
    {
        0 => "Halo",
        1 => "Volley",
        2 => "Fire",
        3 => "Ring",
        4 => "Laser",
        5 => "Darts",
        6 => "Missile",
        7 => "AirRaid",
        8 => "Crescent",
        9 => "Body",
        10 => "Obstacle",
        _ => "Other",
    };
}
