using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// The skin window of the menu: two tabs, block skins and trails, each a page of skin items
/// (<see cref="UISkinItem"/>), the player's coins, and a close button (which a back press clicks). Every
/// showing opens on the block-skin tab. The tab buttons and the close button click first.
/// </summary>
public sealed class UISkinWindow : UIWindow
{
    public Button? btnClose;
    public Button? btnTabSkin;
    public Button? btnTabTrail;

    /// <summary>The block-skin page with its items.</summary>
    public GameObject? tabSkin;

    /// <summary>The trail page with its items.</summary>
    public GameObject? tabTrail;

    /// <summary>The faces of the tab buttons: the open tab's is coloured, the other's grey.</summary>
    public Image? tabSkinFace;

    public Image? tabTrailFace;

    private static readonly Vector2 ItemSize = new(430, 380);

    private const float TabHeight = 120f;

    private static float TabY => ShopLayout.BelowCoins - TabHeight / 2f;

    /// <summary>The y of the top of the first row of items, under the tabs.</summary>
    private static float ItemsTop => ShopLayout.BelowCoins - TabHeight - ShopLayout.Gap;

    /// <summary>The skin window's template, listed in the menu's screens.</summary>
    public static Prefab Template() => UIKit.ScreenTemplate(ScreenIds.UISkinWindow, root =>
    {
        var shell = UIKit.WindowShell(root, "Skins", ShopLayout.WindowSize, UIColours.Purple);
        var content = shell.Content.GameObject;
        CoinCounter.Add(content, new Vector2(0, ShopLayout.CoinsY));
        var skinTab = UIKit.ActionButton(content, "TabSkin", "Blocks", UIButtonColour.Orange, new Vector2(400, TabHeight), new Vector2(-210, TabY));
        var trailTab = UIKit.ActionButton(content, "TabTrail", "Trails", UIButtonColour.Orange, new Vector2(400, TabHeight), new Vector2(210, TabY));
        var window = new UISkinWindow
        {
            btnClose = shell.Close,
            CloseButton = shell.Close,
            btnTabSkin = skinTab.Button,
            btnTabTrail = trailTab.Button,
            tabSkinFace = skinTab.Face,
            tabTrailFace = trailTab.Face,
            tabSkin = Page(content, "TabSkinPage", SkinCatalogue.BlockSkins),
            tabTrail = Page(content, "TabTrailPage", SkinCatalogue.Trails),
        };
        root.AddComponent(window);
    });

    /// <summary>Every showing, before it is shown: the block-skin tab.</summary>
    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        ShowTab(skins: true);
    }

    /// <summary>First frame: binds close and the two tabs.</summary>
    protected override void Start()
    {
        btnClose?.AddListener(() =>
        {
            MenuPurchases.Click();
            Close();
        });
        btnTabSkin?.AddListener(() =>
        {
            MenuPurchases.Click();
            ShowTab(skins: true);
        });
        btnTabTrail?.AddListener(() =>
        {
            MenuPurchases.Click();
            ShowTab(skins: false);
        });
    }

    private void ShowTab(bool skins)
    {
        tabSkin?.SetActive(skins);
        tabTrail?.SetActive(!skins);
        if (tabSkinFace is not null && tabTrailFace is not null)
        {
            tabSkinFace.Sprite = skins ? SpriteNames.ButtonOrange : SpriteNames.ButtonGrey;
            tabTrailFace.Sprite = skins ? SpriteNames.ButtonGrey : SpriteNames.ButtonOrange;
        }
    }

    /// <summary>A tab page: its items two to a row, from the top of the area under the tabs.</summary>
    private static GameObject Page(GameObject content, string name, IReadOnlyList<SkinOffer> offers)
    {
        var page = UIKit.Add<UIElement>(content, name);
        page.Stretch();
        for (var i = 0; i < offers.Count; i++)
        {
            var column = i % 2;
            var row = i / 2;
            UISkinItem.Build(page.GameObject, offers[i], ItemSize, new Vector2(column == 0 ? -220 : 220, ItemsTop - ItemSize.Y / 2f - row * (ItemSize.Y + ShopLayout.Gap)));
        }

        return page.GameObject;
    }
}
