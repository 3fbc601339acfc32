namespace StarRing.Engine.Render;

/// <summary>
/// Pixels for the GPU. Either generated in memory (<see cref="Pixels"/>, RGBA8, first row at the top)
/// or read from an image file (<see cref="FilePath"/>). The backend uploads a texture the first time it draws it
/// and keeps its handle in <see cref="BackendHandle"/>.
/// </summary>
public sealed class Texture
{
    private static int s_nextId;

    public Texture(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException("pixel data must hold width × height RGBA pixels", nameof(pixels));
        }
        Width = width;
        Height = height;
        Pixels = pixels;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public Texture(int width, int height, string filePath)
    {
        Width = width;
        Height = height;
        FilePath = filePath;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[]? Pixels { get; }
    public string? FilePath { get; }

    /// <summary>Sampling wraps around instead of clamping, for tiled ground.</summary>
    public bool Repeat { get; init; }

    /// <summary>Bilinear filtering; off gives crisp pixels.</summary>
    public bool Smooth { get; init; } = true;

    /// <summary>Owned by the render backend.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>A 1 × 1 opaque white texture, used for flat-coloured rectangles.</summary>
    public static Texture WhitePixel { get; } = new(1, 1, [255, 255, 255, 255]);
}
