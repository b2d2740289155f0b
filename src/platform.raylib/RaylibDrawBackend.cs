/*
 * Turns each frame's quad and text commands into textured quads inside an off-screen render
 * texture, which the host reads through Target. A frame runs BeginFrame, then any number of
 * DrawQuad and DrawText calls, then EndFrame; both draw calls set the clip first and end in Emit.
 * Textures come from the TextureCache, which uploads images on demand and ages them once per
 * frame. Dispose frees the cache and the target.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws the frame's commands into the virtual-screen render texture with raylib's batched quads.
/// Text goes through the same glyph placement as headless layout, from atlas pages uploaded as textures.
/// </summary>
internal sealed class RaylibDrawBackend : IDrawBackend, IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private readonly TextureCache _textures = new();
    /// <summary>
    /// Stands in for the texture of a plain quad: sampling white leaves the quad's own colour
    /// unchanged.
    /// </summary>
    private readonly Image _white = new(1, 1) { Name = "white" };
    private RenderTexture2D _target;
    private int _height;
    private ScreenRect? _clip;

    public RaylibDrawBackend()
    {
        _white.Fill(Engine.Color.White);
    }

    public RenderTexture2D Target => _target;
    public TextureCache Textures => _textures;

    public void BeginFrame(int screenWidth, int screenHeight, Engine.Color clearColor)
    {
        // The target is kept between frames and rebuilt only on first use or when the screen size
        // changes.
        if (_target.Id == 0 || _target.Texture.Width != screenWidth || _target.Texture.Height != screenHeight)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }
            _target = Raylib.LoadRenderTexture(screenWidth, screenHeight);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        _height = screenHeight;
        // Matches the real state, since EndFrame has already switched the scissor test off;
        // SetClip compares against this field and would skip a needed change if the two differed.
        _clip = null;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(ToRaylib(clearColor with { A = 1f }));
        // Colour blends as usual; alpha accumulates towards opaque so the texture shows as drawn.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void DrawQuad(in QuadCommand quad)
    {
        SetClip(quad.Clip);
        var texture = _textures.TextureFor(quad.Texture ?? _white);
        // The command's coordinates refer to its own texture, so a plain quad takes the full range
        // of the white pixel.
        var uv = quad.Texture == null ? UvRect.Full : quad.Uv;
        Emit(texture, uv, quad.Quad, quad.Color);
    }

    public void DrawText(in TextCommand text)
    {
        SetClip(text.Clip);
        foreach (var glyph in new GlyphQuads(text))
        {
            Emit(_textures.TextureFor(glyph.Page), glyph.Uv, Quad.FromRect(glyph.Rect), text.Color);
        }
    }

    public void EndFrame()
    {
        SetClip(null);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Runs after the drawing has been flushed, because the cache may unload textures here that
        // queued quads would still need.
        _textures.EndFrame();
    }

    public void Dispose()
    {
        _textures.Dispose();
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            // Resets the id to 0, so a second Dispose does not unload the target again.
            _target = default;
        }
    }

    private void Emit(uint texture, UvRect uv, in Quad quad, Engine.Color color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.RByte, color.GByte, color.BByte, color.AByte);
        Rlgl.Normal3f(0f, 0f, 1f);
        // Corners go round the edge in order, each with its matching texture corner; swapping two
        // would twist the quad or its image.
        Vertex(quad.TopLeft, uv.U0, uv.V0);
        Vertex(quad.BottomLeft, uv.U0, uv.V1);
        Vertex(quad.BottomRight, uv.U1, uv.V1);
        Vertex(quad.TopRight, uv.U1, uv.V0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The render texture is addressed y down; the virtual screen is y up.
    private void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        // With a height of 960, y = 0 lands on row 960 and y = 960 on row 0.
        Rlgl.Vertex2f(p.X, _height - p.Y);
    }

    private void SetClip(ScreenRect? clip)
    {
        if (clip == _clip)
        {
            return;
        }
        // Quads wait in a batch and take the scissor state in force when it is drawn, so those
        // queued under the old clip must go out before it changes.
        Rlgl.DrawRenderBatchActive();
        _clip = clip;
        if (clip is { } r)
        {
            // The framebuffer's rows count from the bottom, like the virtual screen.
            Rlgl.EnableScissorTest();
            // Corners round down and sizes up: X 10.4 with width 20.2 becomes 10 and 21.
            Rlgl.Scissor((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
    }

    internal static RlColor ToRaylib(Engine.Color c) => new(c.RByte, c.GByte, c.BByte, c.AByte);
}
