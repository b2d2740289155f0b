namespace Engine;

/// <summary>
/// The desktop has no ad network: no placement is ever ready and a show request fails at once.
/// </summary>
public sealed class DesktopVideoAds : IVideoAds
{
    public bool IsReady(string? placement) => false;

    public void Show(string? placement, Action<AdResult> done)
    {
        Log.Info("Video ad placement " + (placement ?? "default") + " is not ready");
        done(AdResult.Failed);
    }
}
