/*
 * Creates users, reads and renames the calling user, and ties further identities to an account.
 * Creation and AddIdentity both read credentials through TryReadCredential, which applies
 * IdentityRules before anything is hashed or stored. Handlers for an existing user act on the
 * caller's id, not on the "{id}" of the route, and most end in UserRecord, which reads the user
 * afresh after any write. Changed rows travel beside the result in a DbDiff.
 */
using System.Text.Json.Nodes;
using Backend.Hosting;
using Backend.Http;
using Backend.Security;
using Backend.Storage;

namespace Backend.Routes;

/// <summary>Users: creation, the current user, identities, names and the user's world of rows.</summary>
public static class UserRoutes
{
    public const string IdentityTaken = "Identity already in use";

    public static void Map(IEndpointRouteBuilder app)
    {
        // Mapped outside the group below because whoever creates an account has no login yet; a
        // rate limit stands in place of the caller check.
        app.MapPost("/user/user", Create).ReadsJsonBody().RequireRateLimiting(RequestLimits.AccountCreation);
        var own = app.MapGroup("/user/user").RequireCaller();
        own.MapGet("/me", Get);
        own.MapPut("/me", SetName).ReadsJsonBody();
        own.MapPost("/me", SetName).ReadsJsonBody();
        own.MapPost("/me/identity", AddIdentity).ReadsJsonBody();
        own.MapGet("/{id}", Get);
        own.MapGet("/{id}/db", (Caller caller, WorldRepository world, BaseAddress address) =>
            world.RowsOf(caller.Id, address.Url) is { } rows ? Envelope.Success(rows) : Envelope.Fail(Authenticator.NotFound));
    }

    /// <summary>
    /// Every check that can refuse the request's shape comes before the user is stored, so such a
    /// refusal leaves no account behind.
    /// </summary>
    private static IResult Create(HttpRequest request, JsonBody body, UserRepository users, SettingRepository settings,
        SecretHasher hasher, Authenticator authenticator, BackendOptions options)
    {
        var obj = body.Object;
        if (obj.Object("credentials") is not { } credentials)
        {
            return Envelope.Fail("Missing credentials");
        }
        var given = obj.Object("settings");
        // With no settings the count is null, and null compared with the limit is false, so the
        // request passes.
        if (given?.Count > options.MaxSettingsPerRequest)
        {
            return Envelope.Fail(SettingRoutes.TooMany);
        }
        if (!TryReadCredential(credentials, out var identity, out var secret, out var reason))
        {
            return Envelope.Fail(reason!);
        }
        var userId = users.Create(obj.Text("userName"), obj.Text("preferredLanguage"), identity, hasher.Hash(secret));
        if (userId is null)
        {
            return Envelope.Fail(IdentityTaken);
        }
        // Must follow the creation: it looks the new credential up to remember the secret as
        // verified, which spares the first login a slow hash.
        authenticator.Stored(identity, secret);
        var diff = new DbDiff().Add(Rows.User(users.Find(userId)!));
        var gameId = obj.Text("gameId") ?? ClientIds.Of(request, obj);
        // Settings need a game to belong to. Without one the user is still created and the
        // settings are left out.
        if (given is not null && gameId is not null)
        {
            var entries = given.Select(setting => new SettingEntry(gameId, setting.Key, setting.Value?.DeepClone())).ToList();
            // The account already exists here, so a client that hangs up must not cancel the
            // writing of its settings; hence no request token.
            foreach (var row in settings.UpsertAll(userId, entries, CancellationToken.None))
            {
                diff.Add(row);
            }
        }
        return Envelope.Success(userId, diff);
    }

    /// <summary>
    /// Answers both "/me" and "/{id}", each with the caller's own record.
    /// </summary>
    private static IResult Get(Caller caller, Database db) => UserRecord(db, caller.Id);

