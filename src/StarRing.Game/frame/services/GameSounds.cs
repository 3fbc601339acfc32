using StarRing.Audio;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;

namespace StarRing.Frame.Services;

/// <summary>
/// The game's effects as one table: which synthesised sound each event plays, how loud it sits in the mix and how
/// often it may start. Sounds that come in crowds (hits, defeats, darts) are quiet, start at most once per gap
/// however many ask in a frame, and wander a little in pitch so the repeats do not drone. Everything goes through
/// the sound service's one-shot players; the wander comes from a counter, never from the game's random stream, so a
/// seeded battle plays the same with sound or without.
/// </summary>
public static class GameSounds
{
    /// <summary>In the order of <see cref="Sfx"/>: the sound name under "Sound/", the player volume, the seconds
    /// before it may start again, and the pitch wander (±).</summary>
    private static readonly (Sfx Sound, string Name, float Volume, float Gap, float Wander)[] s_table =
    [
        (Sfx.Button, "Button", 0.5f, 0.05f, 0f),
        (Sfx.EnemyHit, "Hit", 0.2f, 0.09f, 0.08f),
        (Sfx.EnemyDefeated, "Defeat", 0.22f, 0.08f, 0.1f),
        (Sfx.ChestOpened, "Chest", 0.6f, 0.1f, 0f),
        (Sfx.LevelUp, "LevelUp", 0.45f, 0.2f, 0f),
        (Sfx.CardPicked, "SkillGranted", 0.45f, 0.1f, 0f),
        (Sfx.Freeze, "Freeze", 0.65f, 0.1f, 0f),
        (Sfx.RingBlast, "RingBlast", 0.7f, 0.1f, 0f),
        (Sfx.PlayerHurt, "Hurt", 0.3f, 0.35f, 0.05f),
        (Sfx.Death, "BattleOver", 0.6f, 0.5f, 0f),
        (Sfx.Darts, "Dart", 0.15f, 0.1f, 0.06f),
        (Sfx.Missile, "Missile", 0.2f, 0.12f, 0.06f),
        (Sfx.AirStrike, "Blast", 0.3f, 0.2f, 0.06f),
        (Sfx.Crescent, "Crescent", 0.2f, 0.12f, 0.05f),
        (Sfx.Beam, "Beam", 0.14f, 0.15f, 0.03f),
        (Sfx.Flame, "Flame", 0.55f, 0.2f, 0f),
        (Sfx.ParentBodyRises, "Rise", 0.8f, 1f, 0f),
        (Sfx.RingRebuilt, "Ring", 0.45f, 0.5f, 0f),
        (Sfx.Restart, "Restart", 0.45f, 0.2f, 0f),
        (Sfx.AdvertReward, "Reward", 0.65f, 0.2f, 0f),
        (Sfx.Healed, "Heal", 0.55f, 0.1f, 0f),
        (Sfx.OfferOpened, "Offer", 0.45f, 0.1f, 0f),
    ];

    /// <summary>The sound players' template, made available to the sound service under the name it asks for.</summary>
    public const string PlayerTemplatePath = "Prefabs/SoundItem";

    private static readonly double[] s_lastStart = new double[s_table.Length];
    private static readonly uint[] s_starts = new uint[s_table.Length];

    static GameSounds()
    {
        for (var i = 0; i < s_table.Length; i++)
        {
            if ((int)s_table[i].Sound != i)
            {
                throw new InvalidOperationException("the sound table is out of step with Sfx at " + s_table[i].Sound);
            }
        }
        Reset();
    }

    /// <summary>Plays <paramref name="sound"/> once, unless it started less than its gap ago.</summary>
    public static void Play(Sfx sound)
    {
        var i = (int)sound;
        var (_, name, volume, gap, wander) = s_table[i];
        var now = GameTime.Now;
        if (now < s_lastStart[i] + gap)
        {
            return;
        }
        s_lastStart[i] = now;
        var pitch = 1f + (wander * FixedNoise.At(++s_starts[i] + ((uint)i << 24)));
        Offer();
        SoundManager.instance.PlaySound(name, volume, pitch);
    }

    /// <summary>The sound service finds players and clips by short name in the catalogue's cache; all of them are
    /// put there at the first sound of a game, so that no later one (a battle's first beam) stops to synthesise.</summary>
    private static void Offer()
    {
        var cache = ResourcesManager.instance.resourcesDic;
        if (cache.ContainsKey("SoundItem") || Resources.Load(PlayerTemplatePath) is not { } template)
        {
            return;
        }
        cache["SoundItem"] = template;
        foreach (var (_, name, _, _, _) in s_table)
        {
            if (Resources.Load("Sound/" + name) is { } clip)
            {
                cache[name] = clip;
            }
        }
    }

    internal static void Reset()
    {
        Array.Fill(s_lastStart, double.NegativeInfinity);
        Array.Clear(s_starts);
    }
}
