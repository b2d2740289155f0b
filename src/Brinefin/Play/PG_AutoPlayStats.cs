using Brinefin.State;

namespace Brinefin.Play;

/// <summary>What the autoplayer has done so far, for the app's statistics line.</summary>
/// <param name="RunsEnded">Runs that ended with their scores recorded: a death that was continued did not end its run.</param>
/// <param name="ObstaclesPassed">Obstacles scored, over all runs.</param>
/// <param name="PearlsCollected">Pearls added by pick-ups, over all runs.</param>
/// <param name="Environment">The sea the channel is in now.</param>
/// <param name="BestScore">The highest score any run reached.</param>
/// <param name="Deaths">Times a run's last life was lost, continued or not (failed tutorials are not runs).</param>
public readonly record struct PG_AutoPlayStats(
    int RunsEnded, int ObstaclesPassed, int PearlsCollected, PG_GameState.Environment Environment, int BestScore, int Deaths);
