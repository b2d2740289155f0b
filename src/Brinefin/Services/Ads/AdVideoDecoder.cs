using System.Collections.Concurrent;
using System.Globalization;
using Engine.Logging;
using FFMpegCore;
using FFMpegCore.Pipes;

namespace Brinefin.Services.Ads;

/// <summary>
/// Decodes a video into RGBA frames on a worker thread through the machine's ffmpeg, scaled to
/// <see cref="Width"/> x <see cref="Height"/>. A few frames are buffered ahead; the main thread takes them
/// at the video's rate and hands the buffers back, so playback allocates nothing once it runs.
/// </summary>
public sealed class AdVideoDecoder : IDisposable, IPipeSink
{
    private const int Buffered = 4;

    private readonly BlockingCollection<byte[]> _ready = new(Buffered);
    private readonly ConcurrentBag<byte[]> _free = [];
    private readonly CancellationTokenSource _stop = new();
    private volatile bool _ended;

    private AdVideoDecoder(string path, int width, int height)
    {
        Width = width;
        Height = height;
        for (var i = 0; i < Buffered + 2; i++)
        {
            _free.Add(new byte[width * height * 4]);
        }
        var size = width.ToString(CultureInfo.InvariantCulture) + ":" + height.ToString(CultureInfo.InvariantCulture);
        _ = Task.Run(async () =>
        {
            try
            {
                await FFMpegArguments.FromFileInput(path)
                    .OutputToPipe(this, o => o.ForceFormat("rawvideo").WithCustomArgument("-an -pix_fmt rgba -vf scale=" + size))
                    .CancellableThrough(_stop.Token)
                    .ProcessAsynchronously(throwOnError: false)
                    .ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning("Ad video decoding stopped: " + e.Message);
            }
            finally
            {
                _ended = true;
            }
        });
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>True once the decoder has stopped and every decoded frame was taken.</summary>
    public bool Finished => _ended && _ready.Count == 0;

    /// <summary>Starts decoding the file at a size that fits the given box, keeping its shape.</summary>
    public static AdVideoDecoder Start(string path, AdVideoFacts facts, int boxWidth, int boxHeight)
    {
        var scale = Math.Min(1.0, Math.Min(boxWidth / (double)facts.Width, boxHeight / (double)facts.Height));
        // Even sizes: the scaler and most pixel formats want them.
        var width = Math.Max(2, (int)(facts.Width * scale) & ~1);
        var height = Math.Max(2, (int)(facts.Height * scale) & ~1);
        return new AdVideoDecoder(path, width, height);
    }

    /// <summary>The next decoded frame, or null when none is ready yet; give it back with <see cref="Return"/>.</summary>
    public byte[]? TakeFrame() => _ready.TryTake(out var frame) ? frame : null;

    public void Return(byte[] frame) => _free.Add(frame);

    public string GetFormat() => "rawvideo";

    public async Task ReadAsync(Stream inputStream, CancellationToken cancellationToken)
    {
        while (!cancellationToken.IsCancellationRequested)
        {
            if (!_free.TryTake(out var frame))
            {
                await Task.Delay(5, cancellationToken).ConfigureAwait(false);
                continue;
            }
            var filled = 0;
            while (filled < frame.Length)
            {
                var read = await inputStream.ReadAsync(frame.AsMemory(filled), cancellationToken).ConfigureAwait(false);
                if (read == 0)
                {
                    return;
                }
                filled += read;
            }
            _ready.Add(frame, cancellationToken);
        }
    }

    public void Dispose()
    {
        // The worker may still be reading; cancelling is enough to stop it and ffmpeg.
        _stop.Cancel();
    }
}
