namespace Brinefin.Services;

/// <summary>How a shown video ad ended; the names are reported as they stand.</summary>
public enum AdResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>The video-ads service. A null placement means the service's default placement.</summary>
public interface IVideoAds
{
    bool IsReady(string? placement);

    /// <summary>Shows the placement; <paramref name="done"/> is called once, on the main thread.</summary>
    void Show(string? placement, Action<AdResult> done);
}
