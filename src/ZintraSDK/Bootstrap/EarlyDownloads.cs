namespace ZintraSDK;

/// <summary>
/// The start-up's downloads that do not depend on the user: the schedule, then the rules file it names and
/// the theme bundle of its configuration. Sent while the user logs in, so that the rules and theme steps
/// find their answers arrived instead of waiting for three round trips one after the other. The steps still
/// ask as before; an answer that failed, or that another address would now be asked for, is asked again.
/// </summary>
internal static class EarlyDownloads
{
    public static void Send()
    {
        if (ZintraContext.server is not { } server)
        {
            return;
        }

        server.GetEarly(RuleLoader.SchedulePath(ZintraContext.ZintraAppId, ZintraContext.getPreferredLanguage()), answer =>
        {
            if (answer.GetValueOrDefault("status") is not "success")
            {
                return;
            }

            var schedule = answer.GetValueOrDefault("data") as Dictionary<string, object?>;
            if (RuleLoader.RulesFileOf(schedule) is var (location, rulesFile))
            {
                server.GetRawEarly(RuleLoader.RulesAddress(location, rulesFile));
            }

            if (ZintraContext.assetBundleLoader is { } bundles)
            {
                server.GetRawEarly(bundles.BundleAddress(AssetBundleLoader.ThemeOf(schedule?.GetValueOrDefault("config") as Dictionary<string, object?>)));
            }
        });
    }
}
