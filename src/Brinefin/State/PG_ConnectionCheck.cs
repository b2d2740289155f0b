using System.Net;

namespace Brinefin.State;

/// <summary>Whether the device is online, judged by a name lookup of the configured host.</summary>
public static class PG_ConnectionCheck
{
    /// <summary>True when the name lookup of the configured host succeeds; no host configured means no.</summary>
    public static bool HasConnection()
    {
        string host = PG_GameSettings.ConnectionCheckHost;
        if (string.IsNullOrWhiteSpace(host))
        {
            return false;
        }

        try
        {
            return Dns.GetHostAddresses(host).Length > 0;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
