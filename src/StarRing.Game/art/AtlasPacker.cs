using StarRing.Engine.Render;

namespace StarRing.Art;

/// <summary>Painted pictures packed into one texture, so the renderer draws a whole family of sprites in one batch.</summary>
internal static class AtlasPacker
{
    /// <summary>Copies <paramref name="painted"/> into the RGBA <paramref name="atlas"/> (<paramref name="atlasWidth"/>
    /// pixels wide) with its top left at (<paramref name="x"/>, <paramref name="y"/>); returns where it landed.</summary>
    public static RectF Blit(byte[] atlas, int atlasWidth, int x, int y, Texture painted)
    {
        var src = painted.Pixels!;
        var row = painted.Width * 4;
        for (var j = 0; j < painted.Height; j++)
        {
            Array.Copy(src, j * row, atlas, (((y + j) * atlasWidth) + x) * 4, row);
        }
        return new RectF(x, y, painted.Width, painted.Height);
    }
}
