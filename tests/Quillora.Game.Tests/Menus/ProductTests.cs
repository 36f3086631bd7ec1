/*
 * Checks the shop's product catalogue and the rules by which rewards are paid out. The catalogue
 * test needs no running game, while the reward tests build a small product with Product and a
 * player record with Record, then compare the coins and the ads switch after a grant. A grant goes
 * through all of a product's rewards, whereas a free claim looks at the first alone.
 */
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Testing;
using Quillora.Game.Tests.Core;

namespace Quillora.Game.Tests.Menus;

public class ProductTests
{
    [Fact]
    public void The_shop_offers_free_coins_four_coin_packs_and_the_removal_of_ads_each_under_its_own_id()
    {
        var products = IAPProductCatalog.Create();

        // One free item, four coin packs and the removal of ads make 1 + 4 + 1 = 6.
        Assert.Equal(6, products.All.Count);
        Assert.Equal(products.All.Count, products.All.Select(p => p.packageName).Distinct().Count());
        Assert.All(products.All, p => Assert.StartsWith(IAPProductCatalog.PackagePrefix, p.packageName, StringComparison.Ordinal));
        Assert.Same(products.FreeCoin, products.Find(NameConstants.FreeCoinPackageName));
        Assert.Same(products.RemoveAds, products.Find(NameConstants.RemoveAdsPackage));
        Assert.Equal((IAPProductReward.Coin, IAPProductCatalog.FreeCoinQuantity, 300), (products.FreeCoin.rewards[0].rewardType, products.FreeCoin.rewards[0].quantity, products.FreeCoin.adItemTimer));
        Assert.Contains(products.RemoveAds.rewards, r => r.rewardType == IAPProductReward.NoAds);

        // Bigger packs cost more and give more coins per unit of price.
        var packs = products.CoinPacks;
        // Each pack is compared with the one before it, so the catalogue must list packs from
        // cheapest to dearest; equal prices or equal value fail too.
        for (var i = 1; i < packs.Count; i++)
        {
            Assert.True(packs[i].defaultPrice > packs[i - 1].defaultPrice);
            Assert.True(packs[i].rewards[0].quantity / packs[i].defaultPrice > packs[i - 1].rewards[0].quantity / packs[i - 1].defaultPrice);
        }

        // Each call builds new product objects, so a change to one catalogue's product does not
        // show in another.
        Assert.NotSame(products.FreeCoin, IAPProductCatalog.Create().FreeCoin);
    }

    private static UserData Record() => new(new ManualDateClock(CoreTestSupport.Start)) { Coin = 10 };

    private static IAPProduct Product(params (IAPProductReward Kind, int Quantity)[] rewards) => new()
    {
        packageName = "test",
        rewards = rewards.Select(r => new IAPProductRewardData { rewardType = r.Kind, quantity = r.Quantity }).ToList(),
    };

    [Fact]
    public void A_product_with_coins_and_no_ads_grants_both_and_no_ads_ignores_its_quantity()
    {
        var data = Record();

        IAPProductRewards.Grant(Product((IAPProductReward.Coin, 500), (IAPProductReward.NoAds, 999)), data);

        // The 10 coins of the record plus 500 make 510, and the 999 on the no-ads reward changes
        // nothing: its presence alone turns ads off.
        Assert.Equal((510, false), (data.Coin, data.EnableAds));
    }

    [Fact]
    public void A_reward_of_an_unknown_kind_is_logged_and_skipped_while_the_others_are_granted()
    {
        // The host must exist before the grant, because its log is where the error is looked for.
        var host = new HeadlessHost();
        var data = Record();

        // The cast makes a kind that the enum does not define. It stands first, so the coins
        // behind it prove that the grant carries on: 10 + 20 = 30.
        IAPProductRewards.Grant(Product(((IAPProductReward)7, 50), (IAPProductReward.Coin, 20)), data);

        Assert.Equal((30, true), (data.Coin, data.EnableAds));
        Assert.Contains(host.Log.Messages(LogLevel.Error), m => m.StartsWith("[Shop] The product 'test' has a reward of unknown kind 7", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Coin:100", 100)]
    [InlineData("Coin:100 NoAds:0", 100)]
    [InlineData("NoAds:0 Coin:100", 0)]
    [InlineData("", 0)]
    public void A_free_claim_pays_the_quantity_of_the_first_reward_when_it_is_coins(string rewards, int coins)
    {
        _ = new HeadlessHost();
        // Turns "NoAds:0 Coin:100" into two rewards in that order, which pays 0 because the first
        // is not coins. Dropping empty entries makes the empty text a product without rewards
        // instead of a parse failure.
        var product = Product(rewards.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(r => r.Split(':'))
            .Select(p => (Enum.Parse<IAPProductReward>(p[0]), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)))
            .ToArray());

        Assert.Equal(coins, IAPProductRewards.FreeCoins(product));
    }
}
