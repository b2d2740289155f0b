using System.Text;

namespace Brinefin.App;

/// <summary>
/// The embedded backend's first requests, sent by the game itself before the SDK's: a cold server spends
/// a tenth of a second and more on its first answer (the routing tables, the code of the request path), and
/// the SDK waits for each answer before its next step, so a slow first answer delays its whole start.
/// Nothing is written: a log-in check without credentials and a new user without credentials are both refused.
/// </summary>
internal static class BackendWarmUp
{
    // A hang guard: on a quiet machine the warm-up takes a few tens of milliseconds.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public static async Task RunAsync(string address)
    {
        using var client = new HttpClient { Timeout = Limit };
        try
        {
            (await client.GetAsync(address + "/user/user/me")).Dispose();
            using var noCredentials = new StringContent("{}", Encoding.UTF8, "application/json");
            (await client.PostAsync(address + "/user/user", noCredentials)).Dispose();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // A warm-up that fails only leaves the SDK's first request slower; that request reports real trouble.
        }
    }
}
