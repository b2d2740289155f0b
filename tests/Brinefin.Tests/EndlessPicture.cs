namespace Brinefin.Tests;

/// <summary>How a picture server that never finishes its answer behaves after sending the head.</summary>
public enum EndlessPicture
{
    Stalled,
    Trickled,
    Flooded,
}

public static class EndlessPictures
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47];

    /// <summary>The answer: nothing more, a byte every 20 ms, or 64 KB as fast as the socket takes them.</summary>
    public static Reply Reply(EndlessPicture picture) => picture switch
    {
        EndlessPicture.Stalled => TestSupport.Http.Reply.Stalled("image/png", PngSignature),
        EndlessPicture.Trickled => TestSupport.Http.Reply.Endless("image/png", PngSignature, TimeSpan.FromMilliseconds(20)),
        _ => TestSupport.Http.Reply.Endless("image/png", PngSignature, TimeSpan.Zero, bytesEach: 64 * 1024),
    };

    /// <summary>The start of the log line a fetch that gave up on such an answer writes.</summary>
    public static string Reason(EndlessPicture picture) => picture == EndlessPicture.Flooded ? "Answer larger than" : "Request timeout";
}
