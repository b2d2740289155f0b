namespace ZintraSDK;

public static partial class ZintraContext
{
    public static RuleLoader? ruleLoader;

    static partial void ruleLoaderSlot(bool create) => ruleLoader = create ? new RuleLoader() : null;
}
