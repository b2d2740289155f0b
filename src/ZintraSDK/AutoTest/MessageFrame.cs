using System.Globalization;
using System.Text;

namespace ZintraSDK;

/// <summary>One message to the test server: an 8-byte ASCII header with the payload's length, right-aligned, then the text in UTF-16 LE.</summary>
public static class MessageFrame
{
    public const int HeaderLength = 8;

    /// <summary>The largest payload whose length fits the header.</summary>
    public const int MaxPayloadBytes = 99_999_999;

    public static byte[] Encode(string text)
    {
        var payload = Encoding.Unicode.GetBytes(text);
        if (payload.Length > MaxPayloadBytes)
        {
            throw new ArgumentException("a message of " + payload.Length + " bytes does not fit the frame header");
        }

        var frame = new byte[HeaderLength + payload.Length];
        Encoding.ASCII.GetBytes(payload.Length.ToString(CultureInfo.InvariantCulture).PadLeft(HeaderLength), frame);
        payload.CopyTo(frame, HeaderLength);
        return frame;
    }
}
