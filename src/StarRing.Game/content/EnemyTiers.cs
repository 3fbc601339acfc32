using StarRing.Engine.Render;

namespace StarRing.Content;

/// <summary>
/// The eleven enemy tiers, "Prefabs/Monster/Enemy1" to "Enemy11", the ring tree and the parent body: how fast,
/// tough, hurtful and rewarding each is, and how it looks. Channel i of the spawner makes tier i + 1, and the HUD
/// opens channels as the player levels: tiers 1 to 7 at levels 1 to 12, then tier 10 at level 15, tier 8 at 20,
/// tier 9 at 22 and tier 11 at 30. Every tier outclasses each one that opens before it, so rows 8 to 10 climb in
/// the order 10, 8, 9. What each row set is meant to produce is noted on it; docs/balance.md has the measured
/// battles (scripts/balance) that these numbers were tuned against.
/// <para>Look: a ramp from cool and dull (slate blue) to hot and saturated (hot magenta), bodies that grow and grow
/// spikier in the order the tiers arrive, so a tier reads by silhouette first and colour second even in a crowd of
/// hundreds.</para>
/// </summary>
public static class EnemyTiers
{
    /// <summary>One tier. <see cref="RunSpeed"/>, <see cref="Dehp"/> and <see cref="Hurt"/> grow with the battle's
    /// clock and <see cref="Chance"/> falls with it (see <see cref="Ramp"/>); the template carries their minute-0 values. <see cref="Radius"/> is the body's
    /// radius in units (the sprite is painted one pixel per unit); <see cref="Spikes"/> and
    /// <see cref="SpikeLength"/> (a fraction of the radius) shape its rim; <see cref="Feet"/> gives the small ones
    /// a stepping gait instead of spikes.</summary>
    public sealed record Tier(
        int Number,
        Ramp RunSpeed,
        Ramp Dehp,
        Ramp Hurt,
        int Gold,
        int Score,
        Ramp Chance,
        float Radius,
        int Spikes,
        float SpikeLength,
        bool Feet,
        Color Body);

    /// <summary>The minutes of play over which a ramp climbs: its first value holds until
    /// <see cref="RampFromMinute"/>, its second is reached at <see cref="RampToMinute"/>, straight in between, and
    /// it climbs on after (see <see cref="LateSlope"/>).</summary>
    public const float RampFromMinute = 7f;

    public const float RampToMinute = 24f;

    /// <summary>How fast a tier's ramps keep climbing past <see cref="RampToMinute"/>, as a share of their slope before: twice
    /// as steep, so a run that has outgrown everything by minute 24 still meets what ends it a few minutes later,
    /// later the more its player has put into the stats.</summary>
    public const float LateSlope = 2f;

    /// <summary>The minutes over which the chest chances fall from their young to their grown values. Every chest is
    /// an offer or a heal and chests follow kills: at their young rates a run that had outgrown the crowd by minute
    /// 12 lived to any length untouched. From minute 16 they come a tenth as often, so such a run meets the late
    /// rows with what it built by then.</summary>
    public const float FallFromMinute = 8f;

    public const float FallToMinute = 16f;

    /// <summary>A value that changes with the minutes of play, from <paramref name="Young"/> (held until
    /// <paramref name="FromMinute"/>) to <paramref name="Grown"/> (reached at <paramref name="ToMinute"/>), straight
    /// in between, then on at <paramref name="LateShare"/> of that slope. A chaser takes its tier's values as they
    /// stand when it is spawned and keeps them, so difficulty follows the clock, not the level: a channel opened
    /// early by fast levelling meets young tiers.</summary>
    public readonly record struct Ramp(
        float Young, float Grown, float FromMinute = RampFromMinute, float ToMinute = RampToMinute, float LateShare = LateSlope)
    {
        /// <summary>The same value at every minute, for rows that do not grow.</summary>
        public static Ramp Flat(float value) => new(value, value);

        /// <summary>A chest chance in percent that falls from minute 8 to 16 and then stays.</summary>
        public static Ramp Falling(float young, float grown) => new(young, grown, FallFromMinute, FallToMinute, 0f);

        public float At(float minutes)
        {
            var t = Math.Max((minutes - FromMinute) / (ToMinute - FromMinute), 0f);
            t = t <= 1f ? t : 1f + ((t - 1f) * LateShare);
            return Young + ((Grown - Young) * t);
        }
    }

