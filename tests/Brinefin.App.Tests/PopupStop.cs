using ZintraSDK;

namespace Brinefin.App.Tests;

/// <summary>
/// One popup of a tour: the event that asks for it (none for one that comes by itself), the title it
/// shows, the name of its picture, and what a player types into it before it is taken.
/// </summary>
internal sealed record PopupStop(string What, string Title, Dictionary<string, object?>? Event, Action<ZintraWindow2>? Fill = null)
{
    public static PopupStop On(string what, string title, string kind, params (string Key, object? Value)[] members)
    {
        var evt = new Dictionary<string, object?> { ["kind"] = kind };
        foreach (var (key, value) in members)
        {
            evt[key] = value;
        }

        return new PopupStop(what, title, evt);
    }
}
