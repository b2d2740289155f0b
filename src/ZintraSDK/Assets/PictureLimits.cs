namespace ZintraSDK;

/// <summary>
/// What a downloaded picture may cost before it is decoded: its file size, its sides and its pixel count
/// are checked against the header, so a small file cannot make us hold hundreds of megabytes; and how
/// long a download may take. The embedding game may set <see cref="Current"/> before the SDK starts.
/// </summary>
public sealed record PictureLimits
{
    public static readonly PictureLimits Default = new();

    public static PictureLimits Current { get; set; } = Default;

    /// <summary>The largest file read or downloaded as a picture or file.</summary>
    public long MaxBytes { get; init; } = 16L * 1024 * 1024;

    /// <summary>The longest side in pixels: wider pictures cannot become one texture on every GPU.</summary>
    public int MaxSide { get; init; } = 4096;

    /// <summary>The largest picture accepted (2048 x 2048 pixels, 16 MB of RGBA).</summary>
    public long MaxPixels { get; init; } = 2048L * 2048L;

    /// <summary>How long a download may wait for its whole answer.</summary>
    public TimeSpan DownloadTimeout { get; init; } = TimeSpan.FromSeconds(10);
}