    /// <summary>The chest chance of a ring tree: reaching the rim and felling one deserves a good roll.</summary>
    public const float TreeChance = 50f;

    /// <summary>
    /// Rows by tier number: <c>All[0]</c> is tier 1.
    /// <para>First level-up: it needs 500 experience and channel 0 sends a tier 1 every 1.5 s; at 125 experience
    /// each, four kills do it, about 20 s in for a player who walks out to meet them (three darts fell a tier 1).
    /// The crowd tiers 1 to 7 pay nearly alike, so experience follows kills, not tiers.</para>
    /// <para>Growth: a tier's speed, hit points and touch are young until minute 7, grow steadily to minute 24 and
    /// twice as fast after, so what a player meets depends on the clock, not on the level that opened its channel.
    /// The "EXP" stat opens tier 10 about three minutes sooner (minute 5 against 8 at stats 0) and so meets it
    /// young; a run that gets past its first tier 10s meets a crowd and elites that keep growing to the end.</para>
    /// <para>Speed against the player's 40 units/s: young, tiers 1 and 2 can be outrun and tiers 3 to 7 and 10 are
    /// a shade faster (40.5 to 43), so the crowd closes at a crawl and must be fought or kited; by minute 15 the
    /// crowd runs 37 to 45 and runs down a walking player, never one with "Move" 10 (80). Tier 10 grows to 64 and
    /// tier 8 to 76; tiers 9 and 11 grow to 93 and 110, the hunters that outrun even "Move" 10 from about minutes
    /// 19 and 14.</para>
    /// <para>Pressure over a battle: young, the crowd is soft (15 to 90 hit points, 0.6 to 1.8 % of the bar a
    /// touch) so a player who picks well outgrows it in the first minutes; grown it has twice the hit points, so a
    /// run that has not kept up with it between minutes 10 and 20 is worn down. Tier 10, from level 15, is the
    /// first that does not die to a stray volley (450 young, 1400 grown). Tiers 8 and 9 open at levels 20 and 22,
    /// reached only by strong runs after about minute 18, and come every 7 s: the late threat to a player with
    /// every skill at grade 5. A parent body left alive spits them too after 140 s, young then, which a run at
    /// stats 0 can still live through.</para>
    /// <para>Chests: every chest is a level-up offer or a heal, so the crowd drops them rarely (3 to 10 %); the
    /// late tiers drop one at every second kill, since felling one is worth an offer. From minute 8 to 16 every
    /// chance falls to a tenth (see <see cref="FallFromMinute"/>): the first minutes are where a build is made.</para>
    /// </summary>
    public static IReadOnlyList<Tier> All { get; } =
    [
        //  tier  speed young→grown  hp young→grown  hurt young→grown   gold  score chance radius spikes length feet  colour
        new(1, new(35f, 39f), new(15f, 30f), new(0.006f, 0.0085f), 125, 10, Ramp.Falling(3f, 0.3f), 22f, 0, 0f, false, Color.FromHex("#6B7A99")),
        new(2, new(38f, 42f), new(30f, 60f), new(0.011f, 0.015f), 126, 20, Ramp.Falling(3.5f, 0.35f), 25f, 0, 0f, true, Color.FromHex("#4F8FA8")),
        new(3, new(40.5f, 45f), new(45f, 88f), new(0.012f, 0.017f), 127, 35, Ramp.Falling(4f, 0.4f), 28f, 4, 0.22f, false, Color.FromHex("#3AA6A0")),
        new(4, new(40.6f, 46f), new(50f, 100f), new(0.013f, 0.019f), 128, 55, Ramp.Falling(5f, 0.5f), 31f, 5, 0.28f, false, Color.FromHex("#4DB36B")),
        new(5, new(40.7f, 47.5f), new(62f, 120f), new(0.014f, 0.022f), 130, 80, Ramp.Falling(6f, 0.6f), 34f, 6, 0.34f, false, Color.FromHex("#95C43A")),
        new(6, new(40.8f, 48.5f), new(75f, 145f), new(0.016f, 0.024f), 133, 110, Ramp.Falling(8f, 0.8f), 37f, 7, 0.40f, false, Color.FromHex("#D9CF2A")),
        new(7, new(40.9f, 50f), new(90f, 175f), new(0.018f, 0.026f), 136, 150, Ramp.Falling(10f, 1f), 40f, 8, 0.46f, false, Color.FromHex("#F2A81D")),
        new(8, new(46f, 76f), new(600f, 2900f), new(0.026f, 0.039f), 600, 260, Ramp.Falling(50f, 5f), 48f, 10, 0.58f, false, Color.FromHex("#FF3B1F")),
        new(9, new(50f, 93f), new(900f, 4100f), new(0.03f, 0.045f), 900, 330, Ramp.Falling(50f, 5f), 52f, 11, 0.64f, false, Color.FromHex("#B80F2A")),
        new(10, new(43f, 64f), new(450f, 1400f), new(0.022f, 0.032f), 400, 200, Ramp.Falling(50f, 5f), 44f, 9, 0.52f, false, Color.FromHex("#FF7A14")),
        new(11, new(60f, 110f), new(1500f, 8300f), new(0.04f, 0.078f), 1500, 420, Ramp.Falling(80f, 8f), 58f, 12, 0.70f, false, Color.FromHex("#FF2DA8")),
    ];

