using Brinefin.Play;
using Brinefin.Services;

namespace TestSupport.Game;

/// <summary>
/// An ad network whose placements (by default the game's rewarded video) are ready while <see cref="Ready"/>
/// holds, and whose shows end as the test queued, else failed.
/// </summary>
public sealed class ScriptedVideoAds(params string?[] placements) : IVideoAds
{
    public readonly Queue<AdResult> Results = new();
    public readonly List<string?> Shown = new();
    public bool Ready = true;

    public ScriptedVideoAds()
        : this(PG_GameController.RewardedVideoPlacement)
    {
    }

    public int Shows => Shown.Count;

    public bool IsReady(string? placement) => Ready && placements.Contains(placement);

    public void Show(string? placement, Action<AdResult> done)
    {
        Shown.Add(placement);
        done(Results.Count > 0 ? Results.Dequeue() : AdResult.Failed);
    }
}
