using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RayBlend = Raylib_cs.BlendMode;
using RayColor = Raylib_cs.Color;

namespace StarRing.Raylib;

/// <summary>
/// The frame's quads written into one managed vertex array and handed to GL in a single upload, then drawn as one
/// indexed draw per run of quads that share a texture and a blend. Feeding rlgl vertex by vertex cost about ten
/// native calls a quad; here a quad is four struct writes, and the native calls are per run.
/// Two shaders share the vertex layout: a textured, tinted quad, and a glyph read from the font's distance field
/// with its face and outline picked out by distance (see <see cref="DistanceFieldAtlas"/>). Keeping the plain one
/// free of the glyph's work matters on a software rasteriser, where every pixel of every sprite runs it.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>Quads per upload: the 16-bit indices rlgl draws with reach 65,536 vertices.</summary>
    public const int Capacity = 16384;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private const string VertexShader = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec4 vertexOutline;
        in float vertexOutlineWidth;
        uniform vec2 viewSize;
        out vec2 uv;
        out vec4 fill;
        out vec4 outline;
        out float outlineWidth;
        void main()
        {
            uv = vertexTexCoord;
            fill = vertexColor;
            outline = vertexOutline;
            outlineWidth = vertexOutlineWidth;
            // Window pixels, origin top-left and y down, to clip space.
            gl_Position = vec4(vertexPosition.x / viewSize.x * 2.0 - 1.0, 1.0 - vertexPosition.y / viewSize.y * 2.0, 0.0, 1.0);
        }
        """;

    private const string PlainFragmentShader = """
        #version 330
        in vec2 uv;
        in vec4 fill;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, uv) * fill;
        }
        """;

    private const string TextFragmentShader = """
        #version 330
        in vec2 uv;
        in vec4 fill;
        in vec4 outline;
        in float outlineWidth;
        uniform sampler2D texture0;
        uniform float spread;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, uv);
            // Atlas pixels from the glyph's edge, positive inside; one window pixel spans 'soft' of them.
            float d = (texel.r * 255.0 - 127.5) / 127.5 * spread;
            float soft = max(fwidth(d), 0.001);
            float face = clamp(d / soft + 0.5, 0.0, 1.0) * fill.a;
            // The rim's opacity builds up towards the face, as eight offset copies of the glyph used to stack:
            // a translucent glow reads dense next to the strokes and its own alpha only at the outer edge.
            float depth = clamp(-d / max(outlineWidth, 0.001), 0.0, 1.0);
            float stacked = 1.0 - pow(1.0 - outline.a, mix(8.0, 1.0, depth));
            // Offset copies also left the rim's outer edge soft, over about half the outline's width.
            float rimSoft = max(soft, outlineWidth * 0.5);
            float rim = clamp((d + outlineWidth) / rimSoft + 0.5, 0.0, 1.0) * stacked * (1.0 - face);
            float a = face + rim;
            if (a <= 0.0)
            {
                discard;
            }
            finalColor = vec4((fill.rgb * face + outline.rgb * rim) / a, a);
        }
        """;

    private readonly QuadVertex[] _vertices = GC.AllocateUninitializedArray<QuadVertex>(Capacity * 4, pinned: true);
    private Run[] _runs = new Run[256];
    private int _runCount;
    private int _quads;
    private uint _texture;
    private bool _glyphs;
    private RayBlend _blend = RayBlend.Alpha;
    private Vector2 _viewSize;

    private readonly Shader _plain;
    private readonly Shader _text;
    private readonly int _plainViewSizeLocation;
    private readonly int _textViewSizeLocation;
    private readonly int _spreadLocation;
    private readonly uint _vao;
    private readonly uint _vbo;
    private readonly uint _ebo;

    /// <summary>Needs an open window.</summary>
    public QuadBatch()
    {
        _plain = LoadShaderFromMemory(VertexShader, PlainFragmentShader);
        _text = LoadShaderFromMemory(VertexShader, TextFragmentShader);
        // raylib binds position, texture coordinates and colour to the same places in every program; the glyph's
        // own attributes the plain shader never reads.
        var locations = new[]
        {
            GetShaderLocationAttrib(_text, "vertexPosition"),
            GetShaderLocationAttrib(_text, "vertexTexCoord"),
            GetShaderLocationAttrib(_text, "vertexColor"),
            GetShaderLocationAttrib(_text, "vertexOutline"),
            GetShaderLocationAttrib(_text, "vertexOutlineWidth"),
        };
        var defaultId = Rlgl.GetShaderIdDefault();
        if (_plain.Id == defaultId || _text.Id == defaultId || locations.Any(l => l < 0)
            || GetShaderLocationAttrib(_plain, "vertexPosition") != locations[0]
            || GetShaderLocationAttrib(_plain, "vertexTexCoord") != locations[1]
            || GetShaderLocationAttrib(_plain, "vertexColor") != locations[2])
        {
            throw new InvalidOperationException("the quad shaders did not compile: GL 3.3 is needed");
        }
        _plainViewSizeLocation = GetShaderLocation(_plain, "viewSize");
        _textViewSizeLocation = GetShaderLocation(_text, "viewSize");
        _spreadLocation = GetShaderLocation(_text, "spread");

        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (QuadVertex* vertices = _vertices)
        {
            _vbo = Rlgl.LoadVertexBuffer(vertices, _vertices.Length * sizeof(QuadVertex), true);
        }
        var stride = sizeof(QuadVertex);
        Attribute((uint)locations[0], 2, GlFloat, false, stride, 0);
        Attribute((uint)locations[1], 2, GlFloat, false, stride, 8);
        Attribute((uint)locations[2], 4, GlUnsignedByte, true, stride, 16);
        Attribute((uint)locations[3], 4, GlUnsignedByte, true, stride, 20);
        Attribute((uint)locations[4], 1, GlFloat, false, stride, 24);
        var indices = new ushort[Capacity * 6];
        for (var q = 0; q < Capacity; q++)
        {
            var v = (ushort)(q * 4);
            indices[(q * 6) + 0] = v;
            indices[(q * 6) + 1] = (ushort)(v + 1);
            indices[(q * 6) + 2] = (ushort)(v + 2);
            indices[(q * 6) + 3] = v;
            indices[(q * 6) + 4] = (ushort)(v + 2);
            indices[(q * 6) + 5] = (ushort)(v + 3);
        }
        fixed (ushort* data = indices)
        {
            _ebo = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draw calls since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Quads since <see cref="Begin"/>.</summary>
    public int Quads { get; private set; }

    /// <summary>Starts a frame drawn into a window of <paramref name="size"/> pixels, in alpha blending.</summary>
    public void Begin(Vector2 size)
    {
        _viewSize = size;
        _blend = RayBlend.Alpha;
        DrawCalls = 0;
        Quads = 0;
    }

    /// <summary>The texture the following quads sample, and whether it is the font's distance field.</summary>
    public void SetTexture(uint id, bool glyphs = false)
    {
        _texture = id;
        _glyphs = glyphs;
    }

    public void SetBlend(RayBlend blend) => _blend = blend;

    /// <summary>
    /// One quad, corners in window pixels; u0/v0 is the source's top-left and u1/v1 its bottom-right. A glyph
    /// passes its outline's colour and width in atlas pixels.
    /// </summary>
    public void Add(float u0, float v0, float u1, float v1, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        RayColor color, RayColor outline = default, float outlineWidth = 0f)
    {
        if (_quads == Capacity)
        {
            Flush();
        }
        if (_runCount == 0 || _runs[_runCount - 1].Texture != _texture || _runs[_runCount - 1].Blend != _blend
            || _runs[_runCount - 1].Glyphs != _glyphs)
        {
            if (_runCount == _runs.Length)
            {
                Array.Resize(ref _runs, _runs.Length * 2);
            }
            _runs[_runCount++] = new Run(_texture, _blend, _glyphs, _quads);
        }
        _runs[_runCount - 1].Count++;
        ref var v = ref _vertices[_quads * 4];
        v = new QuadVertex(tl.X, tl.Y, u0, v0, color, outline, outlineWidth);
        Unsafe.Add(ref v, 1) = new QuadVertex(bl.X, bl.Y, u0, v1, color, outline, outlineWidth);
        Unsafe.Add(ref v, 2) = new QuadVertex(br.X, br.Y, u1, v1, color, outline, outlineWidth);
        Unsafe.Add(ref v, 3) = new QuadVertex(tr.X, tr.Y, u1, v0, color, outline, outlineWidth);
        _quads++;
        Quads++;
    }

    /// <summary>Uploads the quads added since the last flush and draws them, run by run.</summary>
    public void Flush()
    {
        if (_quads == 0)
        {
            return;
        }
        // Whatever raylib itself has queued was asked for earlier and goes underneath.
        Rlgl.DrawRenderBatchActive();
        var size = _viewSize;
        var spread = (float)DistanceFieldAtlas.Spread;
        Rlgl.EnableShader(_text.Id);
        Rlgl.SetUniform(_textViewSizeLocation, &size, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.SetUniform(_spreadLocation, &spread, (int)ShaderUniformDataType.Float, 1);
        Rlgl.EnableShader(_plain.Id);
        Rlgl.SetUniform(_plainViewSizeLocation, &size, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.EnableVertexArray(_vao);
        fixed (QuadVertex* vertices = _vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, vertices, _quads * 4 * sizeof(QuadVertex), 0);
        }
        RayBlend? blend = null;
        var glyphs = false;
        for (var i = 0; i < _runCount; i++)
        {
            ref readonly var run = ref _runs[i];
            if (run.Blend != blend)
            {
                // Changing the blend makes rlgl draw its own batch, which may unbind ours: bind again.
                blend = run.Blend;
                Rlgl.SetBlendMode(run.Blend);
                Rlgl.EnableVertexArray(_vao);
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableShader((run.Glyphs ? _text : _plain).Id);
                glyphs = run.Glyphs;
            }
            else if (run.Glyphs != glyphs)
            {
                Rlgl.EnableShader((run.Glyphs ? _text : _plain).Id);
                glyphs = run.Glyphs;
            }
            Rlgl.EnableTexture(run.Texture);
            Rlgl.DrawVertexArrayElements(run.First * 6, run.Count * 6, null);
            DrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(RayBlend.Alpha);
        _quads = 0;
        _runCount = 0;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_ebo);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexArray(_vao);
        UnloadShader(_text);
        UnloadShader(_plain);
    }

    private static void Attribute(uint location, int components, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct QuadVertex(float X, float Y, float U, float V, RayColor Color, RayColor Outline, float OutlineWidth);

    private record struct Run(uint Texture, RayBlend Blend, bool Glyphs, int First)
    {
        public int Count;
    }
}
