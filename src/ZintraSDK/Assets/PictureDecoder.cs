using Engine.Graphics;
using StbImageSharp;

namespace ZintraSDK;

/// <summary>
/// Turns PNG, JPEG and GIF files (a GIF gives its first frame) into engine images. The bytes are
/// downloaded, so they are untrusted: the format and size are read from the header by us and checked
/// against the limits before anything is decoded, and a file that cannot be read is a reason, never an
/// exception. Safe to call from any thread.
/// </summary>
public static class PictureDecoder
{
    /// <summary>The picture in the bytes as an image named <paramref name="name"/>, or null with the reason.</summary>
    public static Image? TryDecode(byte[] data, string name, PictureLimits limits, out string reason)
    {
        if (data.Length > limits.MaxBytes)
        {
            reason = "the file has " + data.Length + " bytes, more than the " + limits.MaxBytes + " allowed";
            return null;
        }

        if (PictureHeader.Read(data, out reason) is not { } header)
        {
            return null;
        }

        if (header.Width <= 0 || header.Height <= 0 || header.Width > limits.MaxSide || header.Height > limits.MaxSide
            || (long)header.Width * header.Height > limits.MaxPixels)
        {
            reason = "the picture's size " + header.Width + "x" + header.Height + " is out of range";
            return null;
        }

        try
        {
            var decoded = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (decoded.Width != header.Width || decoded.Height != header.Height || decoded.Data.Length != decoded.Width * decoded.Height * 4)
            {
                reason = "the picture's pixels do not match its header";
                return null;
            }

            // Both hold rows top row first, four bytes a pixel.
            var image = new Image(decoded.Width, decoded.Height) { Name = name };
            decoded.Data.CopyTo(image.Rgba, 0);
            image.MarkChanged();
            reason = "";
            return image;
        }
        catch (Exception exception)
        {
            // The decoder is a port of a C library: damaged input surfaces as whatever it tripped over.
            reason = "the picture is damaged: " + exception.Message;
            return null;
        }
    }

    /// <summary>Whether the bytes state a picture of a format we take; the decoder reads more formats than that.</summary>
    public static bool HasPictureSignature(ReadOnlySpan<byte> data) => PictureHeader.Read(data, out _) is not null;
}
