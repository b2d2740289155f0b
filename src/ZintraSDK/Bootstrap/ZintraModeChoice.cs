namespace ZintraSDK;

/// <summary>Which mode the SDK runs in for the current user.</summary>
internal static class ZintraModeChoice
{
    /// <summary>
    /// Sets the SDK mode from the current user's "zintraMode" experiment group of this application (the
    /// last matching group wins); a logged-out user without a user row gets "visible".
    /// </summary>
    public static void Determine()
    {
        var userEng = (ZintraContext.database as Database)?.userEng;
        var user = userEng?.getCurrentUser();
        if (user is null)
        {
            Logger.debug("ZintraBootstrap.determineZintraMode: No current user");
            if (ZintraContext.userManager?.getUserStatus().status == UserStatus.LoggedOut)
            {
                ZintraContext.zintraMode = ZintraBootstrap.VisibleMode;
            }

            return;
        }

        foreach (var group in userEng!.getUserExpGroups(user.GetValueOrDefault("userId") as string))
        {
            if (Equals(group.GetValueOrDefault("gameId"), ZintraContext.ZintraAppId) && Equals(group.GetValueOrDefault("expName"), ZintraBootstrap.ZintraModeExperiment))
            {
                ZintraContext.zintraMode = group.GetValueOrDefault("egName") as string;
                Logger.debug("ZintraBootstrap.determineZintraMode. zintraMode=" + ZintraContext.zintraMode);
            }
        }
    }
}
