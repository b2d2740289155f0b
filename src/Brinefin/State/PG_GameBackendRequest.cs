using System.Text;

namespace Brinefin.State;

/// <summary>
/// Addresses of game backend requests: base address + "/games/ws/" + endpoint, then the query with
/// authToken first (the token followed by "=") and the other parameters in order, each value escaped.
/// </summary>
public static class PG_GameBackendRequest
{
    public static string Url(string endpoint, string authToken, params (string Name, string Value)[] parameters)
    {
        var url = new StringBuilder(PG_GameSettings.GameBackendAddress.TrimEnd('/'));
        url.Append("/games/ws/").Append(endpoint);
        url.Append("?authToken=").Append(Uri.EscapeDataString(authToken)).Append('=');
        foreach (var (name, value) in parameters)
        {
            url.Append('&').Append(name).Append('=').Append(Uri.EscapeDataString(value));
        }

        return url.ToString();
    }
}
