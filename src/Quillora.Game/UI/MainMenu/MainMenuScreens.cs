using Quillora.Engine;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// The menu scene's screens, in one list: the main panel and every window the menu opens by id. A new window
/// of the menu is one more line of <see cref="Templates"/>; the controller opens "UIShopWindow", "UISkinWindow"
/// and "UIBuyLiveWindow" by those ids as soon as their templates are listed here.
/// </summary>
public static class MainMenuScreens
{
    /// <summary>The frame settings of the menu scene.</summary>
    public static UISettings Settings(IAPProductCatalog products) => new() { ScreenTemplates = Templates(products) };

    public static List<Prefab> Templates(IAPProductCatalog products)
    {
        ArgumentNullException.ThrowIfNull(products);
        return
        [
            UIMainMenuPanel.Template(products.FreeCoin),
            UINoticeWindow.Template(),
            UISettingWindow.Template(),

            // The shop, skins and buy-lives windows take their places here, one line each:
            // UIShopWindow.Template(products),
            // UISkinWindow.Template(),
            // UIBuyLiveWindow.Template(),
        ];
    }
}
