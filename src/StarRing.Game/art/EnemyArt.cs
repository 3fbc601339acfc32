using System.Numerics;
using StarRing.Content;
using StarRing.Engine.Render;

namespace StarRing.Art;

/// <summary>
/// The enemies' pictures, all on one atlas so a thousand enemies draw as one batch: four frames and a white hit
/// silhouette for each of the eleven tiers, the ring tree, the parent body, the ice overlay, the HP bar and the
/// defeat pop. Tiers are painted one pixel per unit from their row in <see cref="EnemyTiers"/>, facing right (+x),
/// with a dark outline so they stay apart in a pile. Painted once and shared: started in the background at boot
/// (<see cref="StartPainting"/>), so the first battle rarely waits for it; a first use before it is done waits.
/// </summary>
public static class EnemyArt
{
    /// <summary>Frames of every tier's loop: rest, stretch, rest, squash.</summary>
    public const int FrameCount = 4;

    /// <summary>The parent body is painted at half size and drawn at this scale; it is too big to paint at full
    /// size beside the tiers on one atlas.</summary>
    public const float ParentScale = 2f;

    /// <summary>The radius of the ice overlay's shell in pixels; scale it to a tier's extent.</summary>
    public const float IceRadius = 60f;

    private const int AtlasWidth = 2048;
    private const int Pad = 2;

