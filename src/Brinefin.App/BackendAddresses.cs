using Brinefin.Screens.Loading;
using Brinefin.State;

namespace Brinefin.App;

/// <summary>
/// Where the game backend and the SDK's backend are. `--server` names both and `--game-backend` the game's
/// alone; otherwise both use the embedded backend, or, with `--no-backend`, the default address where a
/// standalone backend listens.
/// </summary>
public sealed record BackendAddresses(string GameBackend, string SdkServer)
{
    /// <summary>Whether the app starts the reference backend itself.</summary>
    public static bool WantsEmbedded(AppOptions options) => options.Server == null && !options.NoBackend;

    public static BackendAddresses Choose(AppOptions options, string? embeddedAddress)
    {
        string? both = options.Server ?? embeddedAddress;
        return new BackendAddresses(
            options.GameBackend ?? both ?? PG_GameSettings.DefaultGameBackendAddress,
            both ?? PG_LoadingSettings.DefaultSdkServerAddress);
    }

    /// <summary>Hands the addresses to the game; its loading scene passes the SDK's on when it starts the SDK.</summary>
    public void Apply()
    {
        PG_GameSettings.GameBackendAddress = GameBackend;
        PG_LoadingSettings.SdkServerAddress = SdkServer;
    }
}
