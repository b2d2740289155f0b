using Jint;

namespace ZintraSDK;

/// <summary>
/// The limits every script run of the rule host gets. Rules are downloaded code: a run that exceeds any
/// limit is stopped and reported like any failed script, and control returns to the caller.
/// </summary>
public sealed class RuleSandboxOptions
{
    /// <summary>
    /// Statements one run may execute: the deterministic guard. The default stops an empty endless loop
    /// after a few tens of milliseconds on a desktop, far above what a rule for one event needs.
    /// </summary>
    public int MaxStatements { get; set; } = 500_000;

    /// <summary>Bytes one run may allocate on the calling thread.</summary>
    public long MemoryLimitBytes { get; set; } = 32L * 1024 * 1024;

    /// <summary>Nested calls one run may make.</summary>
    public int MaxRecursionDepth { get; set; } = 256;

    /// <summary>
    /// Wall-clock time one run may take, also the bound for a regular-expression match: the backstop for
    /// work that statements do not count (a slow host call, a huge built-in operation). The interpreter is
    /// warmed during start, so its cold first run does not count against this.
    /// </summary>
    public TimeSpan TimeLimit { get; set; } = TimeSpan.FromMilliseconds(200);

    internal void ApplyTo(Jint.Options options)
    {
        options.MaxStatements(MaxStatements);
        options.LimitMemory(MemoryLimitBytes);
        options.LimitRecursion(MaxRecursionDepth);
        options.TimeoutInterval(TimeLimit);
        options.Constraints.RegexTimeout = TimeLimit;

        // A catchable script error while native stack is left, never a process-ending stack overflow.
        options.Constraints.StackOverflowGuard = true;
    }
}
