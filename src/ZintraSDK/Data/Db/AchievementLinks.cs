namespace ZintraSDK;

/// <summary>An achievement is listed, once, under "userAchievement" in the row of its user, when that user is loaded.</summary>
internal sealed class AchievementLinks(RowStore rows)
{
    private const string AchievementType = "UserAchievement";
    private const string UserType = "User";
    private const string AchievementList = "userAchievement";

    /// <summary>Lists an achievement row in its user's row.</summary>
    public void Link(Dictionary<string, object?> row)
    {
        if (!Database.IsOfType(row, AchievementType) || RowValues.Key(row.GetValueOrDefault(Database.KeyField)) is not { } key
            || Owner(row) is not { } owner)
        {
            return;
        }

        if (owner.GetValueOrDefault(AchievementList) is not List<object?> keys)
        {
            keys = [];
            owner[AchievementList] = keys;
        }

        if (!keys.Exists(listed => RowValues.Same(listed, key)))
        {
            keys.Add(key);
        }
    }

    /// <summary>A removed achievement leaves its user's list.</summary>
    public void Unlink(Dictionary<string, object?> removed, string key)
    {
        if (Database.IsOfType(removed, AchievementType) && Owner(removed) is { } owner
            && owner.GetValueOrDefault(AchievementList) is List<object?> keys)
        {
            keys.RemoveAll(listed => RowValues.Same(listed, key));
        }
    }

    private Dictionary<string, object?>? Owner(Dictionary<string, object?> achievement) =>
        rows.Get(RowValues.Key(achievement.GetValueOrDefault("userId"))) is { } user && Database.IsOfType(user, UserType) ? user : null;
}
