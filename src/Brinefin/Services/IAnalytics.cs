namespace Brinefin.Services;

/// <summary>The analytics service: named custom events with a flat parameter map.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object?> parameters);
}
