using System.Text;

namespace ZintraSDK;

public partial class Server
{
    public const string ExternalUserPrefix = "*EXT*";

    /// <summary>
    /// The "Authorization" value for the given credentials, else the current user's; null without any.
    /// Never logged: it carries the secret.
    /// </summary>
    public static string? getAuth(Credentials? credentials)
    {
        var used = credentials ?? ZintraContext.userManager?.getCred();
        if (used is null)
        {
            return null;
        }

        var user = used.type == Credentials.ExternalType
            ? ExternalUserPrefix + used.authority + "/" + used.identity
            : used.identity;
        return "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(user + ":" + used.secret));
    }
}
