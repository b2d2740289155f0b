/*
 * Turns a basic-auth header into an identity and a secret, and builds such a header from a user
 * part and a secret. Parse only splits text: whether the identity exists and the secret matches is
 * decided by Authenticator.
 */
using System.Text;
using Backend.Storage;

namespace Backend.Security;

/// <summary>The "Authorization: Basic" header: external identities as "*EXT*" + authority + "/" + identity, else an e-mail.</summary>
public static class BasicAuth
{
    public static (Identity Identity, string Secret)? Parse(string? header)
    {
        if (header is null || !header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        string text;
        try
        {
            text = Encoding.UTF8.GetString(Convert.FromBase64String(header["Basic ".Length..].Trim()));
        }
        catch (FormatException)
        {
            return null;
        }
        // The first colon ends the user part, so a secret may contain colons and may be empty; an
        // empty user part is refused.
        var colon = text.IndexOf(':');
        if (colon <= 0)
        {
            return null;
        }
        var user = text[..colon];
        var secret = text[(colon + 1)..];
        if (!user.StartsWith(IdentityRules.ExternalPrefix, StringComparison.Ordinal))
        {
            return (Identity.Email(user), secret);
        }
        var rest = user[IdentityRules.ExternalPrefix.Length..];
        var slash = rest.IndexOf('/');
        // "*EXT*a/b/c" gives authority "a" and identity "b/c"; a missing slash or an empty
        // authority gives null.
        return slash <= 0 ? null : (Identity.Ext(rest[..slash], rest[(slash + 1)..]), secret);
    }

    public static string Header(string user, string secret) =>
        "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(user + ":" + secret));
}