    private static IResult SetName(Caller caller, JsonBody body, UserRepository users, Database db)
    {
        var obj = body.Object;
        // Tests for the key, not its value, so an explicit null gets past this check while an
        // absent name is refused.
        if (!obj.ContainsKey("userName"))
        {
            return Envelope.Fail("Missing userName");
        }
        var name = obj.Text("userName");
        users.SetUserName(caller.Id, name);
        return UserRecord(db, caller.Id, new DbDiff().Set(new JsonObject { ["_key"] = caller.Id, ["userName"] = name }));
    }

    /// <summary>
    /// Ends in one of two ways: a free identity is attached to the caller, or an identity with an
    /// account of its own answers with that account's record, once its secret is proven.
    /// </summary>
    private static IResult AddIdentity(Caller caller, JsonBody body, UserRepository users, Authenticator auth,
        SecretHasher hasher, Database db)
    {
        var obj = body.Object;
        if (!TryReadCredential(obj, out var identity, out var secret, out var reason))
        {
            return Envelope.Fail(reason!);
        }
        var existing = users.FindCredential(identity);
        // Say user A sends an identity held by user B: the right secret answers with B's record, a
        // wrong one with IdentityTaken. "existing": 1 asks for this path outright, even when the
        // identity is unknown or already the caller's.
        if (obj.Integer("existing") == 1 || (existing is not null && existing.UserId != caller.Id))
        {
            // The identity names an account of its own: proving its secret switches the device to that account.
            var owner = auth.Check(identity, secret);
            if (!owner.Ok)
            {
                // For an identity nobody holds, the login's own reason is given; for a held one,
                // whatever made the check fail is reported as taken.
                return Envelope.Fail(existing is null ? owner.Reason! : IdentityTaken);
            }
            return UserRecord(db, owner.UserId!, new DbDiff().Add(Rows.User(users.Find(owner.UserId!)!)));
        }
        // Also reached when the caller already holds the identity; a false result is answered as
        // taken.
        if (!users.AttachCredential(caller.Id, identity, hasher.Hash(secret)))
        {
            return Envelope.Fail(IdentityTaken);
        }
        return UserRecord(db, caller.Id);
    }

    /// <summary>
    /// Finds the user and builds the record on one connection. A user that no longer exists gives a
    /// failure, and the diff is then dropped.
    /// </summary>
    private static IResult UserRecord(Database db, string userId, DbDiff? diff = null)
    {
        using var connection = db.Open();
        var user = UserRepository.Find(connection, userId);
        return user is null ? Envelope.Fail(Authenticator.NotFound) : Envelope.Success(Records.User(connection, user), diff);
    }

    /// <summary>Reads {"type": "emailPwd", "email", "password"} or {"type": "external", "authority", "identity", "secret"}.</summary>
    private static bool TryReadCredential(JsonObject obj, out Identity identity, out string secret, out string? reason)
    {
        // On false only the reason is meaningful, and each failing branch sets it, which is what
        // lets callers write reason!. On true it stays null and the other two are filled.
        identity = default;
        secret = "";
        reason = null;
        switch (obj.Text("type"))
        {
            case Identity.EmailPassword:
                var email = IdentityRules.Email(obj.Text("email"));
                var password = obj.Text("password");
                if (email is null)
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
                // The password is kept exactly as sent, while the e-mail was trimmed and composed.
                secret = password;
                return true;
            case Identity.External:
                var authorityText = obj.Text("authority");
                var valueText = obj.Text("identity");
                var externalSecret = obj.Text("secret");
                if (string.IsNullOrEmpty(authorityText) || string.IsNullOrEmpty(valueText) || string.IsNullOrEmpty(externalSecret))
                {
                    reason = "Missing authority, identity or secret";
                    return false;
                }
                // From here on the composed forms are used, so the checks below see the text that
                // will be stored.
                var authority = IdentityRules.Name(authorityText);
                var value = IdentityRules.Name(valueText);
                // BasicAuth.Parse cuts at the first ':' and then at the first '/'. Authority "a/b"
                // with identity "c" would be read back as "a" and "b/c", so an authority may hold
                // neither mark. An identity may hold '/', but not ':'.
                if (authority is null || value is null || authority.Contains('/') || authority.Contains(':') || value.Contains(':'))
                {
                    // A lookalike text, or one the basic-auth user part could not name unambiguously.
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
