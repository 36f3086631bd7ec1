namespace Quillora;

/// <summary>
/// A product of the shop, as an editor asset ("Quillora3D/New IAP Product", new files named "IAPProductName"):
/// its product id, the price shown on its shop item, the seconds between free claims paid by a rewarded ad,
/// and what it grants. Data only; the shop items and the menu's shop badge read it, and
/// <see cref="IAPProductRewards"/> applies its rewards to the player's record.
/// </summary>
public sealed class IAPProduct
{
    /// <summary>The asset-creation menu entry that makes a product asset.</summary>
    public const string CreateMenuEntry = "Quillora3D/New IAP Product";

    /// <summary>The name a newly made product asset gets.</summary>
    public const string DefaultAssetName = "IAPProductName";

    /// <summary>
    /// The product id; the shop tells the free-coin product (<see cref="NameConstants.FreeCoinPackageName"/>) and the
    /// remove-ads product (<see cref="NameConstants.RemoveAdsPackage"/>) from the others by it.
    /// </summary>
    public string packageName = string.Empty;

    /// <summary>Stored only; nothing reads it.</summary>
    public bool isAdItem;

    /// <summary>For the free-coin product: seconds after the last claim until a claim paid by a rewarded ad is possible again.</summary>
    public int adItemTimer;

    /// <summary>The price shown on the shop item.</summary>
    public float defaultPrice;

    /// <summary>Stored only; nothing reads it.</summary>
    public string description = string.Empty;

    /// <summary>What the product grants, in the order it is granted.</summary>
    public List<IAPProductRewardData> rewards = [];
}

/// <summary>One reward of a product: a kind and, for coins, how many.</summary>
public sealed class IAPProductRewardData
{
    public IAPProductReward rewardType;

    /// <summary>Number of coins for <see cref="IAPProductReward.Coin"/>; not used for <see cref="IAPProductReward.NoAds"/>.</summary>
    public int quantity;
}
