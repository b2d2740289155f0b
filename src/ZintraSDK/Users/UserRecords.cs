namespace ZintraSDK;

// Records the backend returns for users; field names are the JSON member names of its answers.

public class User : ZintraObject
{
    public string? userId;
    public string? userName;
    public int kp;
    public List<string>? games;
    public List<string>? friends;
    public List<string>? causes;
    public List<Credentials>? credentials;
}

/// <summary>A user with what the backend adds when it answers about the current user.</summary>
public class UserSummary : User
{
    public List<UserSupport>? support;
    public UserSettings? settings;
    public List<UserAchievement>? achievements;
}

public class UserSupport : ZintraObject
{
    public string? userId;
    public string? causeId;
    public string? gameId;
    public Cause? cause;
    public Game? game;

    /// <summary>The points given to that cause.</summary>
    public int kp;
}

public class UserSettings : ZintraObject
{
    public Dictionary<string, object?>? settings;
}

public class UserAchievement : ZintraObject
{
    public string? causeId;
    public string? gameId;
    public string? achtpId;
    public string? achievementType;
    public string? achievementIcon;
}
