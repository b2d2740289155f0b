/*
 * Checks the wire format shared by MessageFrame.Encode and the server's AppConnection.ReadFrame:
 * an eight-character ASCII length, padded with spaces on the left, followed by the text in UTF-16.
 */
using System.Text;
using TestControl;

namespace ZintraSDK.Tests.AutoTest;

public class MessageFrameTests
{
    [Fact]
    public void AnEightyFourBytePayloadHasSixSpacesAndTheDigitsAsItsHeader()
    {
        var frame = MessageFrame.Encode(new string('x', 42));

        // The length counts bytes, not characters: 42 characters at two bytes each give 84.
        Assert.Equal("      84", Encoding.ASCII.GetString(frame, 0, 8));
        Assert.Equal(8 + 84, frame.Length);
        Assert.Equal(new string('x', 42), Encoding.Unicode.GetString(frame, 8, 84));
    }

    [Theory]
    [InlineData("")]
    [InlineData("ServerConnection starting")]
    [InlineData("{\"kind\":\"appSend\",\"appObject\":\"Grüße, 魚 🐟\"}")]
    public void TheServerReadsBackEveryTextTheAppFrames(string text)
    {
        using var stream = new MemoryStream();
        stream.Write(MessageFrame.Encode(text));
        // The second frame is readable only if the first read consumed exactly its own bytes, even
        // for an empty text.
        stream.Write(MessageFrame.Encode("next"));
        stream.Position = 0;

        Assert.Equal(text, AppConnection.ReadFrame(stream));
        Assert.Equal("next", AppConnection.ReadFrame(stream));
        Assert.Null(AppConnection.ReadFrame(stream));
    }

    [Fact]
    public void APayloadTooLongForTheHeaderIsRefused()
    {
        // Half the byte limit plus one character encodes to more than the limit.
        Assert.Throws<ArgumentException>(() => MessageFrame.Encode(new string('x', MessageFrame.MaxPayloadBytes / 2 + 1)));
    }
}