    private static readonly Lazy<Atlas> s_sheet = new(Paint, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Tier <paramref name="tier"/>'s animation (1 to 11), <see cref="FrameCount"/> frames.</summary>
    public static IReadOnlyList<Sprite> Frames(int tier) => Sheet.Tiers[tier - 1];

    /// <summary>Tier <paramref name="tier"/>'s silhouette in white, shown for a moment when it is hit.</summary>
    public static Sprite Flash(int tier) => Sheet.Flashes[tier - 1];

    /// <summary>The ring tree: a tall dark crystal cluster with violet glints on a black rock, 120 × 250 px; its
    /// base is 95 px below its centre.</summary>
    public static Sprite Tree => Sheet.Tree;

    public static Sprite TreeFlash => Sheet.TreeFlash;

    /// <summary>The parent body's three frames: a dark crimson dome under a crown of spikes, its three eyes and the
    /// maw on top glowing and dimming. 372 × 240 px, drawn at <see cref="ParentScale"/>.</summary>
    public static IReadOnlyList<Sprite> ParentFrames => Sheet.Parent;

    public static Sprite ParentFlash => Sheet.ParentFlash;

    /// <summary>A pale blue frost shell, translucent, <see cref="IceRadius"/> in radius.</summary>
    public static Sprite Ice => Sheet.Ice;

    /// <summary>A slim white rounded bar, nine-sliced: the HP bar's track and fill, tinted.</summary>
    public static Sprite HpBar => Sheet.HpBar;

    /// <summary>The defeat pop, white for tinting and drawn additively: a ring and sparks flying out and fading,
    /// ending on an empty frame so a finished pop shows nothing. 96 px.</summary>
    public static IReadOnlyList<Sprite> Pop => Sheet.Pop;

    private static Atlas Sheet => s_sheet.Value;

    /// <summary>Starts painting the sheet on the thread pool, if nothing has asked for it yet.</summary>
    public static void StartPainting() => Art.PaintAhead.Start(s_sheet);

    private sealed record Atlas(
        List<Sprite>[] Tiers,
        Sprite[] Flashes,
        Sprite Tree,
        Sprite TreeFlash,
        List<Sprite> Parent,
        Sprite ParentFlash,
        Sprite Ice,
        Sprite HpBar,
        List<Sprite> Pop);

    private static Atlas Paint()
    {
        // Paint every picture first, then shelf-pack them onto one atlas. The pictures are independent and the
        // sheet is most of what the first battle waits for, so they are painted side by side on the pool.
        var jobs = new List<(string name, Func<Texture> paint)>();
        foreach (var tier in EnemyTiers.All)
        {
            for (var k = 0; k < FrameCount; k++)
            {
                var frame = k;
                jobs.Add(($"enemy{tier.Number}-{k}", () => PaintTier(tier, frame, flash: false)));
            }
            jobs.Add(($"enemy{tier.Number}-flash", () => PaintTier(tier, 0, flash: true)));
        }
        jobs.Add(("tree", () => PaintTree(flash: false)));
        jobs.Add(("tree-flash", () => PaintTree(flash: true)));
        for (var k = 0; k < 3; k++)
        {
            var frame = k;
            jobs.Add(($"parent-{k}", () => PaintParent(frame, flash: false)));
        }
        jobs.Add(("parent-flash", () => PaintParent(0, flash: true)));
        jobs.Add(("ice", PaintIce));
        jobs.Add(("hpbar", PaintBar));
        for (var k = 0; k < 4; k++)
        {
            var frame = k;
            jobs.Add(($"pop-{k}", () => PaintPop(frame)));
        }
        jobs.Add(("pop-end", () => new Texture(2, 2, new byte[16])));
        var painted = new Texture[jobs.Count];
        Parallel.For(0, jobs.Count, i => painted[i] = jobs[i].paint());
        var cells = new List<(string name, Texture texture)>(jobs.Count);
        for (var i = 0; i < jobs.Count; i++)
        {
            cells.Add((jobs[i].name, painted[i]));
        }

        var places = new RectF[cells.Count];
        int x = 0, y = 0, row = 0;
        for (var i = 0; i < cells.Count; i++)
        {
            var t = cells[i].texture;
            if (x + t.Width > AtlasWidth)
            {
                x = 0;
                y += row + Pad;
                row = 0;
            }
            places[i] = new RectF(x, y, t.Width, t.Height);
            x += t.Width + Pad;
            row = Math.Max(row, t.Height);
        }
        var height = y + row;
        var pixels = new byte[AtlasWidth * height * 4];
        for (var i = 0; i < cells.Count; i++)
        {
            AtlasPacker.Blit(pixels, AtlasWidth, (int)places[i].X, (int)places[i].Y, cells[i].texture);
        }
        var atlas = new Texture(AtlasWidth, height, pixels);

        var n = 0;
        Sprite Next() => new(atlas, places[n], cells[n++].name);

        var tiers = new List<Sprite>[EnemyTiers.All.Count];
        var flashes = new Sprite[EnemyTiers.All.Count];
        for (var t = 0; t < tiers.Length; t++)
        {
            tiers[t] = [];
            for (var k = 0; k < FrameCount; k++)
            {
                tiers[t].Add(Next());
            }
            flashes[t] = Next();
        }
        var tree = Next();
        var treeFlash = Next();
        List<Sprite> parent = [Next(), Next(), Next()];
        var parentFlash = Next();
        var ice = Next();
        var bar = new Sprite(atlas, places[n], cells[n++].name) { Border = new Vector4(5f) };
        List<Sprite> pop = [Next(), Next(), Next(), Next(), Next()];
        return new Atlas(tiers, flashes, tree, treeFlash, parent, parentFlash, ice, bar, pop);
    }

    // ---- the tiers ----

    /// <summary>Pixels each way that a tier's cell needs: the extent with room for the stretch frame.</summary>
    private static int CellSize(EnemyTiers.Tier tier)
    {
        var reach = tier.Radius * (tier.Feet ? 1.3f : 1f + (tier.SpikeLength * 1.12f)) * 1.08f;
        return (int)MathF.Ceiling(2f * (reach + 5f));
    }

    private static Texture PaintTier(EnemyTiers.Tier tier, int frame, bool flash)
    {
        var size = CellSize(tier);
        var r = tier.Radius;
        // One loop of the animation: 0 rest, 1 stretched up, 2 rest, 3 squashed.
        var s = MathF.Sin(frame * MathF.PI / 2f);
        var shape = new Silhouette(tier, s, frame);
        var painter = new Painter(size, size);
        var ink = Shade(tier.Body, 0.22f);
        if (flash)
        {
            return painter.Shape(Color.White, p => shape.Distance(p) - 3f).ToTexture();
        }
        var light = Mix(tier.Body, Color.White, 0.45f);
        var eyeWhite = tier.Number >= 6 ? Color.FromHex("#FFF2B0") : Color.FromHex("#F2F6FF");
        var eyeY = 0.2f * r * (1f - (0.07f * s));
        var eye1 = new Vector2(0.16f * r, eyeY + (0.03f * r));
        var eye2 = new Vector2(0.56f * r, eyeY);
        var eyeR = 0.19f * r;
        painter
            .Shape(ink, p => shape.Distance(p) - 3f)
            .Shape(tier.Body, p => shape.Distance(p))
            // Lit from the upper left, shaded underneath: it reads as round, not as a flat sticker.
            .Layer(Shade(tier.Body, 0.7f), p => Sdf.Cover(shape.Distance(p)) * Math.Clamp(-p.Y / r, 0f, 1f) * 0.8f)
            .Layer(light, p => Sdf.Cover(shape.Distance(p)) * Sdf.Falloff((p - new Vector2(-0.3f * r, 0.35f * r)).Length() / (0.6f * r)) * 0.8f)
            .Shape(ink, p => MathF.Min(Sdf.Circle(p - eye1, eyeR + 1.5f), Sdf.Circle(p - eye2, eyeR + 1.5f)))
            .Shape(eyeWhite, p => MathF.Min(Sdf.Circle(p - eye1, eyeR), Sdf.Circle(p - eye2, eyeR)))
            .Shape(ink, p => MathF.Min(
                Sdf.Circle(p - eye1 - new Vector2(0.07f * r, -0.02f * r), eyeR * 0.5f),
                Sdf.Circle(p - eye2 - new Vector2(0.07f * r, -0.02f * r), eyeR * 0.5f)));
        if (tier.Number >= 6)
        {
            // Hot tiers frown: a brow slanting down towards the front over each eye.
            var w = 0.09f * r;
            painter.Shape(ink, p => MathF.Min(
                Sdf.Segment(p, eye1 + new Vector2(-0.2f * r, 0.3f * r), eye1 + new Vector2(0.18f * r, 0.16f * r), w),
                Sdf.Segment(p, eye2 + new Vector2(-0.18f * r, 0.3f * r), eye2 + new Vector2(0.2f * r, 0.14f * r), w)));
        }
        return painter.ToTexture();
    }

    /// <summary>A tier's outline in one frame of its loop: a blob that squashes and stretches, with feet that step
    /// or a crown of spikes that pulses and sways.</summary>
    private sealed class Silhouette(EnemyTiers.Tier tier, float s, int frame)
    {
        private readonly float _sx = 1f + ((tier.Spikes == 0 ? 0.08f : 0.03f) * s);
        private readonly float _sy = 1f - ((tier.Spikes == 0 ? 0.08f : 0.03f) * s);
        private readonly float _spike = tier.SpikeLength * (1f + (0.12f * s));
        private readonly float _sway = 4f * s * MathF.PI / 180f;

        public float Distance(Vector2 p)
        {
            var r = tier.Radius;
            var q = new Vector2(p.X / _sx, p.Y / _sy);
            var d = Sdf.Circle(q, r);
            if (tier.Feet)
            {
                // Step: the back foot lifts in frame 1, the front one in frame 3.
                var lift1 = frame == 1 ? 0.18f * r : 0f;
                var lift2 = frame == 3 ? 0.18f * r : 0f;
                var foot = new Vector2(0.34f * r, 0.2f * r);
                d = MathF.Min(d, Sdf.RoundedBox(p - new Vector2(-0.45f * r, (-0.95f * r) + lift1), foot, 0.18f * r));
                d = MathF.Min(d, Sdf.RoundedBox(p - new Vector2(0.45f * r, (-0.95f * r) + lift2), foot, 0.18f * r));
            }
            if (tier.Spikes > 0)
            {
                var (sin, cos) = MathF.SinCos(_sway + (MathF.PI / 2f));
                var turned = new Vector2((q.X * cos) + (q.Y * sin), (-q.X * sin) + (q.Y * cos));
                var f = Sdf.Repeat(turned, tier.Spikes);
                d = MathF.Min(d, Spike(f, r * 0.8f, r * (1f + _spike), r * MathF.Sin(MathF.PI / tier.Spikes) * 0.85f));
            }
            return d;
        }

        /// <summary>A wedge along +x from a base at <paramref name="from"/> of half width <paramref name="half"/> to a
        /// point at <paramref name="to"/>.</summary>
        private static float Spike(Vector2 q, float from, float to, float half)
        {
            var n = Vector2.Normalize(new Vector2(half, to - from));
            var edge = Vector2.Dot(new Vector2(q.X - to, MathF.Abs(q.Y)), n);
            return MathF.Max(edge, from - q.X - half);
        }
    }

    // ---- the tree, the parent body and the small parts ----

    private static Texture PaintTree(bool flash)
    {
        // Three shards on a rock: one tall in the middle, two shorter leaning out.
        static float Shards(Vector2 p) => MathF.Min(
            Shard(p, new Vector2(0f, 10f), new Vector2(24f, 105f), 0f),
            MathF.Min(Shard(p, new Vector2(-26f, -30f), new Vector2(15f, 62f), 0.35f),
                Shard(p, new Vector2(27f, -40f), new Vector2(13f, 52f), -0.3f)));
        static float Rock(Vector2 p) => Sdf.RoundedBox(p - new Vector2(0f, -100f), new Vector2(52f, 18f), 16f);
        var painter = new Painter(120, 250);
        if (flash)
        {
            return painter.Shape(Color.White, p => MathF.Min(Shards(p), Rock(p)) - 3f).ToTexture();
        }
        var rim = Color.FromHex("#8C5CFF");
        return painter
            .Layer(rim.WithAlpha(0.35f), p => Sdf.Falloff(MathF.Max(0f, Shards(p)) / 9f))
            .Shape(Color.FromHex("#07040D"), p => MathF.Min(Shards(p), Rock(p)) - 2.5f)
            .Shape(Color.FromHex("#1B1230"), Shards)
            // Each shard's left face catches the violet light; a bright seam runs up its ridge.
            .Layer(Color.FromHex("#3B2466"), p => Sdf.Cover(Shards(p)) * (p.X < (0.2f * p.Y) - 10f ? 0.9f : 0f))
            .Layer(rim, p => Sdf.Cover(Shards(p)) * Sdf.Falloff(MathF.Abs(p.X - (p.Y * 0.02f)) / 2.5f) * Math.Clamp((p.Y + 60f) / 150f, 0f, 1f))
            .Shape(Color.FromHex("#120E17"), Rock)
            .Layer(Color.FromHex("#2A2433"), p => Sdf.Cover(Rock(p)) * Math.Clamp((p.Y + 95f) / 12f, 0f, 1f))
            .ToTexture();
    }

    /// <summary>A rhombus at <paramref name="at"/> with half sizes <paramref name="half"/>, leaning by
    /// <paramref name="lean"/> radians.</summary>
    private static float Shard(Vector2 p, Vector2 at, Vector2 half, float lean)
    {
        var (sin, cos) = MathF.SinCos(lean);
        var d = p - at;
        var q = Vector2.Abs(new Vector2((d.X * cos) + (d.Y * sin), (-d.X * sin) + (d.Y * cos)));
        var h = Math.Clamp(((half.X * (half.X - (2f * q.X))) - (half.Y * (half.Y - (2f * q.Y)))) / Vector2.Dot(half, half), -1f, 1f);
        var e = (q - (0.5f * half * new Vector2(1f - h, 1f + h))).Length();
        return MathF.CopySign(e, (q.X * half.Y) + (q.Y * half.X) - (half.X * half.Y));
    }

    private static Texture PaintParent(int frame, bool flash)
    {
        var glow = frame switch { 0 => 0.75f, 1 => 1f, _ => 0.55f };
        var spike = 1f + (0.08f * (frame - 1));
        float Dome(Vector2 p)
        {
            var body = MathF.Max(Ellipse(p - new Vector2(0f, -40f), 150f, 125f), -p.Y - 95f);
            var crown = Sdf.Repeat(p - new Vector2(0f, -40f), 22);
            var tip = 125f + (26f * spike);
            var n = Vector2.Normalize(new Vector2(13f, tip - 112f));
            var spikes = MathF.Max(Vector2.Dot(new Vector2(crown.X - tip, MathF.Abs(crown.Y)), n), 100f - crown.X);
            return MathF.Min(body, MathF.Max(spikes, -p.Y - 60f));
        }
        var painter = new Painter(372, 240);
        if (flash)
        {
            return painter.Shape(Color.White, p => Dome(p) - 3f).ToTexture();
        }
        var hot = Color.FromHex("#FF2E4D");
        var eyes = new[] { new Vector2(-62f, 10f), new Vector2(0f, 30f), new Vector2(62f, 10f) };
        float Eyes(Vector2 p)
        {
            var d = float.MaxValue;
            foreach (var e in eyes)
            {
                d = MathF.Min(d, Ellipse(p - e, 17f, 10f));
            }
            return d;
        }
        return painter
            .Layer(hot.WithAlpha(0.45f * glow), p => Sdf.Falloff(MathF.Max(0f, Dome(p)) / 14f))
            .Shape(Color.FromHex("#12020A"), p => Dome(p) - 3f)
            .Shape(Color.FromHex("#5A0A2C"), Dome)
            .Layer(Color.FromHex("#8E1845"), p => Sdf.Cover(Dome(p)) * Sdf.Falloff((p - new Vector2(-40f, 40f)).Length() / 110f))
            .Layer(Color.FromHex("#1E0410"), p => Sdf.Cover(Dome(p)) * Math.Clamp((-p.Y - 30f) / 60f, 0f, 1f))
            // The maw on top, where what it spawns comes out.
            .Shape(Color.FromHex("#12020A"), p => Ellipse(p - new Vector2(0f, 70f), 44f, 9f))
            .Layer(Color.FromHex("#FFB347"), p => glow * Sdf.Falloff(Ellipse(p - new Vector2(0f, 70f), 40f, 6f) / 8f))
            .Layer(hot.WithAlpha(0.6f * glow), p => Sdf.Falloff(MathF.Max(0f, Eyes(p)) / 12f))
            .Shape(Color.FromHex("#12020A"), p => Eyes(p) - 2.5f)
            .Shape(Mix(hot, Color.FromHex("#FFE08A"), glow * 0.6f), Eyes)
            .Shape(Color.FromHex("#12020A"), p =>
            {
                var d = float.MaxValue;
                foreach (var e in eyes)
                {
                    d = MathF.Min(d, Sdf.RoundedBox(p - e, new Vector2(2.5f, 8f), 2f));
                }
                return d;
            })
            .ToTexture();
    }

    private static Texture PaintIce() => new Painter(128, 128)
        .Layer(Color.FromHex("#BFE9FF").WithAlpha(0.35f), p => Sdf.Cover(Frost(p)))
        .Layer(Color.FromHex("#E8F8FF").WithAlpha(0.8f), p => Sdf.Falloff(MathF.Abs(Frost(p)) / 2.5f))
        .Layer(Color.White.WithAlpha(0.7f), p => Sdf.Cover(Sdf.Segment(p, new Vector2(-30f, 10f), new Vector2(-12f, 34f), 3f)))
        .Layer(Color.White.WithAlpha(0.5f), p => Sdf.Cover(Sdf.Segment(p, new Vector2(12f, -30f), new Vector2(30f, -14f), 2.5f)))
        .ToTexture();

    /// <summary>The frost shell: a disc with six short crystal points.</summary>
    private static float Frost(Vector2 p)
    {
        var f = Sdf.Repeat(p, 6);
        var n = Vector2.Normalize(new Vector2(9f, 10f));
        var point = MathF.Max(Vector2.Dot(new Vector2(f.X - IceRadius, MathF.Abs(f.Y)), n), 44f - f.X);
        return MathF.Min(Sdf.Circle(p, IceRadius - 8f), point);
    }

    private static Texture PaintBar() => new Painter(24, 12)
        .Shape(Color.White, p => Sdf.RoundedBox(p, new Vector2(11f, 5f), 4.5f))
        .ToTexture();

    private static Texture PaintPop(int k)
    {
        var t = (k + 1) / 4f;
        var fade = 1f - (0.22f * k);
        return new Painter(96, 96)
            .Layer(Color.White.WithAlpha(fade * 0.5f), p => Sdf.Falloff(p.Length() / (48f * (1f - t) + 8f)) * (1f - t))
            .Layer(Color.White.WithAlpha(fade), p => Sdf.Falloff(MathF.Abs(p.Length() - (12f + (30f * t))) / (5f - (3f * t))))
            .Layer(Color.White.WithAlpha(fade), p =>
            {
                var f = Sdf.Repeat(p, 8);
                var from = 10f + (32f * t);
                return Sdf.Cover(Sdf.Segment(f, new Vector2(from, 0f), new Vector2(from + 8f - (4f * t), 0f), 4f - (2f * t)));
            })
            .ToTexture();
    }

    // ---- helpers ----

    /// <summary>A filled ellipse with half axes <paramref name="a"/> and <paramref name="b"/>, close to a true
    /// distance near its edge, which is all the antialiasing needs.</summary>
    private static float Ellipse(Vector2 p, float a, float b)
    {
        var k0 = new Vector2(p.X / a, p.Y / b).Length();
        var k1 = new Vector2(p.X / (a * a), p.Y / (b * b)).Length();
        return k1 > 1e-6f ? k0 * (k0 - 1f) / k1 : -MathF.Min(a, b);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
