using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Text;
using Raylib_cs;
using Image = Engine.Graphics.Image;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws the frame's commands with raylib's batched quads, onto the window when it shows the virtual
/// screen pixel for pixel and into the virtual-screen render texture otherwise. Text goes through the
/// same glyph placement as headless layout, from atlas pages uploaded as textures.
/// </summary>
internal sealed class RaylibDrawBackend : IDrawBackend, IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private readonly TextureCache _textures;
    private readonly PrescaledTextures _prescaled = new();
    private readonly AssetPreloader _preloader = new();
    private readonly Image _white = new(1, 1) { Name = "white" };
    private readonly Shader _shader;
    private RenderTexture2D _target;
    private int _width, _height;
    private ScreenRect? _clip;
    private FrameTarget _drawing, _finished;
    private Engine.Graphics.Color _clearColor;
    private bool _clearPending;

    public RaylibDrawBackend(int atlasPageSize = AtlasPage.DefaultSize)
    {
        _textures = new TextureCache(atlasPageSize);
        if (EngineRuntime.Current is { } runtime)
        {
            runtime.PreparesScenesAhead = true;
        }
        _white.Fill(Engine.Graphics.Color.White);
        _shader = TintShader.Load();
        // A mirrored sprite (flipped, or scaled by a negative factor) winds its quad the other way round;
        // in a flat picture both windings are fronts.
        Rlgl.DisableBackfaceCulling();
    }

    public RenderTexture2D Target => _target;

    /// <summary>Set by the host before a frame: the window shows the virtual screen pixel for pixel, so frames go straight onto it.</summary>
    public bool DrawOnWindow { get; set; }

    /// <summary>Where the last finished frame went.</summary>
    public FrameTarget LastFrame { get; private set; }

    public void BeginFrame(int screenWidth, int screenHeight, Engine.Graphics.Color clearColor)
    {
        EndFrame();
        if (DrawOnWindow)
        {
            // The host ends the window's frame when it presents.
            Raylib.BeginDrawing();
            _drawing = FrameTarget.Window;
        }
        else
        {
            BeginTexture(screenWidth, screenHeight);
            _drawing = FrameTarget.Texture;
        }
        _width = screenWidth;
        _height = screenHeight;
        _clip = null;
        // Cleared with the first draw, which stands in for the clear when it covers the screen opaquely.
        _clearColor = clearColor;
        _clearPending = true;
        Raylib.BeginShaderMode(_shader);
        // Colour blends as usual; alpha accumulates towards opaque so the texture shows as drawn.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void DrawQuad(in QuadCommand quad)
    {
        var uv = quad.Texture == null ? UvRect.Full : quad.Uv;
        var wraps = Wraps(uv);
        var region = _textures.RegionFor(quad.Texture ?? _white, ownTexture: wraps, keep: quad.Texture == null);
        if (quad.Texture != null && !wraps && IsAxisAligned(quad.Quad) && _prescaled.RegionFor(quad.Texture, uv, quad.Quad, region.Opaque) is { } copy)
        {
            region = copy;
        }
        if (_clearPending)
        {
            if (quad.Clip == null && region.Opaque && quad.Color.AByte == 255 && CoversScreen(quad.Quad))
            {
                // Blending onto the clear colour would give the quad's own pixels, so neither is needed.
                _clearPending = false;
                Rlgl.DisableColorBlend();
                Emit(region, uv, quad.Quad, quad.Color);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                return;
            }
            Clear();
        }
        SetClip(quad.Clip);
        Emit(region, uv, quad.Quad, quad.Color);
    }

    public void DrawText(in TextCommand text)
    {
        if (_clearPending)
        {
            Clear();
        }
        SetClip(text.Clip);
        foreach (var glyph in new GlyphQuads(text))
        {
            // Glyph pages are made once per size a text rests at and come back with their screen.
            Emit(_textures.RegionFor(glyph.Page, keep: true), glyph.Uv, Quad.FromRect(glyph.Rect), text.Color);
        }
    }

    public void EndFrame()
    {
        if (_drawing == FrameTarget.None)
        {
            return;
        }
        if (_clearPending)
        {
            Clear();
        }
        SetClip(null);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        if (_drawing == FrameTarget.Texture)
        {
            Raylib.EndTextureMode();
        }
        _finished = LastFrame = _drawing;
        _drawing = FrameTarget.None;
        _prescaled.EndFrame(_textures);
        _preloader.EndFrame(_textures);
        _textures.EndFrame();
    }

    /// <summary>
    /// Ends a frame left open (drawing stopped by an exception) and tells where this frame went since
    /// the last call: on <see cref="FrameTarget.Window"/> the window's frame is still open for presenting.
    /// </summary>
    public FrameTarget CloseFrame()
    {
        EndFrame();
        var finished = _finished;
        _finished = FrameTarget.None;
        return finished;
    }

    /// <summary>Resampled copies made so far.</summary>
    public int PrescaledCopies => _prescaled.CopiesMade;

    public void Dispose()
    {
        _prescaled.Dispose();
        _textures.Dispose();
        Raylib.UnloadShader(_shader);
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
    }

    private void BeginTexture(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_target);
    }

    private void Clear()
    {
        _clearPending = false;
        // Nothing reads the depth buffer; leaving it alone makes the clear cheaper.
        Rlgl.DisableDepthMask();
        Raylib.ClearBackground(ToRaylib(_clearColor with { A = 1f }));
        Rlgl.EnableDepthMask();
    }

    private static bool IsAxisAligned(in Quad q) =>
        q.BottomLeft.X == q.TopLeft.X && q.BottomRight.X == q.TopRight.X
        && q.BottomLeft.Y == q.BottomRight.Y && q.TopLeft.Y == q.TopRight.Y;

    private bool CoversScreen(in Quad q) =>
        IsAxisAligned(q)
        && MathF.Min(q.BottomLeft.X, q.BottomRight.X) <= 0f && MathF.Max(q.BottomLeft.X, q.BottomRight.X) >= _width
        && MathF.Min(q.BottomLeft.Y, q.TopLeft.Y) <= 0f && MathF.Max(q.BottomLeft.Y, q.TopLeft.Y) >= _height;

    private static bool Wraps(UvRect uv) =>
        uv.U0 < 0f || uv.U0 > 1f || uv.U1 < 0f || uv.U1 > 1f || uv.V0 < 0f || uv.V0 > 1f || uv.V1 < 0f || uv.V1 > 1f;

    private void Emit(in TextureRegion texture, UvRect imageUv, in Quad quad, Engine.Graphics.Color color)
    {
        var uv = texture.Map(imageUv);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.RByte, color.GByte, color.BByte, color.AByte);
        Rlgl.Normal3f(0f, 0f, 1f);
        Vertex(quad.TopLeft, uv.U0, uv.V0);
        Vertex(quad.BottomLeft, uv.U0, uv.V1);
        Vertex(quad.BottomRight, uv.U1, uv.V1);
        Vertex(quad.TopRight, uv.U1, uv.V0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The render target is addressed y down; the virtual screen is y up.
    private void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, _height - p.Y);
    }

    private void SetClip(ScreenRect? clip)
    {
        if (clip == _clip)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _clip = clip;
        if (clip is { } r)
        {
            // The framebuffer's rows count from the bottom, like the virtual screen.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
    }

    internal static RlColor ToRaylib(Engine.Graphics.Color c) => new(c.RByte, c.GByte, c.BByte, c.AByte);
}
