using StarRing.Art;
using StarRing.Engine.Audio;
using StarRing.Engine.Scene;

namespace StarRing.Audio;

/// <summary>
/// "Music/BaseMusic", the battle's loop: 48 bars at 128 beats a minute (exactly 90 s) in A minor over
/// Am – F – C – G, synthesised here rather than shipped as a file. Four sections keep a long battle from feeling
/// like one bar on repeat — an intro of kick, bass and pad; the groove with snare, hats and a sixteenth-note
/// arpeggio; the same with a lead on top; a breakdown that thins the drums and builds back into the intro. The kick
/// ducks the other voices on every beat, which gives the driving pulse. Notes that ring past the end are folded
/// back onto the start, so the loop has no seam.
/// </summary>
public static class BattleMusic
{
    public const string Path = "Music/BaseMusic";

    /// <summary>Enough for a bass, a pad and drums, at a quarter of a CD's data.</summary>
    public const int SampleRate = 22050;

    public const int Bpm = 128;

    public const int Bars = 48;

    private const float Peak = 0.8f;

    private static readonly int[][] Chords = [[57, 60, 64], [53, 57, 60], [60, 64, 67], [55, 59, 62]];
    private static readonly int[] Roots = [45, 41, 48, 43];

    // The lead's eighth notes as chord-tone indices (3 and up climb an octave); -1 rests.
    private static readonly int[] LeadA = [2, -1, 1, 2, 3, -1, 2, -1];
    private static readonly int[] LeadB = [0, -1, 0, 1, 2, 1, 0, -1];

    // The samples never change, so one synthesis serves every game the process starts (the test host starts many).
    private static readonly Lazy<AudioClip> s_made = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Registers the loop; it is synthesised the first time it is loaded, unless
    /// <see cref="StartMaking"/> has made it already.</summary>
    public static void RegisterAll() => Resources.RegisterLazy(Path, () => s_made.Value);

    /// <summary>Starts synthesising the loop on the thread pool, if nothing has asked for it yet.</summary>
    public static void StartMaking() => PaintAhead.Start(s_made);

    public static AudioClip Make()
    {
        var beat = 60.0 * SampleRate / Bpm;
        var length = (int)Math.Round(beat * 4 * Bars);
        var drums = new float[length];
        var music = new float[length];
        var song = new Song(drums, music, beat / 4);

        for (var bar = 0; bar < Bars; bar++)
        {
            var section = (bar / 8) switch
            {
                0 => Section.Intro,
                1 or 2 => Section.Groove,
                3 or 4 => Section.Lead,
                _ => Section.Breakdown,
            };
            song.Bar(bar, section);
        }

        Duck(music, beat);
        return new AudioClip("BaseMusic", Master(drums, music), SampleRate);
    }

    /// <summary>Pulls the melodic voices down under each kick and lets them swell back before the next.</summary>
    private static void Duck(float[] music, double beat)
    {
        var span = (int)beat;
        var curve = new float[span];
        for (var i = 0; i < span; i++)
        {
            curve[i] = 1f - (0.55f * MathF.Exp(-i / (float)SampleRate * 9f));
        }
        var beats = (int)Math.Round(music.Length / beat);
        for (var b = 0; b < beats; b++)
        {
            var at = (int)(b * beat);
            var end = Math.Min(music.Length, at + span);
            for (var i = at; i < end; i++)
            {
                music[i] *= curve[i - at];
            }
        }
    }

    private static short[] Master(float[] drums, float[] music)
    {
        var peak = 1e-6f;
        for (var i = 0; i < drums.Length; i++)
        {
            drums[i] += music[i];
            peak = MathF.Max(peak, MathF.Abs(drums[i]));
        }
        var gain = Peak / peak;
        var samples = new short[drums.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(drums[i] * gain * short.MaxValue);
        }
        return samples;
    }

