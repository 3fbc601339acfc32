using StarRing.Engine.Audio;
using StarRing.Engine.Scene;

namespace StarRing.Audio;

/// <summary>
/// The game's short sounds, synthesised on first load: quiet, under a second, each with a shape that says what
/// happened — a tick for a button, a dull thump for a hit, a bright pop for a defeat, a rising chord for a level;
/// each skill its own: a flick for a dart, a hiss for a missile, a boom for the air strike, a swish for a crescent,
/// a buzz for a beam, a roar for the flame. Registered under "Sound/…"; the sound service plays them by the short
/// names it catalogues.
/// </summary>
public static class SoundEffects
{
    public const int SampleRate = 22050;

    /// <summary>Every sound's path: the ten of the look-and-sound notes, then the skills' and the battle's own.</summary>
    public static readonly string[] Paths =
    [
        "Sound/Button", "Sound/Hit", "Sound/Defeat", "Sound/Chest", "Sound/LevelUp",
        "Sound/SkillGranted", "Sound/Freeze", "Sound/RingBlast", "Sound/Hurt", "Sound/BattleOver",
        "Sound/Dart", "Sound/Missile", "Sound/Blast", "Sound/Crescent", "Sound/Beam", "Sound/Flame",
        "Sound/Rise", "Sound/Ring", "Sound/Restart", "Sound/Reward", "Sound/Heal", "Sound/Offer",
    ];

    private const float Tau = MathF.PI * 2f;

    // Below the music: many of these can sound over the loop at once.
    private const float Level = 0.5f;

    // The samples never change, so one synthesis serves every game the process starts (the test host starts many).
    private static readonly Lazy<AudioClip>[] s_made = Array.ConvertAll(Paths,
        path => new Lazy<AudioClip>(() => Make(path), LazyThreadSafetyMode.ExecutionAndPublication));

    public static void RegisterAll()
    {
        for (var i = 0; i < Paths.Length; i++)
        {
            var made = s_made[i];
            Resources.RegisterLazy(Paths[i], () => made.Value);
        }
    }

