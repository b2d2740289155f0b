namespace ZintraSDK;

/// <summary>What the application reports of the SDK in its statistics.</summary>
public static class SdkStats
{
    /// <summary>
    /// {"status", "ready", "bootstrapLog" (each step's "state" and "status"), "userId", "userType",
    /// "eventsSent", "eventsProcessed", "queueLength", "popupsShown", "popupActions", "popupOpen" (the title on
    /// screen, or null)}: plain values any JSON writer can serialize.
    /// </summary>
    public static Dictionary<string, object?> Snapshot()
    {
        var steps = new List<Dictionary<string, object?>>();
        if (ZintraContext.bootstrap is ZintraBootstrap bootstrap)
        {
            foreach (var entry in bootstrap.getStatusLog())
            {
                steps.Add(new Dictionary<string, object?> { ["state"] = entry.GetValueOrDefault("state"), ["status"] = entry.GetValueOrDefault("status") });
            }
        }

        var user = ZintraContext.userManager?.getUserStatus();
        var processor = ZintraContext.eventProcessor;
        var popups = ZintraContext.popupManager as ZintraPopupManager;
        return new Dictionary<string, object?>
        {
            ["status"] = ZintraContext.status,
            ["ready"] = ZintraContext.isReady,
            ["bootstrapLog"] = steps,
            ["userId"] = user?.userId,
            ["userType"] = user?.userType,
            ["eventsSent"] = processor?.sentEventsCount ?? 0,
            ["eventsProcessed"] = processor?.processedEventsCount ?? 0,
            ["queueLength"] = processor?.unprocessedEventsCount() ?? 0,
            ["popupsShown"] = popups?.popupsShown ?? 0,
            ["popupActions"] = popups?.popupActions ?? 0,
            ["popupOpen"] = popups?.popupOpen,
        };
    }
}
