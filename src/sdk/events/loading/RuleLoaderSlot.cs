/*
 * Keeps the rule loader in a holder fetched from the engine runtime's scope on each access, so the
 * static property holds no loader itself.
 */
using Engine;

namespace ZintraSDK;

public static partial class ZintraContext
{
    public static RuleLoader? ruleLoader { get => RuleLoaderFieldsSlot.ruleLoader; set => RuleLoaderFieldsSlot.ruleLoader = value; }

    /// <summary>
    /// True replaces any current loader with a new one; false clears it to null.
    /// </summary>
    static partial void ruleLoaderSlot(bool create) => ruleLoader = create ? new RuleLoader() : null;

    private static RuleLoaderFields RuleLoaderFieldsSlot => EngineRuntime.Scoped<RuleLoaderFields>();

    /// <summary>The rule loader of one engine runtime.</summary>
    private sealed class RuleLoaderFields
    {
        public RuleLoader? ruleLoader;
    }
}
