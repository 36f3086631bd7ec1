using System.Globalization;
using Quillora.Engine;
using Quillora.Engine.Ads;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// One product of the shop, told apart by its id:
/// <list type="bullet">
/// <item>the free coins: "Free" once a whole day has passed since the last claim (a press grants the coins);
/// then the time left until an ad may pay for the next claim (presses refused, whatever the seconds); then the
/// watch-an-ad mark (a press shows one rewarded ad, and only a watched ad pays). Every claim restarts both
/// clocks. The state is worked out afresh from the clock every frame and at each press (<see cref="FreeCoinOffer"/>).</item>
/// <item>the removal of ads: shown only while ads are on; a press turns them off (the ad service takes the
/// banner down and stops the other full-screen ads from its next frame) and the item hides itself.</item>
/// <item>every other product, a coin pack: its price in dollars; a press grants its rewards at once, as many
/// times as it is pressed (there is no store: the purchase is a test one, as its caption says).</item>
/// </list>
/// The record is saved right after every grant. Refreshes when shown and every frame (update phase); a
/// label's text is only made again when it changes.
/// </summary>
public sealed class UIShopItem : Behaviour
{
    /// <summary>The product sold by this item.</summary>
    public IAPProduct? product;

    /// <summary>The price or state text (rich text: the free coins' ad mark is its first inline sprite).</summary>
    public Label? price;

    public Button? btnBuy;

    /// <summary>The button's face; the free coins colour it by their state.</summary>
    public Image? face;

    private readonly RewardedAdRequest _ad = new("the shop's free coins");
    private FreeCoinOffer? _shownOffer;
    private float? _shownPrice;

    /// <summary>The free-coin offer as of the latest refresh (free-coin item only).</summary>
    public FreeCoinOffer? Offer => _shownOffer;

    /// <summary>True while the free coins' rewarded ad is on its way or on screen.</summary>
    public bool IsWaitingForAd => _ad.IsWaiting;

    private bool IsFreeCoin => product?.packageName == NameConstants.FreeCoinPackageName;

    private bool IsRemoveAds => product?.packageName == NameConstants.RemoveAdsPackage;

    /// <summary>The price text of a product that is paid for: "$" and the price in the invariant culture ("$0.99", "$5").</summary>
    public static string PriceText(float price) => "$" + price.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable() => Refresh();

    /// <summary>First frame: binds the press.</summary>
    protected override void Start() => btnBuy?.AddListener(Press);

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var data = GameDataManager.Instance?.UserData;
        if (product is null || data is null)
        {
            return;
        }

        if (IsFreeCoin)
        {
            ShowOffer(FreeCoinOffer.At(data.LastTimeGetFreeCoin, Engine.DateClock.Now, product.adItemTimer));
            return;
        }

        if (IsRemoveAds && !data.EnableAds)
        {
            GameObject.SetActive(false);
            return;
        }

        if (price is not null && product.defaultPrice != _shownPrice)
        {
            _shownPrice = product.defaultPrice;
            price.Text = PriceText(product.defaultPrice);
        }
    }

    private void ShowOffer(FreeCoinOffer offer)
    {
        if (offer == _shownOffer)
        {
            return;
        }

        _shownOffer = offer;
        if (price is not null)
        {
            price.Text = offer.Label;
        }

        if (face is not null)
        {
            face.Sprite = offer.State switch
            {
                FreeCoinState.Free => SpriteNames.ButtonGreen,
                FreeCoinState.AdReady => SpriteNames.ButtonBlue,
                _ => SpriteNames.ButtonGrey,
            };
        }
    }

    private void Press()
    {
        MenuPurchases.Click();
        var data = MenuPurchases.Record(nameof(UIShopItem));
        if (product is null || data is null)
        {
            return;
        }

        if (!IsFreeCoin)
        {
            IAPProductRewards.Grant(product, data);
            MenuPurchases.Save();
            Refresh();
            return;
        }

        // A press while the ad is on its way or on screen is ignored: one ad, one claim.
        if (_ad.IsWaiting)
        {
            return;
        }

        switch (FreeCoinOffer.At(data.LastTimeGetFreeCoin, Engine.DateClock.Now, product.adItemTimer).State)
        {
            case FreeCoinState.Free:
                Claim(data, product);
                Refresh();
                break;
            case FreeCoinState.AdReady:
                _ad.TryShow(OnAdAnswered);
                Refresh();
                break;
        }
    }

    /// <summary>The ad's answer, on the main loop a frame or more after the press; no reward leaves the offer as it was.</summary>
    private void OnAdAnswered(Reward? reward)
    {
        if (reward is null || product is null || MenuPurchases.Record(nameof(UIShopItem)) is not { } data)
        {
            return;
        }

        Claim(data, product);
        if (IsAlive)
        {
            Refresh();
        }
    }

    /// <summary>A claim of the free coins, free or paid by an ad: restarts both clocks, adds the coins, saves.</summary>
    private static void Claim(UserData data, IAPProduct product)
    {
        data.GetFreeCoin();
        data.AddCoin(IAPProductRewards.FreeCoins(product));
        MenuPurchases.Save();
    }
}