    private enum Section
    {
        Intro,
        Groove,
        Lead,
        Breakdown,
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private sealed class Song(float[] drums, float[] music, double step)
    {
        private const float Tau = MathF.PI * 2f;
        private readonly int _n = drums.Length;

        public void Bar(int bar, Section section)
        {
            var chord = bar % 4;
            var first = bar * 16;
            var lastOfSection = bar % 8 == 7;

            for (var s = 0; s < 16; s++)
            {
                var at = At(first + s);
                var onBeat = s % 4 == 0;
                var breakdown = section == Section.Breakdown;

                if (onBeat && (!breakdown || s % 8 == 0 || bar == Bars - 1))
                {
                    Kick(at);
                }
                if (section is Section.Groove or Section.Lead && (s == 4 || s == 12))
                {
                    Snare(at, 1f);
                }
                if (breakdown && bar == Bars - 1 && s >= 8)
                {
                    // A roll that climbs back into the intro at the loop's start.
                    Snare(at, 0.35f + (0.05f * (s - 8)));
                }
                if (section == Section.Intro ? s % 2 == 0 : !breakdown)
                {
                    Hat(at, section == Section.Lead && s % 4 == 2);
                }
                if (!breakdown && s % 2 == 0)
                {
                    var note = Roots[chord] + (s % 4 == 2 ? 12 : 0);
                    Bass(at, Midi(note), (int)(step * 1.7));
                }
                if (section != Section.Intro)
                {
                    var tone = Chords[chord][s % 3] + (s % 8 >= 4 ? 12 : 0);
                    Arp(at, Midi(tone), breakdown ? 0.11f : 0.07f);
                }
                if (section == Section.Lead && s % 2 == 0)
                {
                    var pattern = bar % 2 == 0 ? LeadA : LeadB;
                    var degree = pattern[s / 2];
                    if (degree >= 0)
                    {
                        var note = Chords[chord][degree % 3] + 12 + (degree >= 3 ? 12 : 0);
                        Lead(at, Midi(note), (int)(step * 1.8));
                    }
                }
            }

            if (section is Section.Intro or Section.Breakdown || lastOfSection)
            {
                Pad(At(first), (int)(step * 16), chord, section == Section.Breakdown ? 0.07f : 0.05f);
            }
        }

        private int At(int sixteenth) => (int)(sixteenth * step);

        private void Add(float[] bus, int at, int i, float v)
        {
            var k = at + i;
            bus[k < _n ? k : k - _n] += v;
        }

        /// <summary>The factor that makes a level fall as e^(−rate·t) when multiplied in once a sample.</summary>
        private static float Decay(float rate) => MathF.Exp(-rate / SampleRate);

        private void Kick(int at)
        {
            var len = (int)(0.32f * SampleRate);
            var phase = 0f;
            var sweep = 1f;
            var env = 0.95f;
            var sweepStep = Decay(28f);
            var envStep = Decay(8f);
            for (var i = 0; i < len; i++)
            {
                phase += Tau * (44f + (120f * sweep)) / SampleRate;
                var click = i < 40 ? FixedNoise.At((uint)i) * 0.15f * (1f - (i / 40f)) : 0f;
                Add(drums, at, i, (MathF.Sin(phase) * env) + click);
                sweep *= sweepStep;
                env *= envStep;
            }
        }

        private void Snare(int at, float gain)
        {
            var len = (int)(0.2f * SampleRate);
            var low = 0f;
            var rattle = 0.45f * gain;
            var body = 0.3f * gain;
            var rattleStep = Decay(20f);
            var bodyStep = Decay(30f);
            for (var i = 0; i < len; i++)
            {
                var n = FixedNoise.At((uint)(at + i) ^ 0x5A5Au);
                // The low part of the noise is dulled away so the crack sits above the bass.
                low += (n - low) * 0.25f;
                var tone = MathF.Sin(Tau * 185f * i / SampleRate);
                Add(drums, at, i, ((n - low) * rattle) + (tone * body));
                rattle *= rattleStep;
                body *= bodyStep;
            }
        }

        private void Hat(int at, bool open)
        {
            var len = (int)((open ? 0.16f : 0.05f) * SampleRate);
            var step = Decay(open ? 20f : 80f);
            var env = 0.07f;
            var previous = 0f;
            for (var i = 0; i < len; i++)
            {
                var n = FixedNoise.At((uint)(at + i) ^ 0xA5A5A5u);
                Add(drums, at, i, (n - previous) * env);
                previous = n;
                env *= step;
            }
        }

        private void Bass(int at, float freq, int len)
        {
            var phase = 0f;
            var filtered = 0f;
            var bite = 0.3f;
            var env = 0.42f;
            var biteStep = Decay(18f);
            var envStep = Decay(6f);
            for (var i = 0; i < len; i++)
            {
                phase += freq / SampleRate;
                phase -= MathF.Floor(phase);
                var saw = (2f * phase) - 1f;
                // The filter closes over the note: a bright bite, then a round tail.
                filtered += (saw - filtered) * (0.05f + bite);
                Add(music, at, i, filtered * env * MathF.Min(1f, i / 60f));
                bite *= biteStep;
                env *= envStep;
            }
        }

        private void Arp(int at, float freq, float gain)
        {
            var len = (int)(step * 1.4);
            var env = gain;
            var envStep = Decay(16f);
            for (var i = 0; i < len; i++)
            {
                // The third and fifth harmonics from the fundamental's sine alone: a hollow, reedy tone.
                var s = MathF.Sin(Tau * freq * i / SampleRate);
                var s2 = s * s;
                var s3 = (3f * s) - (4f * s * s2);
                var s5 = s * (5f - (20f * s2) + (16f * s2 * s2));
                var tone = s + (0.3f * s3) + (0.12f * s5);
                Add(music, at, i, tone * env * MathF.Min(1f, i / 30f));
                env *= envStep;
            }
        }

        private void Lead(int at, float freq, int len)
        {
            for (var i = 0; i < len; i++)
            {
                var t = i / (float)SampleRate;
                var vibrato = 1f + (0.004f * MathF.Sin(Tau * 5.5f * t));
                var p = freq * vibrato * t;
                var tri = (4f * MathF.Abs(p - MathF.Floor(p + 0.5f))) - 1f;
                var env = MathF.Min(1f, i / 120f) * MathF.Min(1f, (len - i) / 400f);
                Add(music, at, i, tri * env * 0.16f);
            }
        }

        private void Pad(int at, int len, int chord, float gain)
        {
            var notes = Chords[chord];
            Span<float> phases = stackalloc float[6];
            Span<float> rates = stackalloc float[6];
            for (var v = 0; v < 6; v++)
            {
                // Two slightly detuned saws per chord tone, a fifth of a semitone apart, for width.
                rates[v] = Midi(notes[v / 2] - 12) * (v % 2 == 0 ? 0.997f : 1.003f) / SampleRate;
            }
            var filtered = 0f;
            for (var i = 0; i < len; i++)
            {
                var sum = 0f;
                for (var v = 0; v < 6; v++)
                {
                    var p = phases[v] + rates[v];
                    p -= MathF.Floor(p);
                    phases[v] = p;
                    sum += (2f * p) - 1f;
                }
                filtered += (sum - filtered) * 0.06f;
                var env = MathF.Min(1f, i / (0.25f * SampleRate)) * MathF.Min(1f, (len - i) / (0.1f * SampleRate));
                Add(music, at, i, filtered * env * gain);
            }
        }
    }
}
