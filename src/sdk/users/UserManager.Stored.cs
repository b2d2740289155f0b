/*
 * Saves and restores the user record as one JSON text in the ZintraStowbox key-value store.
 * writeStored serializes storedUser under one key and the format version under another, readStored
 * parses the text back through the helpers at the end, and resetStored deletes both keys. Writing
 * and deleting both finish in FlushStore, which reports a failed flush. Code that changes
 * storedUser has to call writeStored afterwards for the change to outlast the run. The user name
 * and the point totals are not part of the saved text, so reading leaves them as they are.
 */
using System.Collections;

namespace ZintraSDK;

public sealed partial class UserManager
{
    public const string VersionKey = "zintra_version";
    /// <summary>
    /// Renaming this key would make readStored find nothing for users already saved, and it would
    /// then keep the empty record.
    /// </summary>
    public const string RecordKey = "zintra_dict";

    /// <summary>
    /// Belongs to the instance, so a newly created UserManager can warn again.
    /// </summary>
    private bool storeFailureReported;

    /// <summary>Deletes both stored keys, durably.</summary>
    public void resetStored()
    {
        ZintraStowbox.DeleteKey(VersionKey);
        ZintraStowbox.DeleteKey(RecordKey);
        FlushStore();
    }

    /// <summary>
    /// Restores the record from the store; a missing or empty record changes nothing. Throws
    /// <see cref="InvalidDataException"/> for text that is not a JSON object, after which the record keeps
    /// what was read before.
    /// </summary>
    public void readStored()
    {
        var text = ZintraStowbox.GetString(RecordKey);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (ZintraJson.ParseObject(text) is not { } stored)
        {
            throw new InvalidDataException("the stored user record is not a JSON object");
        }

        // The "as" casts turn a missing value or one of the wrong type into null instead of
        // throwing, so one odd field does not stop the rest from being read.
        storedUser.userId = stored.GetValueOrDefault("userId") as string;
        storedUser.userType = stored.GetValueOrDefault("userType") as string;
        // writeStored leaves this key out when there are no credentials, and its absence is read
        // back as null.
        storedUser.userCredentials = stored.GetValueOrDefault("userCredentials") is Dictionary<string, object?> credentials
            ? CredentialsFromStored(credentials)
            : null;
        storedUser.status = stored.GetValueOrDefault("status") as string;
        storedUser.expGroups = ExpGroupsFromStored(stored.GetValueOrDefault("expGroups"));
        storedUser.supportedCauses = Dictionaries(stored.GetValueOrDefault("supportedCauses"));
        // Falls back to an empty dictionary because setUserSetting and updateUserSettings write
        // into it without a null check.
        storedUser.settings = stored.GetValueOrDefault("settings") as Dictionary<string, object?> ?? [];
        storedUser.successfulCredentials = Dictionaries(stored.GetValueOrDefault("successfulCredentials"));
    }

    /// <summary>Stores the record and its format version, then flushes the store.</summary>
    public void writeStored()
    {
        var record = new Dictionary<string, object?>
        {
            ["userId"] = storedUser.userId,
            ["userType"] = storedUser.userType,
        };
        if (storedUser.userCredentials is { } credentials)
        {
            record["userCredentials"] = credentials.toDict();
        }

        record["status"] = storedUser.status;
        record["expGroups"] = storedUser.expGroups;
        record["settings"] = storedUser.settings;
        record["successfulCredentials"] = storedUser.successfulCredentials;
        record["version"] = currentVersion;
        ZintraStowbox.SetString(RecordKey, ZintraJson.Serialize(record));
        ZintraStowbox.SetString(VersionKey, currentVersion);
        FlushStore();
    }

    // The record stays in the store's memory when its file cannot be written, so this run keeps one user;
    // said once, since every change of the record tries again.
    private void FlushStore()
    {
        // Flush has to stay the left operand: with the flag tested first, the store would not be
        // flushed again after the first reported failure.
        if (ZintraStowbox.Flush() || storeFailureReported)
        {
            return;
        }

        storeFailureReported = true;
        Logger.emit(Logger.Priority.WARNING | Logger.Priority.REMOTE, "UserManager: the user record cannot be stored ("
            + ZintraStowbox.WriteFailure + "); the user is kept in memory for this run only, and the next start makes a new one");
    }

    /// <summary>
    /// Rebuilds credentials from their saved form; the key names for each type must match those
    /// that Credentials.toDict() writes. A type that is neither of the two cases gets its type set
    /// and nothing else.
    /// </summary>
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

    /// <summary>
    /// Keeps the entries whose value is itself an object and drops the others; anything but an
    /// object as input gives an empty result, not null.
    /// </summary>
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

    /// <summary>
    /// Keeps the objects of a JSON array in their order: [{"a":1}, 5, null] gives a list of one. A
    /// missing value or one that is not a list gives an empty list, so callers can loop without a
    /// null check.
    /// </summary>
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
