namespace ZintraSDK;

/// <summary>
/// Answers to requests sent before anyone asked for them, each kept for the first request to the same
/// address. Only for answers that do not depend on who asks: an early request may go out before the user logs in.
/// </summary>
internal sealed class EarlyAnswers
{
    private readonly Dictionary<string, EarlyAnswer> waiting = new(StringComparer.Ordinal);

    /// <summary>Keeps a place for the answer to the request about to be sent; a later request to the address takes it.</summary>
    public EarlyAnswer Expect(string key)
    {
        var early = new EarlyAnswer();
        waiting[key] = early;
        return early;
    }

    /// <summary>The early answer to the address, arrived or on its way, at most once; null when none was sent.</summary>
    public EarlyAnswer? Take(string key) => waiting.Remove(key, out var early) ? early : null;
}
