namespace StarRing.Raylib.Tests;

public sealed class DistanceFieldAtlasTests
{
    private const int S = DistanceFieldAtlas.Spread;

    [Fact]
    public void A_texel_holds_its_distance_from_the_glyphs_edge_inside_and_out()
    {
        // One solid 10 × 10 glyph at (3, 2) of a 16 × 16 coverage image.
        var source = new byte[16 * 16];
        for (var row = 2; row < 12; row++)
        {
            source.AsSpan((row * 16) + 3, 10).Fill(255);
        }

        var atlas = DistanceFieldAtlas.Build(source, 16, [3], [2], [10], [10]);

        Assert.Equal(10 + (2 * S), atlas.GlyphWidth[0]);
        Assert.Equal(10 + (2 * S), atlas.GlyphHeight[0]);
        float At(int col, int row) => DistanceFieldAtlas.Distance(atlas.Pixels[((atlas.Y[0] + row) * atlas.Width) + atlas.X[0] + col]);
        var middle = S + 5;
        // Along the middle row: the edge half-way between the last covered texel and the first bare one.
        Assert.Equal(0.5f, At(S, middle), 0.1f);
        Assert.Equal(-0.5f, At(S - 1, middle), 0.1f);
        Assert.Equal(-4.5f, At(S - 5, middle), 0.1f);
        Assert.Equal(4.5f, At(S + 4, middle), 0.1f);
        // Off a corner the distance is Euclidean, not along the axes (2.5 √2 to the corner; measured from the
        // nearest edge texel it comes out a little rounder).
        Assert.Equal(2.5f * MathF.Sqrt(2), -At(S - 3, S - 3), 0.6f);
        // The margin's far rim, and the atlas outside every glyph, read as far outside.
        Assert.Equal(0.5f - S, At(0, middle), 0.1f);
        Assert.Equal(0, atlas.Pixels[^1]);
    }

    [Fact]
    public void An_edge_inside_a_partly_covered_texel_is_placed_by_its_coverage()
    {
        // Eight covered columns and a ninth a quarter covered, twelve rows high: the right edge lies at 7.75,
        // not on a whole texel.
        var source = new byte[9 * 12];
        for (var row = 0; row < 12; row++)
        {
            source.AsSpan(row * 9, 8).Fill(255);
            source[(row * 9) + 8] = 64;
        }

        var atlas = DistanceFieldAtlas.Build(source, 9, [0], [0], [9], [12]);

        float At(int col) => DistanceFieldAtlas.Distance(atlas.Pixels[((atlas.Y[0] + S + 6) * atlas.Width) + atlas.X[0] + S + col]);
        Assert.Equal(2.75f, At(5), 0.1f);
        Assert.Equal(-0.25f, At(8), 0.1f);
        Assert.Equal(-3.25f, At(11), 0.1f);
    }

    [Fact]
    public void Glyphs_are_packed_apart_inside_the_atlas_and_empty_ones_take_no_room()
    {
        var widths = new[] { 30, 0, 5, 60, 12, 12, 40 };
        var heights = new[] { 50, 0, 70, 8, 12, 33, 40 };
        var zeros = new int[widths.Length];

        var atlas = DistanceFieldAtlas.Build(new byte[100 * 100], 100, zeros, zeros, widths, heights);

        Assert.Equal(0, atlas.GlyphWidth[1]);
        Assert.True(int.IsPow2(atlas.Width) && int.IsPow2(atlas.Height));
        for (var i = 0; i < widths.Length; i++)
        {
            if (widths[i] == 0)
            {
                continue;
            }
            Assert.InRange(atlas.X[i], 1, atlas.Width - atlas.GlyphWidth[i] - 1);
            Assert.InRange(atlas.Y[i], 1, atlas.Height - atlas.GlyphHeight[i] - 1);
            for (var j = i + 1; j < widths.Length; j++)
            {
                if (widths[j] == 0)
                {
                    continue;
                }
                // At least a texel between any two, so sampling never reaches a neighbour.
                var apart = atlas.X[i] + atlas.GlyphWidth[i] < atlas.X[j] || atlas.X[j] + atlas.GlyphWidth[j] < atlas.X[i]
                    || atlas.Y[i] + atlas.GlyphHeight[i] < atlas.Y[j] || atlas.Y[j] + atlas.GlyphHeight[j] < atlas.Y[i];
                Assert.True(apart, $"glyphs {i} and {j} touch");
            }
        }
    }

    [Fact]
    public void The_mip_chain_halves_down_to_one_texel_each_level_the_mean_of_the_one_before()
    {
        // One bright glyph in a 128 × 128 atlas: every level keeps the same mean, so the last texel is the mean of all.
        var widths = new[] { 40 };
        var heights = new[] { 90 };
        var source = new byte[40 * 90];
        source.AsSpan().Fill(255);
        var atlas = DistanceFieldAtlas.Build(source, 40, [0], [0], widths, heights);
        Assert.Equal((128, 128), (atlas.Width, atlas.Height));

        var chain = atlas.WithMipLevels(out var levels);

        Assert.Equal(8, levels);
        Assert.Equal(16384 + 4096 + 1024 + 256 + 64 + 16 + 4 + 1, chain.Length);
        Assert.Equal(atlas.Pixels, chain.AsSpan(0, 16384).ToArray());
        var mean = atlas.Pixels.Average(b => (double)b);
        Assert.Equal(mean, chain[^1], 2.0);
        Assert.Equal((chain[^5] + chain[^4] + chain[^3] + chain[^2] + 2) / 4, chain[^1]);
    }
}
