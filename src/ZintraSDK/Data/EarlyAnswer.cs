namespace ZintraSDK;

/// <summary>The answer of one early request; null until it arrives.</summary>
internal sealed class EarlyAnswer
{
    public Dictionary<string, object?>? Answer { get; private set; }

    public void Arrive(Dictionary<string, object?> answer) => Answer = answer;

    /// <summary>Only a success is handed on: a failure may have been the early moment's, so the caller's own request goes out.</summary>
    public bool Succeeded => Answer?.GetValueOrDefault("status") is "success";
}
