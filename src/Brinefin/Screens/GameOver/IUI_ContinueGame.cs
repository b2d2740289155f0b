using Brinefin.Screens.Common;

namespace Brinefin.Screens.GameOver;

/// <summary>The continue-offer screen; its current pearl price decides whether it is offered.</summary>
public interface IUI_ContinueGame : UI_Base
{
    int getCurrentPrice();
}
