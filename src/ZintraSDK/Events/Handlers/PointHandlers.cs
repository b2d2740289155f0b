namespace ZintraSDK;

/// <summary>The built-in handlers of points earned ("kpEarned") and of support for causes ("supportOrg").</summary>
internal static class PointHandlers
{
    /// <summary>Adds "kp" to the user's points, and to the in-game points when "gameId" is absent or this application's.</summary>
    public static bool KpEarned(ZintraEvent evt)
    {
        if (EventMembers.Int(evt, "kp") is not { } kp)
        {
            Logger.warning("EventProcessor.handleKpEarned: kpEarned without a whole number \"kp\"; ignored");
            return false;
        }

        Logger.debug("EventProcessor.handleKpEarned: kpEarned " + kp);
        if (EventMembers.UserManager("EventProcessor.handleKpEarned") is not { } userManager)
        {
            return false;
        }

        userManager.addKp(kp);
        var gameId = EventMembers.Text(evt, "gameId");
        if (gameId is null || gameId == ZintraContext.ZintraAppId)
        {
            userManager.addKpInGame(kp);
        }

        return false;
    }

    /// <summary>Rebuilds the supported causes from the backend.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "Every event handler takes the event.")]
    public static bool SupportOrg(ZintraEvent evt)
    {
        Logger.debug("EventProcessor.handleSupportOrg: supportOrg ");
        EventMembers.UserManager("EventProcessor.handleSupportOrg")?.updateUserSupport(null);
        return false;
    }
}
