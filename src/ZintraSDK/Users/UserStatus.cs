using System.Globalization;
using System.Text;

namespace ZintraSDK;

/// <summary>The user manager's record of the current user.</summary>
public class UserStatus : ZintraObject
{
    public const string Anonymous = "anonymous";
    public const string Identified = "identified";
    public const string Authenticated = "authenticated";
    public const string LoggedOut = "loggedOut";

    public string? userId;
    public string? userName;

    /// <summary>"anonymous" or "identified".</summary>
    public string? userType;

    /// <summary>The credentials used for requests; null when logged out.</summary>
    public Credentials? userCredentials;

    /// <summary>"authenticated", "loggedOut", or null before the first authentication.</summary>
    public string? status;

    public int kps;
    public int kpsInGame;
    public User? user;

    /// <summary>One {"causeId", "name", "image"} per supported cause.</summary>
    public List<Dictionary<string, object?>> supportedCauses = [];

    /// <summary>Experiment id to experiment-group record.</summary>
    public Dictionary<string, Dictionary<string, object?>> expGroups = [];

    /// <summary>Setting name to value.</summary>
    public Dictionary<string, object?> settings = [];

    /// <summary>{"type", "authority", "identity", "secret"} per credentials that ever authenticated.</summary>
    public List<Dictionary<string, object?>> successfulCredentials = [];

    public Dictionary<string, object?> toDict() => fillDict(new Dictionary<string, object?>(11));

    /// <summary>The members of <see cref="toDict"/>, written into a dictionary the caller reuses.</summary>
    public Dictionary<string, object?> fillDict(Dictionary<string, object?> target)
    {
        target.Clear();
        target["userId"] = userId;
        target["status"] = status;
        target["userName"] = userName;
        target["userType"] = userType;
        target["userCredentials"] = userCredentials?.toDict();
        target["kps"] = kps;
        target["kpsInGame"] = kpsInGame;
        target["supportedCauses"] = supportedCauses;
        target["settings"] = settings;
        target["expGroups"] = expGroups;
        target["successfulCredentials"] = successfulCredentials;
        return target;
    }

    public string toJson() => ZintraJson.Serialize(toDict());

    /// <summary>A diagnostic text, one line per field; passwords and secrets are left out.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        Line(text, "userId: ", userId);
        Line(text, "status: ", status);
        Line(text, "userName: ", userName);
        Line(text, "userType: ", userType);
        Line(text, "userCredentials: ", userCredentials is null ? "null" : ZintraJson.Serialize(WithoutSecrets(userCredentials.toDict())));
        Line(text, "kps: ", kps.ToString(CultureInfo.InvariantCulture));
        Line(text, "kpsInGame: ", kpsInGame.ToString(CultureInfo.InvariantCulture));
        foreach (var cause in supportedCauses)
        {
            Line(text, "supportedCauses: ", ZintraJson.Serialize(cause));
        }

        foreach (var setting in settings)
        {
            Line(text, "settings ", setting.Key + " = " + Convert.ToString(setting.Value, CultureInfo.InvariantCulture));
        }

        Line(text, "expGroups: ", ZintraJson.Serialize(expGroups));
        foreach (var entry in successfulCredentials)
        {
            Line(text, "successfulCredentials: ", ZintraJson.Serialize(WithoutSecrets(entry)));
        }

        return text.ToString();
    }

    private static void Line(StringBuilder text, string label, string? value) =>
        text.Append(label).Append(value ?? "null").Append('\n');

    private static Dictionary<string, object?> WithoutSecrets(Dictionary<string, object?> dict) =>
        dict.Where(entry => !LogMask.IsSecretKey(entry.Key)).ToDictionary(entry => entry.Key, entry => entry.Value);
}
