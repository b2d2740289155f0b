/*
 * Creates users, reads and renames them, attaches credentials and returns a user's rows. Create
 * needs no login; the other handlers resolve the caller with TryCaller first and work with the
 * userId it yields. Create and AddIdentity share TryReadCredential, which turns JSON into an
 * Identity and a plain secret, and they hash that secret before storing it. Me, Get, SetName and
 * AddIdentity end in UserRecord, which reads the user after any write.
 */
using System.Text.Json.Nodes;
using Backend.Http;
using Backend.Security;
using Backend.Storage;

namespace Backend.Routes;

/// <summary>Users: creation, the current user, identities, names and the user's world of rows.</summary>
public static class UserRoutes
{
    public const string IdentityTaken = "Identity already in use";

    public static void Map(IEndpointRouteBuilder app, BackendServices s)
    {
        app.MapPost("/user/user", (HttpRequest r) => Create(r, s));
        app.MapGet("/user/user/me", (HttpRequest r) => Me(r, s));
        // PUT and POST on this path both rename the user.
        app.MapPut("/user/user/me", (HttpRequest r) => SetName(r, s));
        app.MapPost("/user/user/me", (HttpRequest r) => SetName(r, s));
        app.MapPost("/user/user/me/identity", (HttpRequest r) => AddIdentity(r, s));
        app.MapGet("/user/user/{id}", (HttpRequest r, string id) => Get(r, s, id));
        app.MapGet("/user/user/{id}/db", (HttpRequest r, string id) => World(r, s, id));
    }

    private static async Task<IResult> Create(HttpRequest request, BackendServices s)
    {
        var body = await s.Body.ReadObjectAsync(request);
        if (body.Value is not { } obj)
        {
            return Envelope.Fail(body.Reason!);
        }
        if (obj.Object("credentials") is not { } credentials)
        {
            return Envelope.Fail("Missing credentials");
        }
        if (!TryReadCredential(credentials, out var identity, out var secret, out var reason))
        {
            return Envelope.Fail(reason!);
        }
        // A null id is the sign that the identity is already in use, so no lookup is needed
        // beforehand.
        var userId = s.Users.Create(obj.Text("userName"), obj.Text("preferredLanguage"), identity, s.Hasher.Hash(secret));
        if (userId is null)
        {
            return Envelope.Fail(IdentityTaken);
        }
        var diff = new DbDiff().Add(Rows.User(s.Users.Find(userId)!));
        // Settings must belong to a game. If neither the body nor the client id names one, they
        // are skipped and the user is still created.
        var gameId = obj.Text("gameId") ?? BackendServices.ClientId(request, obj);
        if (obj.Object("settings") is { } settings && gameId is not null)
        {
            foreach (var (name, value) in settings)
            {
                // The value still belongs to the request's settings object, so it is cloned before
                // it is handed on; a null is stored as JSON null.
                diff.Add(s.Settings.Upsert(userId, gameId, name, value?.DeepClone()));
            }
        }
        return Envelope.Success(userId, diff);
    }

    private static IResult Me(HttpRequest request, BackendServices s) =>
        s.TryCaller(request, null, out var userId, out var failure) ? UserRecord(s, userId) : failure;

    private static IResult Get(HttpRequest request, BackendServices s, string id) =>
        s.TryCaller(request, id, out var userId, out var failure) ? UserRecord(s, userId) : failure;

    private static async Task<IResult> SetName(HttpRequest request, BackendServices s)
    {
        if (!s.TryCaller(request, null, out var userId, out var failure))
        {
            return failure;
        }
        var body = await s.Body.ReadObjectAsync(request);
        if (body.Value is not { } obj)
        {
            return Envelope.Fail(body.Reason!);
        }
        // Tests for presence, not content: an empty object fails, while an explicit null goes on
        // and is passed to SetUserName as the new name.
        if (!obj.ContainsKey("userName"))
        {
            return Envelope.Fail("Missing userName");
        }
        var name = obj.Text("userName");
        s.Users.SetUserName(userId, name);
        // The diff row carries only the key and the changed name, which works because Set merges a
        // row instead of replacing it.
        return UserRecord(s, userId, new DbDiff().Set(new JsonObject { ["_key"] = userId, ["userName"] = name }));
    }

