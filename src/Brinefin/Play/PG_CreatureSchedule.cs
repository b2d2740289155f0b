namespace Brinefin.Play;

/// <summary>
/// The release schedule of the scenery creature groups, in game time: each group comes first after a delay
/// of its own, then again after random intervals. The releases are delayed calls of the background, so
/// cancelling the background's calls stops them.
/// </summary>
public sealed class PG_CreatureSchedule
{
    public const float FirstSwarmSeconds = 10f;
    public const float FirstSineSeconds = 30f;
    public const float FirstSeaHorsesSeconds = 20f;

    private readonly PG_Background _background;
    private readonly Action _releaseSwarm;
    private readonly Action _releaseSine;
    private readonly Action _releaseSeaHorses;

    public PG_CreatureSchedule(PG_Background background)
    {
        _background = background;
        _releaseSwarm = ReleaseSwarm;
        _releaseSine = ReleaseSine;
        _releaseSeaHorses = ReleaseSeaHorses;
    }

    public void StartSwarm() => _background.Invoke(_releaseSwarm, FirstSwarmSeconds);

    public void StartSine() => _background.Invoke(_releaseSine, FirstSineSeconds);

    public void StartSeaHorses() => _background.Invoke(_releaseSeaHorses, FirstSeaHorsesSeconds);

    private void ReleaseSwarm()
    {
        _background.swarmController?.ActivateAll();
        _background.Invoke(_releaseSwarm, Engine.Randomness.Random.Range(30, 40));
    }

    private void ReleaseSine()
    {
        _background.fishSine?.ActivateAll();
        _background.Invoke(_releaseSine, Engine.Randomness.Random.Range(50, 60));
    }

    private void ReleaseSeaHorses()
    {
        _background.seaHorseController?.ActivateAll();
        _background.Invoke(_releaseSeaHorses, Engine.Randomness.Random.Range(40, 80));
    }
}
