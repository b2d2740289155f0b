using System.Globalization;
using Engine.Device;
using Engine.Http;
using Engine.Logging;

namespace Brinefin.Services.Ads;

/// <summary>
/// The file the desktop's rewarded video plays in a window: one it was given, or the game backend's own ad
/// video, fetched once per app run into the data folder on the first show.
/// </summary>
public sealed class RewardedVideoFile
{
    public const string FileName = "rewarded-video" + AdDownloader.VideoExtension;

    private string? _path;
    private bool _failed;
    private HttpRequest? _fetch;
    private Action<string?>? _waiting;

    public RewardedVideoFile(string? given = null) => _path = given;

    /// <summary>Calls <paramref name="then"/> on the main thread with the file's path, or null when there is none to play.</summary>
    public void WhenReady(Action<string?> then)
    {
        if (_path != null || _failed)
        {
            then(_path);
            return;
        }
        _waiting += then;
        if (_fetch != null)
        {
            return;
        }
        var address = PG_AdSettings.RewardedVideoAddress;
        if (!AdLinks.IsWebLink(address))
        {
            Finish(null, "Rewarded video address " + address + " is not a web address; playing the stand-in");
            return;
        }
        _fetch = HttpRequest.Get(address).Send(Fetched);
    }

    /// <summary>Drops a caller that stopped waiting (its panel closed).</summary>
    public void StopWaiting(Action<string?> then) => _waiting -= then;

    private void Fetched(HttpRequest fetch)
    {
        if (AdLinks.FetchError(fetch) is { } error)
        {
            Finish(null, "Rewarded video not fetched (" + error + "); playing the stand-in");
            return;
        }
        if (fetch.Bytes.Length == 0 || fetch.Bytes.Length > AdDownloader.MaxVideoBytes)
        {
            Finish(null, "Rewarded video refused: " + fetch.Bytes.Length.ToString(CultureInfo.InvariantCulture) + " bytes; playing the stand-in");
            return;
        }
        var path = Path.Combine(Application.DataPath, FileName);
        try
        {
            File.WriteAllBytes(path, fetch.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Finish(null, "Rewarded video not saved (" + e.Message + "); playing the stand-in");
            return;
        }
        Finish(path, null);
    }

    private void Finish(string? path, string? warning)
    {
        if (warning != null)
        {
            Log.Warning(warning);
        }
        _path = path;
        _failed = path == null;
        var waiting = _waiting;
        _waiting = null;
        waiting?.Invoke(path);
    }
}