    private static async Task<IResult> AddIdentity(HttpRequest request, BackendServices s)
    {
        if (!s.TryCaller(request, null, out var userId, out var failure))
        {
            return failure;
        }
        var body = await s.Body.ReadObjectAsync(request);
        if (body.Value is not { } obj)
        {
            return Envelope.Fail(body.Reason!);
        }
        if (!TryReadCredential(obj, out var identity, out var secret, out var reason))
        {
            return Envelope.Fail(reason!);
        }
        var existing = s.Users.FindCredential(identity);
        // Proof of the secret is required when the client says the identity exists or when another
        // user holds it. An identity that is new, or already the caller's own, otherwise goes on
        // to AttachCredential.
        if (obj.Integer("existing") == 1 || (existing is not null && existing.UserId != userId))
        {
            // The identity names an account of its own: proving its secret switches the device to that account.
            var owner = s.Auth.Check(identity, secret);
            if (!owner.Ok)
            {
                // An identity that is not stored, possible here only with "existing" set to 1,
                // passes on the reason from Check. For a stored one, a failed proof is reported as
                // taken.
                return Envelope.Fail(existing is null ? owner.Reason! : IdentityTaken);
            }
            // From here the answer describes the owner, not the caller, and nothing is attached to
            // the caller's account.
            return UserRecord(s, owner.UserId!, new DbDiff().Add(Rows.User(s.Users.Find(owner.UserId!)!)));
        }
        // The lookup above and this write are separate steps, so another request can store the
        // identity in between; the result must therefore be checked here too.
        if (!s.Users.AttachCredential(userId, identity, s.Hasher.Hash(secret)))
        {
            return Envelope.Fail(IdentityTaken);
        }
        return UserRecord(s, userId);
    }

    private static IResult World(HttpRequest request, BackendServices s, string id)
    {
        if (!s.TryCaller(request, id, out var userId, out var failure))
        {
            return failure;
        }
        // Null rows mean that the user was not found, which is different from an empty result.
        var rows = s.World.RowsOf(userId, s.BaseUrl);
        return rows is null ? Envelope.Fail(Authenticator.NotFound) : Envelope.Success(rows);
    }

    /// <summary>
    /// Callers must finish their writes first, since the record is read here on a new connection.
    /// The optional diff is sent only if the user is found.
    /// </summary>
    private static IResult UserRecord(BackendServices s, string userId, DbDiff? diff = null)
    {
        using var connection = s.Db.Open();
        var user = UserRepository.Find(connection, userId);
        return user is null ? Envelope.Fail(Authenticator.NotFound) : Envelope.Success(Records.User(connection, user), diff);
    }

    /// <summary>Reads {"type": "emailPwd", "email", "password"} or {"type": "external", "authority", "identity", "secret"}.</summary>
    private static bool TryReadCredential(JsonObject obj, out Identity identity, out string secret, out string? reason)
    {
        // The out parameters need values on each path. After a false return only reason is
        // meaningful; after true it is null.
        identity = default;
        secret = "";
        reason = null;
        switch (obj.Text("type"))
        {
            case Identity.EmailPassword:
                // Only the email is trimmed; spaces in the password count as part of it.
                var email = obj.Text("email")?.Trim();
                var password = obj.Text("password");
                // A colon is refused because basic authentication ends the user part at the first
                // one, so the rest of the email would be read as password.
                if (string.IsNullOrEmpty(email) || !email.Contains('@') || email.Contains(':'))
                {
                    reason = "Missing or invalid email";
                    return false;
                }
                if (string.IsNullOrEmpty(password))
                {
                    reason = "Missing password";
                    return false;
                }
                identity = Identity.Email(email);
                secret = password;
                return true;
            case Identity.External:
                // Nothing is trimmed, as external identities match exactly; a value made only of
                // spaces passes the emptiness check.
                var authority = obj.Text("authority");
                var value = obj.Text("identity");
                var externalSecret = obj.Text("secret");
                if (string.IsNullOrEmpty(authority) || string.IsNullOrEmpty(value) || string.IsNullOrEmpty(externalSecret))
                {
                    reason = "Missing authority, identity or secret";
                    return false;
                }
                if (authority.Contains('/') || authority.Contains(':') || value.Contains(':'))
                {
                    // The basic-auth user part could not name this identity unambiguously.
                    reason = "Invalid authority or identity";
                    return false;
                }
                identity = Identity.Ext(authority, value);
                secret = externalSecret;
                return true;
            default:
                reason = "Unknown credentials type";
                return false;
        }
    }
}
