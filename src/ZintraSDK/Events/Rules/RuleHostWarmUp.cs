using System.Runtime.CompilerServices;

namespace ZintraSDK;

/// <summary>
/// The rule host's one-time preparation (parsing the fixed scripts, warming an interpreter), begun on
/// workers by an application at its own start, beside its window and its backend. Made when the SDK
/// is, it is the longest step of the SDK's start-up; a rule host made later finds it done or waits for it.
/// </summary>
public static class RuleHostWarmUp
{
    /// <summary>Returns at once; calling it again, or making a rule host meanwhile, warms nothing twice.</summary>
    public static void Begin()
    {
        _ = Task.Run(static () => RuntimeHelpers.RunClassConstructor(typeof(PreparedRuleScripts).TypeHandle));
        _ = Task.Run(static () => InterpreterWarmUp.Run(new RuleSandboxOptions()));
    }
}
