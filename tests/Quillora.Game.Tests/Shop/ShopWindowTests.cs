/*
 * Tests the shop: the timing of the free coins, the coin packs, the removal of ads, price texts
 * and closing. FreeCoinOfferTests checks the pure calculation from last claim, current time and ad
 * timer to a state and a label. ShopWindowTests runs the same rule through the real window, where
 * a press pays at once, asks for a rewarded ad or does nothing, and follows the result into the
 * live and the saved record. OpenShop gives most tests a saved record with no coins, so the coins
 * found later are what the test earned.
 */
using System.Globalization;
using Quillora.Engine.Ads;
using Quillora.Engine.UI;
using Quillora.UI;

namespace Quillora.Game.Tests.Shop;

public class FreeCoinOfferTests
{
    private static readonly DateTime Claim = new(2026, 3, 2, 9, 30, 15, DateTimeKind.Local);

    /// <summary>
    /// Seconds from the last claim to now (negative: the claim lies ahead of a clock set back), with an ad
    /// timer of 300 s; the label is "Free", the ad mark, or the time left.
    /// </summary>
    [Theory]
    [InlineData(86400, FreeCoinState.Free, "Free")]
    [InlineData(200000, FreeCoinState.Free, "Free")]
    [InlineData(86399.9, FreeCoinState.AdReady, "<sprite=0>")]
    [InlineData(300, FreeCoinState.AdReady, "<sprite=0>")]
    [InlineData(299.9, FreeCoinState.CountingDown, "00:00:01")]
    [InlineData(10, FreeCoinState.CountingDown, "00:04:50")]
    [InlineData(0, FreeCoinState.CountingDown, "00:05:00")]
    [InlineData(-0.5, FreeCoinState.CountingDown, "00:05:00")]
    [InlineData(-100, FreeCoinState.CountingDown, "00:06:40")]
    [InlineData(-90000, FreeCoinState.CountingDown, "25:05:00")]
    public void The_offer_follows_the_time_since_the_last_claim(double secondsSinceClaim, FreeCoinState state, string label)
    {
        // The offer is free from 86400 s and open to an ad from 300 s; before that the label shows
        // what is left of 300 s. The labels fit an elapsed time cut to whole seconds towards zero:
        // 299.9 counts as 299 and leaves 1 s, -0.5 counts as 0 and leaves 5 minutes. A claim ahead
        // of the clock lengthens the wait, and hours run past 24: 90000 + 300 s reads 25:05:00.
        var offer = FreeCoinOffer.At(Claim, Claim.AddSeconds(secondsSinceClaim), 300);

        Assert.Equal((state, label), (offer.State, offer.Label));
    }
}

public class ShopWindowTests
{
    private static (ShopRig Rig, UIShopWindow Window) OpenShop(Action<Quillora.Engine.Testing.FakeAdClient>? arrange = null)
    {
        var rig = ShopRig.Start(arrange, UIShopWindow.Template());
        rig.Data.Coin = 0;
        // Puts the zero into the store as well, so a press that pays nothing can be compared with
        // the saved record.
        GameDataManager.Instance!.SaveNow();
        return (rig, rig.Open<UIShopWindow>(ScreenIds.UIShopWindow));
    }

    /// <summary>
    /// Finds a row by its product, hidden rows included, since the row for removing ads may be
    /// inactive. Single throws if the product has no row or more than one.
    /// </summary>
    private static UIShopItem Item(UIShopWindow window, string id) =>
        window.GameObject.GetComponentsInChildren<UIShopItem>(includeInactive: true).Single(i => i.product!.packageName == id);

    private static UIShopItem FreeCoins(UIShopWindow window) => Item(window, NameConstants.FreeCoinPackageName);

    /// <summary>
    /// Moves the claim time on the live record without saving it, then runs a frame so that the
    /// open row works out its offer again. Negative seconds put the claim in the future.
    /// </summary>
    private static void ClaimedSecondsAgo(ShopRig rig, double seconds)
    {
        rig.Data.LastTimeGetFreeCoin = rig.Host.Clock.Now.AddSeconds(-seconds);
        rig.Host.Step();
    }

