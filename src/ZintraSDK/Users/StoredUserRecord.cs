using System.Collections;

namespace ZintraSDK;

/// <summary>The current user's record and its copy in the SDK preferences store.</summary>
internal sealed class StoredUserRecord
{
    private bool storeFailureReported;

    /// <summary>The live record; <see cref="StartFresh"/> replaces it.</summary>
    public UserStatus Current { get; private set; } = new();

    public void StartFresh() => Current = new UserStatus();

    /// <summary>Deletes both stored keys, durably.</summary>
    public void Delete()
    {
        ZintraStowbox.DeleteKey(UserManager.VersionKey);
        ZintraStowbox.DeleteKey(UserManager.RecordKey);
        Flush();
    }

    /// <summary>
    /// Restores the record from the store; a missing or empty record changes nothing. Throws
    /// <see cref="InvalidDataException"/> for text that is not a JSON object, after which the record keeps
    /// what was read before.
    /// </summary>
    public void Read()
    {
        var text = ZintraStowbox.GetString(UserManager.RecordKey);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (ZintraJson.ParseObject(text) is not { } stored)
        {
            throw new InvalidDataException("the stored user record is not a JSON object");
        }

        var record = Current;
        record.userId = stored.GetValueOrDefault("userId") as string;
        record.userType = stored.GetValueOrDefault("userType") as string;
        record.userCredentials = stored.GetValueOrDefault("userCredentials") is Dictionary<string, object?> credentials
            ? CredentialsFromStored(credentials)
            : null;
        record.status = stored.GetValueOrDefault("status") as string;
        record.expGroups = ExpGroupsFromStored(stored.GetValueOrDefault("expGroups"));
        record.supportedCauses = Dictionaries(stored.GetValueOrDefault("supportedCauses"));
        record.settings = stored.GetValueOrDefault("settings") as Dictionary<string, object?> ?? [];
        record.successfulCredentials = Dictionaries(stored.GetValueOrDefault("successfulCredentials"));
    }

    /// <summary>Stores the record and its format version, then flushes the store.</summary>
    public void Write()
    {
        var current = Current;
        var record = new Dictionary<string, object?>
        {
            ["userId"] = current.userId,
            ["userType"] = current.userType,
        };
        if (current.userCredentials is { } credentials)
        {
            record["userCredentials"] = credentials.toDict();
        }

        record["status"] = current.status;
        record["expGroups"] = current.expGroups;
        record["settings"] = current.settings;
        record["successfulCredentials"] = current.successfulCredentials;
        record["version"] = UserManager.currentVersion;
        ZintraStowbox.SetString(UserManager.RecordKey, ZintraJson.Serialize(record));
        ZintraStowbox.SetString(UserManager.VersionKey, UserManager.currentVersion);
        Flush();
    }

    // The record stays in the store's memory when its file cannot be written, so this run keeps one user;
    // said once, since every change of the record tries again.
    private void Flush()
    {
        if (ZintraStowbox.Flush() || storeFailureReported)
        {
            return;
        }

        storeFailureReported = true;
        Logger.emit(Logger.Priority.WARNING | Logger.Priority.REMOTE, "UserManager: the user record cannot be stored ("
            + ZintraStowbox.WriteFailure + "); the user is kept in memory for this run only, and the next start makes a new one");
    }

    private static Credentials CredentialsFromStored(Dictionary<string, object?> stored)
    {
        var credentials = new Credentials { type = stored.GetValueOrDefault("type") as string };
        switch (credentials.type)
        {
            case Credentials.EmailPasswordType:
                credentials.identity = stored.GetValueOrDefault("email") as string;
                credentials.secret = stored.GetValueOrDefault("password") as string;
                break;
            case Credentials.ExternalType:
                credentials.authority = stored.GetValueOrDefault("authority") as string;
                credentials.identity = stored.GetValueOrDefault("identity") as string;
                credentials.secret = stored.GetValueOrDefault("secret") as string;
                break;
        }

        return credentials;
    }

    private static Dictionary<string, Dictionary<string, object?>> ExpGroupsFromStored(object? stored)
    {
        var groups = new Dictionary<string, Dictionary<string, object?>>();
        if (stored is Dictionary<string, object?> byExperiment)
        {
            foreach (var (expId, group) in byExperiment)
            {
                if (group is Dictionary<string, object?> record)
                {
                    groups[expId] = record;
                }
            }
        }

        return groups;
    }

    private static List<Dictionary<string, object?>> Dictionaries(object? stored)
    {
        var list = new List<Dictionary<string, object?>>();
        if (stored is IList items)
        {
            foreach (var item in items)
            {
                if (item is Dictionary<string, object?> dict)
                {
                    list.Add(dict);
                }
            }
        }

        return list;
    }
}
