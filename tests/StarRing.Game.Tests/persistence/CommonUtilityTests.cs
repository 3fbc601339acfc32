/*
 * Exercises the helpers of Common that shuffle lists, space out text, decode a PNG from the asset
 * folder and bind a registered picture to an Image. The decoding tests pass bytes to WithAsset,
 * which writes them as DottedLine.png into a temporary asset folder and points Storage at it while
 * the loader runs. Expected pixels are computed from a formula or read off the palette, so decoder
 * output is compared with known colours.
 */
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Persistence;

namespace StarRing.Game.Tests.Persistence;

public sealed class CommonUtilityTests : SaveFolderTest
{
    // 6 × 5 RGBA, one row per PNG filter (none, sub, up, average, Paeth); pixel (x, y) is
    // (40x, 50y, 20(x + y), 255 − 10x). Written by an encoder of its own, outside this code base.
    private const string RgbaPng =
        "iVBORw0KGgoAAAANSUhEUgAAAAYAAAAFCAYAAABmWJ3mAAAAQElEQVR42mNgYGD4r8Eg8jWAQeN1BYPNwwUMAddPMKScZWQwEgFJfEPHTEAJBmyY" +
        "mSFFo0FEUuQ3OmYBq2DAxADDkhm4S2ibYgAAAABJRU5ErkJggg==";

    // 5 × 2, 2-bit palette (10,20,30 / 200,0,0 / 0,200,0 / 0,0,200), index 0 fully and index 1 half transparent;
    // rows 0 1 2 3 1 and 3 2 1 0 2.
    private const string PalettePng =
        "iVBORw0KGgoAAAANSUhEUgAAAAUAAAACAgMAAADtBP7OAAAADFBMVEUKFB7IAAAAyAAAAMi3U5EtAAAAAnRSTlMAgJsrThgAAAAOSURBVHjaY5B2YDrp" +
        "AAADZQFn8B8uywAAAABJRU5ErkJggg==";

    [Theory]
    [InlineData("a b", "b a")]
    [InlineData("a", "a")]
    [InlineData("", "")]
    public void Shuffling_two_reverses_them_and_fewer_stay_as_they_are(string items, string expected)
    {
        // The same items are shuffled as strings and as ints, to cover a reference type and a
        // value type. ListRandom works in place and returns the list it was given, hence the Same
        // checks.
        var texts = items.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        var numbers = texts.Select(t => (int)t[0]).ToList();

        Assert.Same(texts, Common.ListRandom(texts));
        Assert.Same(numbers, Common.ListRandom(numbers));

        Assert.Equal(expected, string.Join(' ', texts));
        Assert.Equal(expected, string.Join(' ', numbers.Select(n => (char)n)));
    }

    [Fact]
    public void Shuffling_keeps_every_element()
    {
        var list = Enumerable.Range(0, 50).ToList();

        Common.ListRandom(list);

        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), list);
    }

    /// <summary>
    /// The last row has an emoji with a skin tone and an e with a combining accent. Both are
    /// several chars long but count as one character, so no spaces may split them.
    /// </summary>
    [Theory]
    [InlineData("ab", "a  b  ")]
    [InlineData("", "")]
    [InlineData("金👍🏽e\u0301", "金  👍🏽  e\u0301  ")]
    public void Spacing_puts_two_spaces_after_every_character(string text, string expected) =>
        Assert.Equal(expected, Common.TextSpacing(text));

    [Fact]
    public void The_dotted_line_decodes_from_the_asset_folder()
    {
        var texture = WithAsset(Convert.FromBase64String(RgbaPng), Common.LoadTextureByIO)!;

        Assert.Equal((6, 5), (texture.Width, texture.Height));
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 6; x++)
            {
                // Four bytes per pixel, rows from the top: pixel (2, 1) starts at (1 * 6 + 2) * 4
                // = 32 and must hold 80, 50, 60, 235.
                var at = ((y * 6) + x) * 4;
                Assert.Equal([(byte)(40 * x), (byte)(50 * y), (byte)(20 * (x + y)), (byte)(255 - (10 * x))], texture.Pixels![at..(at + 4)]);
            }
        }
    }

    [Fact]
    public void Packed_palette_pixels_take_their_colour_and_transparency()
    {
        var texture = WithAsset(Convert.FromBase64String(PalettePng), Common.LoadTextureByIO)!;

        Assert.Equal((5, 2), (texture.Width, texture.Height));
        // Indices 0, 1, 2 open the first row, giving alpha 0, 128 and 255; index 2 has no
        // transparency entry and is therefore opaque.
        Assert.Equal([10, 20, 30, 0, 200, 0, 0, 128, 0, 200, 0, 255], texture.Pixels![..12]);
        // Pixel 5 is the first of the second row. Five 2-bit pixels fill only ten bits, so a
        // decoder that did not skip the padding to the next byte would go wrong here.
        Assert.Equal([0, 0, 200, 255], texture.Pixels![(5 * 4)..(6 * 4)]);
        Assert.Equal([10, 20, 30, 0], texture.Pixels![(8 * 4)..(9 * 4)]);
    }

    [Fact]
    [ExpectErrors("^Cannot read Images/")]
    public void A_damaged_or_missing_picture_gives_none()
    {
        var png = Convert.FromBase64String(RgbaPng);
        var flipped = (byte[])png.Clone();
        // Byte 60 lies inside the compressed pixel data, so the picture keeps a valid header and
        // size while its data no longer matches the checksum.
        flipped[60] ^= 0x10;

        // Cutting 20 bytes removes the end chunk, the checksum of the data chunk and the last four
        // bytes of its data.
        Assert.Null(WithAsset(png[..^20], Common.LoadTextureByIO));
        Assert.Null(WithAsset(flipped, Common.LoadTextureByIO));
        Assert.Null(WithAsset("not a picture"u8.ToArray(), Common.LoadTextureByIO));
        Assert.Null(WithAsset(null, Common.LoadTextureByIO));
        Assert.Contains(LogAt(LogLevel.Error), e => e.Message.Contains("DottedLine.png", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bound_picture_shows_and_a_missing_one_switches_the_image_off()
    {
        var texture = new Texture(2, 2, new byte[16]);
        Resources.Register("Image/Material/Dot", texture);
        var image = new SceneObject("Icon").AddComponent<Image>();

        Common.ImageBind("Image/Material/Dot", image);

        Assert.Same(texture, image.Sprite!.Texture);
        Assert.True(image.Enabled);

        // Binding a path with nothing registered must clear the sprite set above and disable the
        // image, so the old picture does not linger.
        Common.ImageBind("Image/Material/Nothing", image);

        Assert.Null(image.Sprite);
        Assert.False(image.Enabled);
    }

    private T WithAsset<T>(byte[]? png, Func<T> load)
    {
        var assets = Path.Combine(DataDir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Images"));
        var file = Path.Combine(assets, "Images", "DottedLine.png");
        // Calls within one test share this folder, so the previous picture has to go first;
        // otherwise a null png, meaning a missing file, would find it. Deleting a file that is not
        // there is no error.
        File.Delete(file);
        if (png != null)
        {
            File.WriteAllBytes(file, png);
        }
        // The asset folder is static state, so it is put back even when the loader throws, or
        // later tests would look in this one's folder.
        var saved = Storage.AssetFolder;
        Storage.AssetFolder = assets;
        try
        {
            return load();
        }
        finally
        {
            Storage.AssetFolder = saved;
        }
    }
}