    /// <summary>A press on the free coins claimed that long ago (negative: ahead of a clock set back): the coins it pays at once and the rewarded ads it asks for.</summary>
    [Theory]
    [InlineData(86400, 100, 0)]
    [InlineData(300, 0, 1)]
    [InlineData(299, 0, 0)]
    [InlineData(10, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(-120, 0, 0)]
    [InlineData(-86400 * 3, 0, 0)]
    public void A_free_coin_press_pays_when_free_asks_for_an_ad_when_ready_and_is_refused_while_counting_down(double claimedAgo, int paid, int ads)
    {
        var (rig, window) = OpenShop();
        ClaimedSecondsAgo(rig, claimedAgo);

        rig.Tap(FreeCoins(window).btnBuy);
        rig.Host.Step(3);

        Assert.Equal(paid, rig.Data.Coin);
        // At 300 s the ad is asked for but not watched here, so one show goes with 0 coins.
        Assert.Equal(ads, rig.RewardedShows);
        Assert.Equal(paid, rig.Saved.Coin);
    }

    [Fact]
    public void The_first_free_claim_switches_to_the_countdown_at_once_and_a_second_press_asks_for_no_ad()
    {
        var (rig, window) = OpenShop();
        var item = FreeCoins(window);
        Assert.Equal("Free", item.price!.Text);
        Assert.Equal(SpriteNames.ButtonGreen, item.face!.Sprite);

        rig.Tap(item.btnBuy);
        // Checked right after the tap, with no further step: the row must switch in the press
        // itself, or a quick second press would still meet the old offer.
        Assert.Equal((FreeCoinState.CountingDown, "00:05:00"), (item.Offer!.Value.State, item.price.Text));
        Assert.Equal(SpriteNames.ButtonGrey, item.face.Sprite);
        rig.Tap(item.btnBuy);
        rig.Tap(item.btnBuy);

        Assert.Equal(IAPProductCatalog.FreeCoinQuantity, rig.Data.Coin);
        Assert.Equal(0, rig.RewardedShows);
        // The tolerance keeps the check from resting on the exact instant at which the claim was
        // stored.
        Assert.Equal(rig.Host.Clock.Now, rig.Saved.LastTimeGetFreeCoin, TimeSpan.FromSeconds(1));

        // 300 s less 10 s leaves 290 s, shown as 00:04:50.
        rig.Host.Clock.AdvanceSeconds(10);
        rig.Host.Step();
        Assert.Equal("00:04:50", item.price.Text);
    }

    [Fact]
    public void A_watched_ad_pays_the_free_coins_once_however_often_the_button_was_pressed_and_restarts_the_countdown()
    {
        var (rig, window) = OpenShop();
        var item = FreeCoins(window);
        // Exactly the ad timer, the first moment at which the row offers an ad.
        ClaimedSecondsAgo(rig, 300);
        Assert.Equal(("<sprite=0>", SpriteNames.ButtonBlue), (item.price!.Text, item.face!.Sprite));

        rig.Tap(item.btnBuy);
        Assert.True(item.IsWaitingForAd);
        rig.Tap(item.btnBuy);
        rig.Tap(item.btnBuy);
        Assert.Equal((1, 0), (rig.RewardedShows, rig.Data.Coin));

        // Reward and close are played apart, unlike in WatchToTheEnd, to show that earning alone
        // pays nothing and the coins come after the ad has closed.
        rig.RewardedOnScreen.EarnReward();
        rig.Host.Step();
        Assert.Equal(0, rig.Data.Coin);
        rig.RewardedOnScreen.Close();
        rig.Host.Step(3);

        Assert.Equal((IAPProductCatalog.FreeCoinQuantity, IAPProductCatalog.FreeCoinQuantity), (rig.Data.Coin, rig.Saved.Coin));
        Assert.Equal(FreeCoinState.CountingDown, item.Offer!.Value.State);
        Assert.False(item.IsWaitingForAd);
        Assert.Empty(rig.Notices);

        // The next paid claim waits for the ad timer again.
        rig.Tap(item.btnBuy);
        // The count covers the whole run, so 1 means that this press asked for no new ad.
        Assert.Equal(1, rig.RewardedShows);
    }

    [Theory]
    [InlineData("no fill")]
    [InlineData("closed early")]
    public void An_ad_without_reward_pays_nothing_shows_no_notice_and_leaves_the_ad_offer_standing(string how)
    {
        var (rig, window) = OpenShop(c =>
        {
            if (how == "no fill")
            {
                c.NoFill.Add(AdFormat.Rewarded);
            }
        });
        var item = FreeCoins(window);
        // 400 s lies past the 300 s timer, so an ad is on offer. A failed ad must leave the claim
        // time alone; otherwise the row would be counting down at the end.
        ClaimedSecondsAgo(rig, 400);

        rig.Tap(item.btnBuy);
        if (how == "closed early")
        {
            rig.RewardedOnScreen.Close();
        }

        // The wait gives a late reward time to arrive, so the answer is settled before the checks.
        rig.Host.RunSeconds(1);

        Assert.Equal(0, rig.Data.Coin);
        Assert.Empty(rig.Notices);
        Assert.Equal(FreeCoinState.AdReady, item.Offer!.Value.State);
        Assert.False(item.IsWaitingForAd);
    }

    [Fact]
    public void A_coin_pack_grants_its_coins_at_each_press_and_saves_them()
    {
        var (rig, window) = OpenShop();
        var products = IAPProductCatalog.Create();
        var pack = products.CoinPacks[0];
        // Adds up the pack's rewards whatever their type, which gives the expected coins as long
        // as the pack holds nothing but coins.
        var coins = pack.rewards.Sum(r => r.quantity);

        rig.Tap(Item(window, pack.packageName).btnBuy);
        rig.Tap(Item(window, pack.packageName).btnBuy);

        Assert.Equal((coins * 2, coins * 2), (rig.Data.Coin, rig.Saved.Coin));
        // Buying coins must not switch the ads off as a side effect.
        Assert.True(rig.Data.EnableAds);
    }

    [Fact]
    public void Removing_ads_turns_them_off_at_once_hides_its_row_and_is_saved()
    {
        var (rig, window) = OpenShop();
        // Single also checks that one banner exists at the start; the same object is looked at
        // after the purchase.
        var banner = rig.Client.Banners.Single();
        Assert.True(banner.IsShown);
        var removal = Item(window, NameConstants.RemoveAdsPackage);
        Assert.Same(window.removeAdsPackage, removal.GameObject);

        rig.Tap(removal.btnBuy);

        Assert.False(rig.Data.EnableAds);
        Assert.False(rig.Saved.EnableAds);
        // Counts the coin rewards alone, because the package's main effect is not a number of
        // coins.
        Assert.Equal(IAPProductCatalog.Create().RemoveAds.rewards.Where(r => r.rewardType == IAPProductReward.Coin).Sum(r => r.quantity), rig.Data.Coin);
        Assert.False(removal.GameObject.ActiveSelf);
        Assert.True(banner.IsDestroyed);

        // Shown again, the shop no longer offers it.
        rig.Host.Back();
        rig.UntilHidden(window);
        rig.Open<UIShopWindow>(ScreenIds.UIShopWindow);
        Assert.False(removal.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_ads_removed_in_an_earlier_run_the_shop_never_offers_their_removal()
    {
        // Started without OpenShop, which has ads on. Here the removal comes from the saved
        // record, so the row has to be hidden when the shop first opens and not by a purchase.
        var rig = ShopRig.Start(null, adsOn: false, UIShopWindow.Template());
        var window = rig.Open<UIShopWindow>(ScreenIds.UIShopWindow);

        Assert.False(Item(window, NameConstants.RemoveAdsPackage).GameObject.ActiveSelf);
        Assert.All(IAPProductCatalog.Create().CoinPacks, p => Assert.True(Item(window, p.packageName).GameObject.ActiveSelf));
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void Prices_are_written_the_same_under_every_culture()
    {
        // The current culture outlives the test on its thread, so it is put back in the finally
        // block even when a check fails.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A culture that writes a decimal comma, as many devices do.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            // Proves that the comma culture is in force; without this the prices could pass while
            // nothing was put to the test.
            Assert.Equal("0,99", 0.99f.ToString(CultureInfo.CurrentCulture));
            var (_, window) = OpenShop();
            // The free coins are left out because their row shows an offer label and no price.
            var prices = IAPProductCatalog.Create().All
                .Where(p => p.packageName != NameConstants.FreeCoinPackageName)
                .Select(p => Item(window, p.packageName).price!.Text);

            Assert.Equal(["$0.99", "$1.99", "$4.99", "$9.99", "$2.99"], prices);
            // Cents are written when there are some; a whole amount such as 5 stays "$5".
            Assert.Equal(("$0.99", "$5"), (UIShopItem.PriceText(0.99f), UIShopItem.PriceText(5f)));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_close_button_and_a_back_press_click_and_close_the_shop()
    {
        var (rig, window) = OpenShop();
        var clicks = rig.Clicks;
        rig.Tap(window.btnClose);
        rig.UntilHidden(window);

        rig.Open<UIShopWindow>(ScreenIds.UIShopWindow);
        rig.Host.Back();
        rig.UntilHidden(window);

        // One click sound for the close button and one for the back press, counted from after the
        // shop opened.
        Assert.Equal(clicks + 2, rig.Clicks);
        Assert.False(rig.Host.Engine.UI.IsModalShown);
    }
}
