/*
 * Releases three groups of scenery creatures again and again during a run. Each Add method
 * schedules a first release, and each Start method activates its group and schedules itself anew
 * after a random delay, so the cycle goes on until CancelAllInvokes.
 */
namespace Brinefin;

/// <summary>The release schedule of the scenery creature groups, in game time.</summary>
public sealed partial class PG_Background
{
    public const float FirstSwarmSeconds = 10f;
    public const float FirstSineSeconds = 30f;
    public const float FirstSeaHorsesSeconds = 20f;

    private readonly Action _startFishMotion;
    private readonly Action _startFishSineMotion;
    private readonly Action _startSeaHorseMotion;

    public void AddFishSwarm() => Invoke(_startFishMotion, FirstSwarmSeconds);

    public void AddFishSine() => Invoke(_startFishSineMotion, FirstSineSeconds);

    public void AddSeaHorses() => Invoke(_startSeaHorseMotion, FirstSeaHorsesSeconds);

    public void StartFishMotion()
    {
        swarmController?.ActivateAll();
        // Scheduled even when there is no controller, so a missing group does not end the cycle.
        Invoke(_startFishMotion, Engine.Random.Range(30, 40));
    }

    public void StartFishSineMotion()
    {
        fishSine?.ActivateAll();
        Invoke(_startFishSineMotion, Engine.Random.Range(50, 60));
    }

    public void StartSeaHorseMotion()
    {
        seaHorseController?.ActivateAll();
        Invoke(_startSeaHorseMotion, Engine.Random.Range(40, 80));
    }

    /// <summary>
    /// GameOver calls this to stop the cycles; the next run starts them again through the Add
    /// methods.
    /// </summary>
    public void CancelAllInvokes() => CancelInvoke();
}
