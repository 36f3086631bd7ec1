namespace Quillora;

/// <summary>
/// The shop's product assets, as the editor would hold them: the free coins, four coin packs and the removal
/// of ads. <see cref="Create"/> makes a fresh set (each scene that shows the shop takes its own); the menu's
/// shop badge reads <see cref="FreeCoin"/>, the shop lists <see cref="All"/> in shop order.
/// </summary>
public sealed class IAPProductCatalog
{
    /// <summary>Coins of one free claim.</summary>
    public const int FreeCoinQuantity = 100;

    /// <summary>Seconds after a free claim until the next one, paid by a rewarded ad, is offered.</summary>
    public const int FreeCoinAdSeconds = 300;

    private IAPProductCatalog(IAPProduct freeCoin, IReadOnlyList<IAPProduct> coinPacks, IAPProduct removeAds)
    {
        FreeCoin = freeCoin;
        CoinPacks = coinPacks;
        RemoveAds = removeAds;
        All = [freeCoin, .. coinPacks, removeAds];
    }

    /// <summary>The free coins: once a day for nothing, in between after a rewarded ad every <see cref="FreeCoinAdSeconds"/>.</summary>
    public IAPProduct FreeCoin { get; }

    /// <summary>The coin packs, smallest first.</summary>
    public IReadOnlyList<IAPProduct> CoinPacks { get; }

    /// <summary>The removal of ads (with a few coins as a thank-you).</summary>
    public IAPProduct RemoveAds { get; }

    /// <summary>Every product in shop order: free coins, the coin packs, the removal of ads.</summary>
    public IReadOnlyList<IAPProduct> All { get; }

    /// <summary>Finds a product by its id; null when none has it.</summary>
    public IAPProduct? Find(string packageName) => All.FirstOrDefault(p => p.packageName == packageName);

    public static IAPProductCatalog Create() => new(
        new IAPProduct
        {
            packageName = NameConstants.FreeCoinPackageName,
            isAdItem = true,
            adItemTimer = FreeCoinAdSeconds,
            defaultPrice = 0f,
            description = "Free coins",
            rewards = [Coins(FreeCoinQuantity)],
        },
        [
            Pack("coins_500", 0.99f, "A handful of coins", 500),
            Pack("coins_1200", 1.99f, "A pouch of coins", 1200),
            Pack("coins_3200", 4.99f, "A chest of coins", 3200),
            Pack("coins_7000", 9.99f, "A treasure of coins", 7000),
        ],
        new IAPProduct
        {
            packageName = NameConstants.RemoveAdsPackage,
            defaultPrice = 2.99f,
            description = "No more ads",
            rewards = [new IAPProductRewardData { rewardType = IAPProductReward.NoAds }, Coins(300)],
        });

    /// <summary>The id prefix every product of the game shares.</summary>
    public const string PackagePrefix = "com.mirelark.Quillora3D.";

    private static IAPProduct Pack(string id, float price, string description, int coins) => new()
    {
        packageName = PackagePrefix + id,
        defaultPrice = price,
        description = description,
        rewards = [Coins(coins)],
    };

    private static IAPProductRewardData Coins(int quantity) => new() { rewardType = IAPProductReward.Coin, quantity = quantity };
}
