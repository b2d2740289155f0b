using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// A rectangle of an image drawn at a world size: <see cref="PixelsPerUnit"/> image pixels make one world
/// unit. The pivot (0..1 of the rectangle, origin bottom-left) is the point that sits on the transform's
/// position. An optional 9-slice <see cref="Border"/> (pixels: left, bottom, right, top) keeps corners
/// unstretched when the sprite is drawn sliced.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, Image image, PixelRect rect, float pixelsPerUnit, Vector2 pivot, Vector4 border)
    {
        if (pixelsPerUnit <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        }
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0
            || rect.X + rect.Width > image.Width || rect.Y + rect.Height > image.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite rectangle {rect} outside the {image.Width}x{image.Height} image");
        }
        Name = name;
        Image = image;
        Rect = rect;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot;
        Border = border;
        Uv = new UvRect(
            (float)rect.X / image.Width,
            (float)(image.Height - rect.Y - rect.Height) / image.Height,
            (float)(rect.X + rect.Width) / image.Width,
            (float)(image.Height - rect.Y) / image.Height);
    }

    public static Sprite Create(Image image, float pixelsPerUnit, Vector2 pivot01, Vector4 border = default) =>
        new(image.Name, image, new PixelRect(0, 0, image.Width, image.Height), pixelsPerUnit, pivot01, border);

    /// <summary>A sprite of part of an image (an atlas); the rectangle has its origin at the bottom-left.</summary>
    public static Sprite Create(Image image, PixelRect rect, float pixelsPerUnit, Vector2 pivot01, Vector4 border = default) =>
        new(image.Name, image, rect, pixelsPerUnit, pivot01, border);

    public string Name { get; set; }
    public Image Image { get; }
    public PixelRect Rect { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }

    /// <summary>9-slice border in image pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Texture coordinates of <see cref="Rect"/>, V measured from the image's top row.</summary>
    public UvRect Uv { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => $"Sprite({Name}, {Rect.Width}x{Rect.Height})";
}

/// <summary>A rectangle of whole pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>Texture coordinates: (U0, V0) is the top-left corner, (U1, V1) the bottom-right.</summary>
public readonly record struct UvRect(float U0, float V0, float U1, float V1)
{
    public static readonly UvRect Full = new(0f, 0f, 1f, 1f);
}
