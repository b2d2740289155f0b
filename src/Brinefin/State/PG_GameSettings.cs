using Engine.Core;

namespace Brinefin.State;

/// <summary>
/// Deployment settings of the game: where its backend is and what it presents there. The app sets them
/// from its command line (and from the embedded backend) before the game scene starts.
/// </summary>
public static class PG_GameSettings
{
    public const string DefaultGameBackendAddress = "http://127.0.0.1:5080";
    public const string DefaultBackendToken = "QnJpbmVmaW4";
    public const string DefaultConnectionCheckHost = "localhost";
    public const string DefaultLeaderboardId = "brinefin_high_score";

    private static Values Current => EngineRuntime.Scoped<Values>();

    /// <summary>Base address of the game backend, without a trailing slash.</summary>
    public static string GameBackendAddress
    {
        get => Current.GameBackendAddress;
        set => Current.GameBackendAddress = value;
    }

    /// <summary>The 11-character application token agreed with the game backend.</summary>
    public static string BackendToken
    {
        get => Current.BackendToken;
        set => Current.BackendToken = value;
    }

    /// <summary>Host name whose lookup tells whether the network is there.</summary>
    public static string ConnectionCheckHost
    {
        get => Current.ConnectionCheckHost;
        set => Current.ConnectionCheckHost = value;
    }

    /// <summary>Identifier of the game's leaderboard on the game-services platform.</summary>
    public static string LeaderboardId
    {
        get => Current.LeaderboardId;
        set => Current.LeaderboardId = value;
    }

    /// <summary>The settings of one engine runtime.</summary>
    private sealed class Values
    {
        public string GameBackendAddress = DefaultGameBackendAddress;
        public string BackendToken = DefaultBackendToken;
        public string ConnectionCheckHost = DefaultConnectionCheckHost;
        public string LeaderboardId = DefaultLeaderboardId;
    }
}
