using Engine;

namespace Brinefin;

/// <summary>Hands the shop's back action to the scene's back-key handler when the scene starts, whichever was built first.</summary>
public sealed class MenuBackKey : Component
{
    public Action? shopBack;

    protected override void Start()
    {
        var handlers = new List<AndroidBackButton>();
        GameObject.FindObjectsOfType(handlers);
        foreach (var handler in handlers)
            handler.shopBack ??= shopBack;
    }
}
