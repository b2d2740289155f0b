using System.Text;

namespace ZintraSDK;

/// <summary>The "Authorization" value of the SDK's backend requests. Never logged: it carries the secret.</summary>
internal static class BasicAuthorization
{
    /// <summary>The value for the given credentials, else the current user's; null without any.</summary>
    public static string? Of(Credentials? credentials)
    {
        var used = credentials ?? ZintraContext.userManager?.getCred();
        if (used is null)
        {
            return null;
        }

        var user = used.type == Credentials.ExternalType
            ? Server.ExternalUserPrefix + used.authority + "/" + used.identity
            : used.identity;
        return "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(user + ":" + used.secret));
    }
}
