namespace Brinefin.Play;

/// <summary>What the game controller asks of the scenery: the creature schedules of a run.</summary>
public interface IPG_Background
{
    void AddFishSwarm();
    void AddFishSine();
    void AddSeaHorses();

    /// <summary>Cancels every pending timed call of the scenery: the creature releases and a sea change under way.</summary>
    void CancelAllInvokes();
}
