using StarRing.Engine.Render;

namespace StarRing.Content;

/// <summary>
/// The eleven enemy tiers, "Prefabs/Monster/Enemy1" to "Enemy11": how fast, tough, hurtful and rewarding each is,
/// and how it looks. Channel i of the spawner makes tier i + 1, and the HUD opens channels as the player levels, so
/// every row must outclass the one before it.
/// <para>Pace: the first level needs 500 experience and channel 0 sends a tier 1 every 1.5 s, about 40 a minute;
/// at 20 experience each the player levels after 25 kills, within the first minute while killing well over half of
/// what comes (the starting darts take a tier 1 down in four hits, a second of aimed fire). Tier 1 walks slower than
/// the player (40 units/s) so a new player can always get away; from tier 3 on they are faster and must be fought.</para>
/// <para>Look: a ramp from cool and dull (slate blue) to hot and saturated (magenta red), bodies that grow and grow
/// spikier, so a tier reads by silhouette first and colour second even in a crowd of hundreds.</para>
/// </summary>
public static class EnemyTiers
{
    /// <summary>One tier. <see cref="Radius"/> is the body's radius in units (the sprite is painted one pixel per
    /// unit); <see cref="Spikes"/> and <see cref="SpikeLength"/> (a fraction of the radius) shape its rim;
    /// <see cref="Feet"/> gives the small ones a stepping gait instead of spikes.</summary>
    public sealed record Tier(
        int Number,
        float RunSpeed,
        float Dehp,
        float Hurt,
        int Gold,
        int Score,
        float Chance,
        float Radius,
        int Spikes,
        float SpikeLength,
        bool Feet,
        Color Body);

    /// <summary>The chest chance of a ring tree: reaching the rim and felling one deserves a good roll.</summary>
    public const float TreeChance = 50f;

    /// <summary>Rows by tier number: <c>All[0]</c> is tier 1. Chest chances stay low for the crowd tiers, since
    /// every chest is a level-up offer or a heal; a chest at half the kills would stop the battle every few seconds.</summary>
    public static IReadOnlyList<Tier> All { get; } =
    [
        //  tier  speed  hp     hurt   gold  score chance radius spikes length feet  colour
        new(1, 30f, 20f, 0.02f, 20, 10, 2f, 22f, 0, 0f, false, Color.FromHex("#6B7A99")),
        new(2, 36f, 40f, 0.025f, 25, 20, 3f, 25f, 0, 0f, true, Color.FromHex("#4F8FA8")),
        new(3, 44f, 70f, 0.03f, 40, 35, 4f, 28f, 4, 0.22f, false, Color.FromHex("#3AA6A0")),
        new(4, 50f, 110f, 0.035f, 60, 55, 5f, 31f, 5, 0.28f, false, Color.FromHex("#4DB36B")),
        new(5, 56f, 160f, 0.04f, 85, 80, 6f, 34f, 6, 0.34f, false, Color.FromHex("#95C43A")),
        new(6, 62f, 230f, 0.05f, 120, 110, 8f, 37f, 7, 0.40f, false, Color.FromHex("#D9CF2A")),
        new(7, 68f, 320f, 0.06f, 160, 150, 10f, 40f, 8, 0.46f, false, Color.FromHex("#F2A81D")),
        new(8, 74f, 440f, 0.07f, 210, 200, 12f, 44f, 9, 0.52f, false, Color.FromHex("#FF7A14")),
        new(9, 80f, 600f, 0.085f, 280, 260, 15f, 48f, 10, 0.58f, false, Color.FromHex("#FF4A12")),
        new(10, 86f, 800f, 0.10f, 360, 330, 20f, 52f, 11, 0.64f, false, Color.FromHex("#FF1F2E")),
        new(11, 92f, 1100f, 0.12f, 480, 420, 30f, 58f, 12, 0.70f, false, Color.FromHex("#FF1A6E")),
    ];

    /// <summary>The ring tree: it stands still until the player walks far from where the ring was built, then
    /// slides in slowly; it costs a lot to walk into.</summary>
    public static Tier Tree { get; } = new(0, 20f, 300f, 0.1f, 100, 100, TreeChance, 40f, 0, 0f, false, Color.FromHex("#1B1230"));

    /// <summary>The parent body: slow to kill, hurts like the top tier, pays like three of them and always leaves
    /// a chest.</summary>
    public static Tier Parent { get; } = new(0, 0f, 3000f, 0.12f, 1500, 1500, 100f, 180f, 9, 0.3f, false, Color.FromHex("#7A0F3A"));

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
