using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Logging;
using FFMpegCore;
using FFMpegCore.Pipes;

namespace Brinefin.Services.Ads;

/// <summary>
/// Decodes a video's sound track on a worker thread through the machine's ffmpeg into a <see cref="PcmStream"/>
/// that the engine's mixer plays. The stream holds about a second; the worker waits for room, so a long
/// track costs no more memory than a short one.
/// </summary>
public sealed class AdSoundDecoder : IDisposable, IPipeSink
{
    public const int SampleRate = 44100;
    private const int ChunkBytes = 8192;

    private readonly CancellationTokenSource _stop = new();

    private AdSoundDecoder(string path, double seconds)
    {
        Stream = new PcmStream("AdVideoSound", SampleRate, SampleRate);
        var limit = seconds.ToString("0.###", CultureInfo.InvariantCulture);
        _ = Task.Run(async () =>
        {
            try
            {
                await FFMpegArguments.FromFileInput(path)
                    .OutputToPipe(this, o => o.ForceFormat("f32le").WithCustomArgument("-vn -ac 1 -ar " + SampleRate.ToString(CultureInfo.InvariantCulture) + " -t " + limit))
                    .CancellableThrough(_stop.Token)
                    .ProcessAsynchronously(throwOnError: false)
                    .ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning("Ad video sound stopped: " + e.Message);
            }
            finally
            {
                Stream.Complete();
            }
        });
    }

    public PcmStream Stream { get; }

    /// <summary>Starts decoding the sound of a probed file and plays it; null when there is none to play or no device.</summary>
    public static AdSoundDecoder? Play(string path, AdVideoFacts facts)
    {
        if (!facts.HasSound)
        {
            return null;
        }
        if (!AudioSystem.Backend.HasDevice)
        {
            Log.Info("Ad video sound not played: no sound device");
            return null;
        }
        var decoder = new AdSoundDecoder(path, facts.Seconds);
        AudioSystem.Mixer.Play(decoder.Stream);
        return decoder;
    }

    public string GetFormat() => "f32le";

    public async Task ReadAsync(Stream inputStream, CancellationToken cancellationToken)
    {
        var bytes = new byte[ChunkBytes];
        var kept = 0;
        while (!cancellationToken.IsCancellationRequested)
        {
            var read = await inputStream.ReadAsync(bytes.AsMemory(kept), cancellationToken).ConfigureAwait(false);
            if (read == 0)
            {
                return;
            }
            kept += read;
            var whole = kept - kept % sizeof(float);
            var written = 0;
            while (written < whole)
            {
                var taken = Stream.Write(MemoryMarshal.Cast<byte, float>(bytes.AsSpan(written, whole - written)));
                written += taken * sizeof(float);
                if (taken == 0)
                {
                    await Task.Delay(10, cancellationToken).ConfigureAwait(false);
                }
            }
            bytes.AsSpan(whole, kept - whole).CopyTo(bytes);
            kept -= whole;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        AudioSystem.Mixer.Stop(Stream);
    }
}
