using Brinefin.Scenes;
using Brinefin.Screens.Shop;
using Engine.SceneObjects;

namespace Brinefin.Screens.Menu;

/// <summary>
/// Builds the screens around the menu into the game scene and hands them to the controller: the
/// world-space and canvas main menus and the shop. The shop's back action goes to the scene's
/// back-key handler once the scene has started.
/// </summary>
public static class MenuScreens
{
    public static void AddTo(RunWorld world)
    {
        var controller = world.Controller;
        var menu = MainMenuBuilder.Build(controller);
        var shop = ShopBuilder.Build(controller);
        shop.mainMenuPearls = menu.totalPearlsText;
        controller.mainMenuScript = menu;
        controller.mainMenu = menu.mainMenu;
        controller.UI_mainMenuCanvas = menu.UI_MainMenuCanvas;
        controller.shop = shop;
        new GameObject("MenuBackKey").AddComponent<BackKeyActions>().shopBack = shop.BackButtonShop;
    }
}
