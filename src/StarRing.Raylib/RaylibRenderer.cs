using System.Numerics;
using Raylib_cs;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using TextLayout = StarRing.Engine.UI.TextLayout;
using static Raylib_cs.Raylib;
using EngineBlend = StarRing.Engine.Render.BlendMode;
using EngineColor = StarRing.Engine.Render.Color;
using RayBlend = Raylib_cs.BlendMode;
using RayColor = Raylib_cs.Color;

namespace StarRing.Raylib;

/// <summary>
/// Draws the engine's <see cref="DrawList"/> into the window, in order, as textured quads collected in a
/// <see cref="QuadBatch"/>: one upload a frame and one draw call per run of one texture and blend. Corners arrive
/// in logical pixels and are mapped to the window with the letterbox transform on the CPU (a render texture of the
/// whole logical screen would be four times the pixels to fill on a software rasteriser). Text is one quad per
/// glyph from the font's distance field, outline included. Nothing here allocates once every texture has been
/// uploaded.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    private readonly GameFont _font;
    private readonly List<GpuTexture> _uploaded = [];

    private readonly QuadBatch _batch;
    private LetterboxTransform _view;
    private string? _capturePath;

    // The lines of the text item being drawn, reused from item to item.
    private readonly TextLayout _layout = new();

    /// <summary>Needs an open window.</summary>
    public RaylibRenderer(GameFont font)
    {
        _font = font;
        _batch = new QuadBatch();
    }

    /// <summary>The letterbox transform of the frame drawn last.</summary>
    public LetterboxTransform View => _view;

    /// <summary>Draw calls of the frame drawn last: one per run of quads that share a texture and a blend.</summary>
    public int DrawCalls => _batch.DrawCalls;

    /// <summary>Quads of the frame drawn last, glyphs included.</summary>
    public int Quads => _batch.Quads;

    /// <summary>Whether the last capture asked for with <see cref="CaptureNextFrame"/> was written.</summary>
    public bool? LastCaptureSucceeded { get; private set; }

    /// <summary>Writes the next rendered frame, bars included, as a PNG at <paramref name="path"/>.</summary>
    public void CaptureNextFrame(string path)
    {
        _capturePath = path;
        LastCaptureSucceeded = null;
    }

    public void Render(DrawList list)
    {
        _view = LetterboxTransform.ForWindow(GetScreenWidth(), GetScreenHeight());
        _batch.Begin(new Vector2(GetScreenWidth(), GetScreenHeight()));
        BeginDrawing();
        ClearBackground(new RayColor(0, 0, 0, 255));
        // Quads are emitted with whatever winding their corners give, so mirrored sprites must not be culled.
        Rlgl.DisableBackfaceCulling();
        var (vx, vy, vw, vh) = _view.ViewportPixels();
        BeginScissorMode(vx, vy, vw, vh);
        // The screen's background is a clear as well, kept to the letterbox by the scissor: a software rasteriser
        // clears far faster than it shades a window-sized quad.
        var background = list.Background;
        ClearBackground(ToRgba(new EngineColor(background.R * background.A, background.G * background.A, background.B * background.A)));
        var blend = EngineBlend.Alpha;
        var anyOutside = DrawItems(list, outside: false, ref blend);
        _batch.Flush();
        EndScissorMode();
        // What draws in the side margins comes after the screen, unclipped (see OutsideScreen).
        if (anyOutside)
        {
            DrawItems(list, outside: true, ref blend);
            _batch.Flush();
        }

        if (_capturePath != null)
        {
            Capture(_capturePath);
            _capturePath = null;
        }
        EndDrawing();
    }

    /// <summary>Draws the items inside the screen, or those outside it; whether the list holds any outside.</summary>
    private bool DrawItems(DrawList list, bool outside, ref EngineBlend blend)
    {
        var anyOutside = false;
        foreach (ref readonly var item in list.Items)
        {
            anyOutside |= item.Outside;
            if (item.Outside != outside)
            {
                continue;
            }
            if (item.Blend != blend)
            {
                blend = item.Blend;
                _batch.SetBlend(blend == EngineBlend.Additive ? RayBlend.Additive : RayBlend.Alpha);
            }
            if (item.Kind == DrawKind.Text)
            {
                DrawText(in item);
            }
            else
            {
                DrawQuad(in item);
            }
        }
        return anyOutside;
    }

    public void Dispose()
    {
        _batch.Dispose();
        foreach (var texture in _uploaded)
        {
            if (texture.Owned)
            {
                UnloadTexture(texture.Texture);
            }
        }
        _uploaded.Clear();
    }

    private void DrawQuad(in DrawItem item)
    {
        var rgba = ToRgba(item.Color);
        if (rgba.A == 0)
        {
            return;
        }
        var gpu = GpuTextureOf(item.Texture);
        _batch.SetTexture(gpu.Texture.Id);
        var invW = 1f / gpu.Texture.Width;
        var invH = 1f / gpu.Texture.Height;
        var src = item.Source;
        _batch.Add(src.X * invW, src.Y * invH, (src.X + src.Width) * invW, (src.Y + src.Height) * invH,
            _view.ToWindow(item.TopLeft), _view.ToWindow(item.TopRight),
            _view.ToWindow(item.BottomRight), _view.ToWindow(item.BottomLeft), rgba);
    }

    private void DrawText(in DrawItem item)
    {
        var text = item.Text.Span;
        var color = ToRgba(item.Color);
        if (text.IsEmpty || item.FontSize <= 0 || color.A == 0)
        {
            return;
        }
        var minX = MathF.Min(MathF.Min(item.TopLeft.X, item.TopRight.X), MathF.Min(item.BottomLeft.X, item.BottomRight.X));
        var maxX = MathF.Max(MathF.Max(item.TopLeft.X, item.TopRight.X), MathF.Max(item.BottomLeft.X, item.BottomRight.X));
        var minY = MathF.Min(MathF.Min(item.TopLeft.Y, item.TopRight.Y), MathF.Min(item.BottomLeft.Y, item.BottomRight.Y));
        var maxY = MathF.Max(MathF.Max(item.TopLeft.Y, item.TopRight.Y), MathF.Max(item.BottomLeft.Y, item.BottomRight.Y));
        // In logical pixels, as the engine lays text out; glyph corners are mapped to the window as they are drawn.
        _layout.Layout(text, item.FontSize, maxX - minX);
        var box = new Box(minX, minY, maxX, maxY, item.Align);

        _batch.SetTexture(_font.TextureId, glyphs: true);
        var outline = item.OutlineColor with { A = item.OutlineColor.A * item.Color.A };
        var outlineRgba = default(RayColor);
        var outlineWidth = 0f;
        if (item.OutlineWidth > 0 && outline.A > 0)
        {
            outlineRgba = ToRgba(outline);
            // At least a whole window pixel, or a thin outline vanishes when the window is small; in atlas pixels,
            // within the reach of the font's field.
            var reach = MathF.Max(item.OutlineWidth * _view.Scale, 1f);
            var atlasToWindow = _layout.FontSize / _font.Size * _view.Scale;
            outlineWidth = MathF.Min(reach / atlasToWindow, DistanceFieldAtlas.Spread - 1);
        }
        DrawLines(text, box, color, outlineRgba, outlineWidth);
    }

    private void DrawLines(ReadOnlySpan<char> text, in Box box, RayColor rgba, RayColor outline, float outlineWidth)
    {
        var font = _font;
        var layout = _layout;
        var atlasToWindow = layout.FontSize / font.Size * _view.Scale;
        var invW = 1f / font.TextureWidth;
        var invH = 1f / font.TextureHeight;
        for (var line = 0; line < layout.LineCount; line++)
        {
            // Lines start on whole window pixels so text is not blurred by half-pixel sampling.
            var origin = _view.ToWindow(layout.LineOrigin(line, box.Align, box.MinX, box.MinY, box.MaxX, box.MaxY));
            var penX = MathF.Round(origin.X);
            var lineTop = MathF.Round(origin.Y);
            var end = layout.LineEnd(line);
            for (var i = layout.LineStart(line); i < end; i++)
            {
                if (text[i] == '\r')
                {
                    continue;
                }
                var c = TextLayout.CodepointAt(text, ref i);
                var g = font.Glyph(c);
                var sw = font.SourceWidth[g];
                if (sw > 0)
                {
                    var sx = font.SourceX[g];
                    var sy = font.SourceY[g];
                    var sh = font.SourceHeight[g];
                    var x0 = penX + (font.OffsetX[g] * atlasToWindow);
                    var y0 = lineTop + (font.OffsetY[g] * atlasToWindow);
                    var x1 = x0 + (sw * atlasToWindow);
                    var y1 = y0 + (sh * atlasToWindow);
                    _batch.Add(sx * invW, sy * invH, (sx + sw) * invW, (sy + sh) * invH,
                        new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1), rgba, outline, outlineWidth);
                }
                penX += layout.Advance(c) * _view.Scale;
            }
        }
    }

    private GpuTexture GpuTextureOf(Texture? texture)
    {
        texture ??= Texture.WhitePixel;
        if (texture.BackendHandle is GpuTexture gpu)
        {
            return gpu;
        }
        gpu = Upload(texture);
        texture.BackendHandle = gpu;
        _uploaded.Add(gpu);
        return gpu;
    }

    private static GpuTexture Upload(Texture texture)
    {
        Texture2D gpu = default;
        if (texture.Pixels != null)
        {
            fixed (byte* pixels = texture.Pixels)
            {
                var image = new Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = LoadTextureFromImage(image);
            }
        }
        else if (texture.FilePath != null)
        {
            var path = Path.IsPathRooted(texture.FilePath) ? texture.FilePath : Path.Combine(Storage.AssetFolder, texture.FilePath);
            gpu = LoadTexture(path);
        }
        if (gpu.Id == 0)
        {
            // Drawn as flat colour rather than failing every frame.
            Log.Error($"texture {texture.Id} ({texture.FilePath ?? "generated"}) could not be uploaded");
            return new GpuTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1 }, owned: false);
        }
        SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return new GpuTexture(gpu, owned: true);
    }

    private static RayColor ToRgba(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private void Capture(string path)
    {
        var image = LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            LastCaptureSucceeded = ExportImage(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastCaptureSucceeded = false;
        }
        finally
        {
            UnloadImage(image);
        }
        if (LastCaptureSucceeded != true)
        {
            Log.Error($"could not write the screenshot {path}");
        }
    }

    // A text item's box in logical pixels and where its lines sit in it.
    private readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY, TextAlign Align);

    private sealed class GpuTexture(Texture2D texture, bool owned)
    {
        public Texture2D Texture { get; } = texture;
        public bool Owned { get; } = owned;
    }
}
