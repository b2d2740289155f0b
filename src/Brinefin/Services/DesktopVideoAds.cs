using Brinefin.Services.Ads;
using Engine.Logging;

namespace Brinefin.Services;

/// <summary>
/// The desktop's video ads: a configured set of placements is ready (the ads service's dashboard would
/// say which), and showing one plays a full-screen video: in a window a real one (a given file, or the game
/// backend's own ad), headless its stand-in for <see cref="VideoSeconds"/>, so a run stays deterministic.
/// A placement that is not ready fails at once. A null placement is the service's default placement.
/// </summary>
public sealed class DesktopVideoAds : IVideoAds
{
    public const string RewardedPlacement = "rewardedVideo";
    public const float DefaultVideoSeconds = 5f;

    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly bool _defaultReady;
    private string? _videoFile;
    private RewardedVideoFile? _video;

    /// <summary>No placement ready: every show fails.</summary>
    public DesktopVideoAds()
    {
    }

    public DesktopVideoAds(bool defaultReady, params string[] readyPlacements)
    {
        _defaultReady = defaultReady;
        foreach (var placement in readyPlacements)
        {
            _ready.Add(placement);
        }
    }

    /// <summary>The rewarded placement and the default one, as the game is set up with the ads service.</summary>
    public static DesktopVideoAds Standard() => new(defaultReady: true, RewardedPlacement);

    /// <summary>How long the stand-in video plays.</summary>
    public float VideoSeconds { get; set; } = DefaultVideoSeconds;

    /// <summary>The video a window plays; null fetches the game backend's own ad at the first show.</summary>
    public string? VideoFile
    {
        get => _videoFile;
        set
        {
            _videoFile = value;
            _video = null;
        }
    }

    public bool IsReady(string? placement) => placement == null ? _defaultReady : _ready.Contains(placement);

    public void Show(string? placement, Action<AdResult> done)
    {
        var name = placement ?? "default";
        if (!IsReady(placement))
        {
            Log.Info("Video ad placement " + name + " is not ready");
            done(AdResult.Failed);
            return;
        }
        Log.Info("Video ad placement " + name + " showing");
        var video = PG_AdSettings.DecodeVideo ? _video ??= new RewardedVideoFile(_videoFile) : null;
        DesktopVideoAdPlayer.Play(name, VideoSeconds, done, video);
    }
}
