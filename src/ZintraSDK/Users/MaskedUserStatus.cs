namespace ZintraSDK;

/// <summary>
/// The user status as rules see it: the members of <see cref="UserStatus.toDict"/> with every password and
/// secret masked, so a rule cannot carry one off (into an address it opens, say). The credentials keep
/// their types, authorities and identities. Refilled into kept dictionaries, so a rule run allocates
/// nothing for it once warm; a filled view is valid until the next <see cref="Fill"/>.
/// </summary>
internal sealed class MaskedUserStatus
{
    private readonly Dictionary<string, object?> user = new(11);
    private readonly Dictionary<string, object?> credentials = new(4);
    private readonly List<Dictionary<string, object?>> successful = [];
    private readonly List<Dictionary<string, object?>> kept = [];

    /// <summary>A masked dictionary of the status, in its own new containers.</summary>
    public static Dictionary<string, object?> Of(UserStatus status) => new MaskedUserStatus().Fill(status);

    public Dictionary<string, object?> Fill(UserStatus status)
    {
        status.fillDict(user);
        user["userCredentials"] = status.userCredentials?.fillDict(credentials, maskSecret: true);
        user["successfulCredentials"] = FillSuccessful(status.successfulCredentials);
        return user;
    }

    private List<Dictionary<string, object?>> FillSuccessful(List<Dictionary<string, object?>> entries)
    {
        successful.Clear();
        foreach (var entry in entries)
        {
            if (successful.Count == kept.Count)
            {
                kept.Add(new Dictionary<string, object?>(4));
            }

            var masked = kept[successful.Count];
            masked.Clear();
            foreach (var (key, value) in entry)
            {
                masked[key] = value is not null && LogMask.IsSecretKey(key) ? LogMask.Masked : value;
            }

            successful.Add(masked);
        }

        return successful;
    }
}
