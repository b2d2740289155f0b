using Engine.Core;

namespace Brinefin.Screens.Leaderboards;

/// <summary>How many leaderboards were shown in one engine runtime; scene reloads keep it.</summary>
public sealed class PG_LeaderboardCounts
{
    public static PG_LeaderboardCounts Current => EngineRuntime.Scoped<PG_LeaderboardCounts>();

    public int Shown;
}
