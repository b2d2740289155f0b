using Engine;

namespace Brinefin;

/// <summary>Logs each click of the widget it is bound to; a check that clicks arrive.</summary>
public sealed class ClickTest : Component
{
    public void OnClick() => Log.Info("CLIIIIIICK!");
}