    /// <summary>What a charge-wave member is beside its tier-1 look and pay: fifty of them cross the arena at
    /// several hundred units a second every ten seconds, so a wave is the one thing that still reaches a player
    /// who fells the crowd before it arrives. As soft as tier 1 until minute 13; by minute 15, when the runs that
    /// have not outgrown the crowd are mostly over, 500 hit points, and from there a slow climb (29 a minute: 761
    /// at minute 24, 937 at 30). A wave that still grew from tier 1's softness at minute 15 left a strong build
    /// (every skill at grade 5) untouched through minutes 15 to 20; at 500 from the start some of every wave gets
    /// through its skills and grazes it, each touch a little heavier than a tier 1's.</summary>
    public static (Ramp Dehp, Ramp Hurt) Charge { get; } = (new(15f, 500f, 13f, 15f, 0.12f), new(0.006f, 0.008f, 15f));

    /// <summary>The ring tree: it creeps in at 8 units/s, so the ring built 10,000 away takes about 20 minutes to
    /// arrive and is seen coming; a touch costs 2 % and, being soft (60), a touch or two or one volley fell it,
    /// which rebuilds the ring around the player five seconds later. No moving player dies to the ring in the
    /// first ten minutes.</summary>
    public static Tier Tree { get; } = new(0, Ramp.Flat(8f), Ramp.Flat(60f), Ramp.Flat(0.02f), 100, 100, Ramp.Flat(TreeChance), 40f, 0, 0f, false, Color.FromHex("#1B1230"));

    /// <summary>The parent body: it sits 550 units below the player, out of the darts' reach and never touching, so
    /// what it costs is what it spits, a tier higher every 20 s. The air raids are what reaches it: at 30 hit
    /// points a few of their strikes fell it, so a player who has them fells nearly every body well before it spits
    /// tier 8 (after 140 s), and one who has none meets the elites early. A body that rises from minute 15 on has
    /// 600 (climbing from 30 at minute 13; it takes its row at the minute it rises, as a chaser does): a build that
    /// levels too slowly to open tiers 8 and 9 yet fells the whole crowd far off was left untouched for the rest of
    /// its battle, and a body twenty times as tough lives on to spit at it. Felled, it pays a level's worth early
    /// on and always leaves a chest.</summary>
    public static Tier Parent { get; } = new(0, Ramp.Flat(0f), new(30f, 600f, 13f, 15f, 0f), Ramp.Flat(0.12f), 1500, 1500, Ramp.Flat(100f), 180f, 9, 0.3f, false, Color.FromHex("#7A0F3A"));

    /// <summary>Tier <paramref name="number"/>, from 1 to 11.</summary>
    public static Tier Of(int number) => All[number - 1];

    /// <summary>The radius of a tier's solid collider: the body and about half its spikes, so spikes can cross a
    /// little when a crowd packs together and the pile still reads as separate creatures.</summary>
    public static float ColliderRadius(Tier tier) => tier.Radius * (1f + (0.45f * tier.SpikeLength));

    /// <summary>How far the look reaches from the centre, spikes and outline included.</summary>
    public static float Extent(Tier tier) => (tier.Radius * (1f + tier.SpikeLength)) + 4f;

    /// <summary>Mass grows with the body's area, so a big one shoulders small ones aside in a pile.</summary>
    public static float Mass(Tier tier) => tier.Radius * tier.Radius / (25f * 25f);
}
