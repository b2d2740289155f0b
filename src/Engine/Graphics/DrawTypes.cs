using System.Numerics;
using Engine.Text;

namespace Engine.Graphics;

/// <summary>A rectangle on the virtual screen in pixels, origin bottom-left, y up.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public ScreenRect Intersect(ScreenRect other)
    {
        float x0 = Math.Max(X, other.X), y0 = Math.Max(Y, other.Y);
        float x1 = Math.Min(XMax, other.XMax), y1 = Math.Min(YMax, other.YMax);
        return new ScreenRect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }
}

/// <summary>Four corners on the virtual screen: bottom-left, bottom-right, top-right, top-left of the drawn rectangle.</summary>
public readonly record struct Quad(Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft)
{
    public Vector2 Center => (BottomLeft + TopRight) * 0.5f;

    /// <summary>The axis-aligned box around the corners.</summary>
    public ScreenRect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(BottomLeft, BottomRight), Vector2.Min(TopRight, TopLeft));
            var max = Vector2.Max(Vector2.Max(BottomLeft, BottomRight), Vector2.Max(TopRight, TopLeft));
            return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    public static Quad FromRect(ScreenRect r) =>
        new(new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(r.X, r.YMax));
}

/// <summary>Where a draw command comes from: a world sprite or a canvas graphic.</summary>
public enum DrawLayer
{
    World,
    Canvas,
}

/// <summary>
/// A textured quad. The texture's UV rectangle maps onto the quad (U0,V0 at the top-left corner); a
/// null texture draws a flat colour. <see cref="Name"/> is what a test or log sees (the sprite's name).
/// </summary>
public readonly record struct QuadCommand(
    DrawLayer Layer, string Name, Image? Texture, UvRect Uv, Quad Quad, Color Color, ScreenRect? Clip);

/// <summary>
/// One line of text: the characters Start..Start+Length of <see cref="Text"/>, pen starting at
/// <see cref="Baseline"/> (virtual-screen pixels), glyphs at <see cref="PixelSize"/> pixels.
/// </summary>
public readonly record struct TextCommand(
    DrawLayer Layer, Font Font, float PixelSize, string Text, int Start, int Length, Vector2 Baseline, Color Color, ScreenRect? Clip)
{
    public string Line => Text.Substring(Start, Length);
}

/// <summary>What a host draws with. Coordinates are virtual-screen pixels, origin bottom-left, y up.</summary>
public interface IDrawBackend
{
    void BeginFrame(int screenWidth, int screenHeight, Color clearColor);
    void DrawQuad(in QuadCommand quad);
    void DrawText(in TextCommand text);
    void EndFrame();
}
