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
/// Draws the engine's <see cref="DrawList"/> into the window, in order, as textured quads fed straight to
/// rlgl so raylib batches runs of one texture into one draw call. Corners arrive in logical pixels and are
/// mapped to the window with the letterbox transform on the CPU (a render texture of the whole logical
/// screen would be four times the pixels to fill on a software rasteriser). Nothing here allocates once
/// every texture has been uploaded.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    private static readonly Vector2[] s_outlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly GameFont _font;
    private readonly List<GpuTexture> _uploaded = [];

    private LetterboxTransform _view;
    private uint _boundTexture;
    private bool _inQuads;
    private string? _capturePath;

    // The lines of the text item being drawn, reused from item to item.
    private readonly TextLayout _layout = new();

    public RaylibRenderer(GameFont font) => _font = font;

    /// <summary>The letterbox transform of the frame drawn last.</summary>
    public LetterboxTransform View => _view;

    /// <summary>Draw calls of the frame drawn last: one per run of quads that share a texture and a blend.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Quads of the frame drawn last, background and every glyph pass included.</summary>
    public int Quads { get; private set; }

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
        DrawCalls = 0;
        Quads = 0;
        BeginDrawing();
        ClearBackground(new RayColor(0, 0, 0, 255));
        // Quads are emitted with whatever winding their corners give, so mirrored sprites must not be culled.
        Rlgl.DisableBackfaceCulling();
        var (vx, vy, vw, vh) = _view.ViewportPixels();
        BeginScissorMode(vx, vy, vw, vh);
        Rlgl.SetBlendMode(RayBlend.Alpha);
        var blend = EngineBlend.Alpha;

        DrawBackground(list.Background);
        foreach (ref readonly var item in list.Items)
        {
            if (item.Blend != blend)
            {
                EndQuads();
                blend = item.Blend;
                Rlgl.SetBlendMode(blend == EngineBlend.Additive ? RayBlend.Additive : RayBlend.Alpha);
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
        EndQuads();
        Rlgl.SetBlendMode(RayBlend.Alpha);
        EndScissorMode();

        if (_capturePath != null)
        {
            Capture(_capturePath);
            _capturePath = null;
        }
        EndDrawing();
    }

    public void Dispose()
    {
        foreach (var texture in _uploaded)
        {
            if (texture.Owned)
            {
                UnloadTexture(texture.Texture);
            }
        }
        _uploaded.Clear();
    }

    private void DrawBackground(EngineColor color)
    {
        var rgba = ToRgba(color);
        BindTexture(Rlgl.GetTextureIdDefault());
        Emit(0, 0, 1, 1,
            _view.ToWindow(new Vector2(0, Screen.Height)), _view.ToWindow(new Vector2(Screen.Width, Screen.Height)),
            _view.ToWindow(new Vector2(Screen.Width, 0)), _view.ToWindow(Vector2.Zero), rgba);
    }

    private void DrawQuad(in DrawItem item)
    {
        var rgba = ToRgba(item.Color);
        if (rgba.A == 0)
        {
            return;
        }
        var gpu = GpuTextureOf(item.Texture);
        BindTexture(gpu.Texture.Id);
        var invW = 1f / gpu.Texture.Width;
        var invH = 1f / gpu.Texture.Height;
        var src = item.Source;
        Emit(src.X * invW, src.Y * invH, (src.X + src.Width) * invW, (src.Y + src.Height) * invH,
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

        BindTexture(_font.TextureId);
        var outline = item.OutlineColor with { A = item.OutlineColor.A * item.Color.A };
        if (item.OutlineWidth > 0 && outline.A > 0)
        {
            var outlineRgba = ToRgba(outline);
            // At least a whole window pixel, or a thin outline vanishes when the window is small.
            var reach = MathF.Max(item.OutlineWidth * _view.Scale, 1f);
            foreach (var d in s_outlineDirections)
            {
                DrawLines(text, box, new Vector2(d.X * reach, -d.Y * reach), outlineRgba);
            }
        }
        DrawLines(text, box, Vector2.Zero, color);
    }

    // shift is in window pixels.
    private void DrawLines(ReadOnlySpan<char> text, in Box box, Vector2 shift, RayColor rgba)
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
            var penX = MathF.Round(origin.X) + shift.X;
            var lineTop = MathF.Round(origin.Y) + shift.Y;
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
                    Emit(sx * invW, sy * invH, (sx + sw) * invW, (sy + sh) * invH,
                        new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1), rgba);
                }
                penX += layout.Advance(c) * _view.Scale;
            }
        }
    }

    private void BindTexture(uint id)
    {
        if (_inQuads && id == _boundTexture)
        {
            return;
        }
        EndQuads();
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        DrawCalls++;
        _boundTexture = id;
        _inQuads = true;
    }

    private void EndQuads()
    {
        if (_inQuads)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            _inQuads = false;
        }
    }

    // Corners in window pixels; u0/v0 is the source's top-left, u1/v1 its bottom-right.
    private void Emit(float u0, float v0, float u1, float v1, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, RayColor c)
    {
        // Flushes the batch when it is full, keeping the bound texture and mode.
        Quads++;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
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
        // The batch still holds this frame's quads: draw them before reading the back buffer.
        Rlgl.DrawRenderBatchActive();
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
