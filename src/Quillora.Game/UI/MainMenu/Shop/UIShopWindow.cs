using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// The shop of the menu: the player's coins and one row per product (<see cref="UIShopItem"/>): the free coins,
/// the coin packs and the removal of ads, in the catalogue's order. There is no store: a paid product's
/// button grants it at once, and says so in a small caption. The close button, and so a back press, clicks
/// and closes the window; nothing else happens when it is shown.
/// </summary>
public sealed class UIShopWindow : UIWindow
{
    /// <summary>The caption under the button of every product that would be paid for.</summary>
    public const string TestPurchaseCaption = "test purchase";

    private const float RowHeight = 200f;

    public Button? btnClose;

    /// <summary>The remove-ads row, which hides itself once ads are off.</summary>
    public GameObject? removeAdsPackage;

    /// <summary>The shop's template with the game's own products.</summary>
    public static Prefab Template() => Template(IAPProductCatalog.Create());

    /// <summary>The shop's template selling <paramref name="products"/> (the catalogue the menu's shop badge reads too).</summary>
    public static Prefab Template(IAPProductCatalog products)
    {
        ArgumentNullException.ThrowIfNull(products);
        return UIKit.ScreenTemplate(ScreenIds.UIShopWindow, root =>
        {
            var shell = UIKit.WindowShell(root, "Shop", ShopLayout.WindowSize, UIColours.Orange);
            var content = shell.Content.GameObject;
            CoinCounter.Add(content, new Vector2(0, ShopLayout.CoinsY));
            var window = new UIShopWindow { btnClose = shell.Close, CloseButton = shell.Close };
            var top = ShopLayout.BelowCoins;
            for (var i = 0; i < products.All.Count; i++)
            {
                var product = products.All[i];
                var row = Row(content, product, PackSize(products, product), new Vector2(0, top - RowHeight / 2f - i * (RowHeight + ShopLayout.Gap)));
                if (product.packageName == NameConstants.RemoveAdsPackage)
                {
                    window.removeAdsPackage = row;
                }
            }

            root.AddComponent(window);
        });
    }

    /// <summary>First frame: binds the close button.</summary>
    protected override void Start() => btnClose?.AddListener(() =>
    {
        MenuPurchases.Click();
        Close();
    });

    /// <summary>1 for the smallest coin pack and up (that many coins drawn), 0 for the other products.</summary>
    private static int PackSize(IAPProductCatalog products, IAPProduct product)
    {
        for (var i = 0; i < products.CoinPacks.Count; i++)
        {
            if (ReferenceEquals(products.CoinPacks[i], product))
            {
                return i + 1;
            }
        }

        return 0;
    }

    /// <summary>A product's row: its picture, what it gives, the button, and for a paid product the test-purchase caption.</summary>
    private static GameObject Row(GameObject content, IAPProduct product, int packSize, Vector2 offset)
    {
        var go = ShopLayout.Card(content, "Product_" + product.packageName, new Vector2(900, RowHeight), offset).GameObject;

        var free = product.packageName == NameConstants.FreeCoinPackageName;
        var removesAds = product.rewards.Any(r => r.rewardType == IAPProductReward.NoAds);
        var coins = product.rewards.Where(r => r.rewardType == IAPProductReward.Coin).Sum(r => r.quantity);
        var picture = new Vector2(-350, 0);
        string title, detail;
        if (free)
        {
            UIKit.Icon(go, SpriteNames.Coin, new Vector2(130, 130), picture);
            UIKit.Icon(go, SpriteNames.Clock, new Vector2(70, 70), picture + new Vector2(48, -42));
            title = "Free coins";
            detail = UIKit.PriceText(IAPProductRewards.FreeCoins(product)) + " a day";
        }
        else if (removesAds)
        {
            UIKit.Icon(go, SpriteNames.Play, new Vector2(120, 120), picture);
            UIKit.Icon(go, SpriteNames.Close, new Vector2(74, 74), picture + new Vector2(48, -42));
            title = "No ads";
            detail = coins > 0 ? "+" + UIKit.PriceText(coins) : string.Empty;
        }
        else
        {
            // A bigger pack, a taller stack, centred on the picture's place.
            var count = Math.Max(1, packSize);
            for (var i = 0; i < count; i++)
            {
                var step = i - (count - 1) / 2f;
                UIKit.Icon(go, SpriteNames.Coin, new Vector2(110, 110), picture + new Vector2(step * 22f, step * 16f));
            }

            title = UIKit.PriceText(coins);
            detail = "Coin pack";
        }

        UIKit.StyledLabel(go, "Title", title, UITextStyle.Bold, new Vector2(400, 80), new Vector2(-60, 32));
        ShopLayout.Caption(go, "Detail", detail, 42f, new Vector2(400, 60), new Vector2(-60, -36));

        var colour = removesAds ? UIButtonColour.Orange : UIButtonColour.Green;
        var button = UIKit.ActionButton(go, "Buy", string.Empty, colour, new Vector2(270, 116), new Vector2(300, free ? 0 : 16));
        if (free)
        {
            // The ad-ready label is the first inline sprite alone: here the watch-an-ad mark.
            button.Label.SpriteSet = [SpriteNames.Play];
        }
        else
        {
            ShopLayout.Caption(go, "Caption", TestPurchaseCaption, 32f, new Vector2(270, 44), new Vector2(300, -68));
        }

        go.AddComponent(new UIShopItem { product = product, price = button.Label, btnBuy = button.Button, face = free ? button.Face : null });
        return go;
    }
}