    /// <summary>Starts synthesising every sound on the thread pool, one after another. The first click of a game
    /// loads them all at once (see GameSounds), and that click is most often the one that opens the first battle.</summary>
    public static void StartMaking() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        foreach (var made in s_made)
        {
            try
            {
                _ = made.Value;
            }
            catch (Exception)
            {
                // The lazy keeps the failure and the first load on the main thread meets it there, where it is
                // reported; thrown here it would end the process.
            }
        }
    });

    /// <summary>Synthesises the sound registered under <paramref name="path"/>.</summary>
    public static AudioClip Make(string path)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var b = new float[(int)(Length(name) * SampleRate)];
        switch (name)
        {
            case "Button":
                Tone(b, 0f, 0.05f, 1400f, 1100f, Wave.Sine, 60f, 0.7f);
                break;
            case "Hit":
                Tone(b, 0f, 0.08f, 260f, 120f, Wave.Sine, 40f, 0.8f);
                Noise(b, 0f, 0.05f, 70f, 0.35f);
                break;
            case "Defeat":
                Tone(b, 0f, 0.14f, 420f, 980f, Wave.Triangle, 22f, 0.6f);
                Noise(b, 0.02f, 0.1f, 35f, 0.2f);
                break;
            case "Chest":
                Bell(b, 0f, 1318.5f, 0.5f);
                Bell(b, 0.11f, 1975.5f, 0.45f);
                break;
            case "LevelUp":
                float[] up = [523.3f, 659.3f, 784f, 1046.5f];
                for (var i = 0; i < up.Length; i++)
                {
                    Tone(b, i * 0.07f, i == up.Length - 1 ? 0.3f : 0.09f, up[i], up[i], Wave.Square, 9f, 0.35f);
                }
                break;
            case "SkillGranted":
                Tone(b, 0f, 0.35f, 600f, 1250f, Wave.Sine, 7f, 0.45f);
                Tone(b, 0f, 0.35f, 606f, 1262f, Wave.Sine, 7f, 0.45f);
                break;
            case "Freeze":
                Noise(b, 0f, 0.35f, 9f, 0.25f, Colour.Bright);
                Tone(b, 0f, 0.4f, 2100f, 1500f, Wave.Sine, 8f, 0.3f);
                Tone(b, 0.05f, 0.35f, 2800f, 2000f, Wave.Sine, 10f, 0.2f);
                break;
            case "RingBlast":
                Tone(b, 0f, 0.5f, 110f, 45f, Wave.Sine, 6f, 0.9f);
                Noise(b, 0f, 0.4f, 8f, 0.3f);
                break;
            case "Hurt":
                Tone(b, 0f, 0.2f, 380f, 150f, Wave.Square, 12f, 0.45f);
                Noise(b, 0f, 0.06f, 50f, 0.2f);
                break;
            case "BattleOver":
                float[] down = [440f, 349.2f, 293.7f];
                for (var i = 0; i < down.Length; i++)
                {
                    Tone(b, i * 0.22f, 0.4f + (i * 0.15f), down[i], down[i] * 0.995f, Wave.Triangle, 4f, 0.55f);
                }
                break;
            case "Dart":
                Tone(b, 0f, 0.06f, 2600f, 1700f, Wave.Sine, 45f, 0.6f);
                Noise(b, 0f, 0.03f, 90f, 0.15f, Colour.Bright);
                break;
            case "Missile":
                Noise(b, 0f, 0.25f, 10f, 0.45f, Colour.Dark);
                Tone(b, 0f, 0.22f, 320f, 640f, Wave.Square, 12f, 0.2f);
                break;
            case "Blast":
                Noise(b, 0f, 0.04f, 60f, 0.5f);
                Tone(b, 0f, 0.45f, 95f, 38f, Wave.Sine, 7f, 0.9f);
                Noise(b, 0f, 0.4f, 9f, 0.35f, Colour.Dark);
                break;
            case "Crescent":
                Tone(b, 0f, 0.2f, 900f, 1500f, Wave.Triangle, 14f, 0.4f);
                Tone(b, 0f, 0.2f, 906f, 1512f, Wave.Triangle, 14f, 0.4f);
                Noise(b, 0f, 0.18f, 16f, 0.12f, Colour.Bright);
                break;
            case "Beam":
                Tone(b, 0f, 0.3f, 200f, 260f, Wave.Square, 6f, 0.35f);
                Tone(b, 0f, 0.3f, 203f, 264f, Wave.Square, 6f, 0.35f);
                break;
            case "Flame":
                Noise(b, 0f, 0.5f, 4f, 0.6f, Colour.Dark);
                Tone(b, 0f, 0.5f, 70f, 90f, Wave.Square, 5f, 0.3f);
                break;
            case "Rise":
                Tone(b, 0f, 1f, 45f, 70f, Wave.Square, 1.5f, 0.6f);
                Tone(b, 0.1f, 0.9f, 90f, 140f, Wave.Sine, 2f, 0.3f);
                Noise(b, 0f, 1f, 2f, 0.3f, Colour.Dark);
                break;
            case "Ring":
                float[] stones = [330f, 392f, 494f];
                for (var i = 0; i < stones.Length; i++)
                {
                    Tone(b, i * 0.08f, 0.25f, stones[i], stones[i] * 0.98f, Wave.Triangle, 12f, 0.5f);
                }
                break;
            case "Restart":
                Tone(b, 0f, 0.12f, 392f, 392f, Wave.Square, 10f, 0.35f);
                Tone(b, 0.1f, 0.25f, 784f, 784f, Wave.Square, 9f, 0.35f);
                break;
            case "Reward":
                float[] chime = [1568f, 2093f, 2637f];
                for (var i = 0; i < chime.Length; i++)
                {
                    Bell(b, i * 0.09f, chime[i], 0.4f);
                }
                break;
            case "Heal":
                Tone(b, 0f, 0.4f, 660f, 990f, Wave.Sine, 6f, 0.45f);
                Tone(b, 0f, 0.4f, 666f, 999f, Wave.Sine, 6f, 0.45f);
                break;
            case "Offer":
                Tone(b, 0f, 0.3f, 523.3f, 784f, Wave.Triangle, 8f, 0.4f);
                Noise(b, 0f, 0.25f, 12f, 0.08f, Colour.Bright);
                break;
            default:
                throw new ArgumentException("no such sound: " + path, nameof(path));
        }
        return new AudioClip(name, ToPcm(b), SampleRate);
    }

    private static float Length(string name) => name switch
    {
        "Button" => 0.06f,
        "Hit" => 0.1f,
        "Defeat" => 0.18f,
        "Chest" => 0.6f,
        "LevelUp" => 0.55f,
        "SkillGranted" => 0.4f,
        "Freeze" => 0.45f,
        "RingBlast" => 0.55f,
        "Hurt" => 0.22f,
        "Dart" => 0.07f,
        "Missile" => 0.26f,
        "Blast" => 0.48f,
        "Crescent" => 0.22f,
        "Beam" => 0.32f,
        "Flame" => 0.52f,
        "Ring" => 0.42f,
        "Restart" => 0.36f,
        "Reward" => 0.7f,
        "Heal" => 0.42f,
        "Offer" => 0.32f,
        _ => 1f,
    };

    private enum Wave
    {
        Sine,
        Triangle,
        Square,
    }

    /// <summary>A tone gliding from <paramref name="from"/> to <paramref name="to"/> Hz, falling away at
    /// <paramref name="decay"/> per second, with a short fade at each end so it never clicks.</summary>
    private static void Tone(float[] b, float start, float seconds, float from, float to, Wave wave, float decay, float gain)
    {
        var at = (int)(start * SampleRate);
        var len = Math.Min((int)(seconds * SampleRate), b.Length - at);
        var phase = 0f;
        var env = gain;
        var step = MathF.Exp(-decay / SampleRate);
        for (var i = 0; i < len; i++)
        {
            var f = from + ((to - from) * i / len);
            phase += f / SampleRate;
            phase -= MathF.Floor(phase);
            var v = wave switch
            {
                Wave.Sine => MathF.Sin(Tau * phase),
                Wave.Triangle => (4f * MathF.Abs(phase - 0.5f)) - 1f,
                // A square softened towards a sine, so it buzzes without rasping.
                _ => MathF.Tanh(3f * MathF.Sin(Tau * phase)),
            };
            b[at + i] += v * env * Edges(i, len);
            env *= step;
        }
    }

    private enum Colour
    {
        Plain,
        // Only its fast changes: a hiss of ice rather than a rumble.
        Bright,
        // Only its slow changes: the roar of a flame or a blast.
        Dark,
    }

    private static void Noise(float[] b, float start, float seconds, float decay, float gain, Colour colour = Colour.Plain)
    {
        var at = (int)(start * SampleRate);
        var len = Math.Min((int)(seconds * SampleRate), b.Length - at);
        var env = gain;
        var step = MathF.Exp(-decay / SampleRate);
        var previous = 0f;
        for (var i = 0; i < len; i++)
        {
            var n = FixedNoise.At((uint)(at + i));
            float v;
            switch (colour)
            {
                case Colour.Bright:
                    v = n - previous;
                    previous = n;
                    break;
                case Colour.Dark:
                    // A one-pole low-pass, made up in level for what it takes away.
                    previous += (n - previous) * 0.08f;
                    v = previous * 3f;
                    break;
                default:
                    v = n;
                    break;
            }
            b[at + i] += v * env * Edges(i, len);
            env *= step;
        }
    }

    /// <summary>A struck bell: the note with a partial at an inharmonic 2.76 times it, which dies sooner.</summary>
    private static void Bell(float[] b, float start, float freq, float gain)
    {
        var rest = (b.Length / (float)SampleRate) - start;
        Tone(b, start, rest, freq, freq, Wave.Sine, 7f, gain);
        Tone(b, start, rest, freq * 2.76f, freq * 2.76f, Wave.Sine, 16f, gain * 0.35f);
    }

    private static float Edges(int i, int len) => MathF.Min(1f, MathF.Min(i / 40f, (len - i) / 200f));

    private static short[] ToPcm(float[] b)
    {
        var peak = 1e-6f;
        foreach (var v in b)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        var gain = Level / peak;
        var pcm = new short[b.Length];
        for (var i = 0; i < b.Length; i++)
        {
            pcm[i] = (short)(b[i] * gain * short.MaxValue);
        }
        return pcm;
    }
}
