using Brinefin.State;
using Engine.Core;

namespace Brinefin.Services;

/// <summary>
/// The social network's graph-style addresses. The host is a setting; without one the game backend's
/// address serves, since the reference backend answers the picture address too.
/// </summary>
public static class SocialGraph
{
    private static Held Slot => EngineRuntime.Scoped<Held>();

    /// <summary>Base address of the graph endpoint, without a trailing slash; empty means the game backend's.</summary>
    public static string Address
    {
        get => Slot.Address;
        set => Slot.Address = value;
    }

    /// <summary>The square public profile picture of a player.</summary>
    public static string PictureUrl(string socialId)
    {
        var host = Address.Length > 0 ? Address : PG_GameSettings.GameBackendAddress;
        return host.TrimEnd('/') + "/graph/" + Uri.EscapeDataString(socialId) + "/picture?type=square";
    }

    private sealed class Held
    {
        public string Address = "";
    }
}
