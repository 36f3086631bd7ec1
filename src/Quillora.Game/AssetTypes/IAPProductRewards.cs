using System.Globalization;
using Quillora.Engine.Diagnostics;

namespace Quillora;

/// <summary>What a shop product grants, applied to the player's record. Runs wherever the shop pays (a button handler, an ad's result).</summary>
public static class IAPProductRewards
{
    /// <summary>
    /// The coins of a free claim: the quantity of the product's first reward, which is its coin reward. A product
    /// without rewards, or whose first reward is not coins, grants nothing (logged).
    /// </summary>
    public static int FreeCoins(IAPProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (product.rewards.Count > 0 && product.rewards[0].rewardType == IAPProductReward.Coin)
        {
            return Math.Max(0, product.rewards[0].quantity);
        }

        Log.Error("[Shop] The product '" + product.packageName + "' has no coin reward first; the free claim grants nothing.");
        return 0;
    }

    /// <summary>
    /// Applies every reward of the product in list order: coins are added, "no ads" turns ads off (its quantity
    /// is ignored). A reward of a kind the game does not know is logged and skipped; the others are still granted.
    /// </summary>
    public static void Grant(IAPProduct product, UserData userData)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(userData);
        foreach (var reward in product.rewards)
        {
            switch (reward.rewardType)
            {
                case IAPProductReward.Coin:
                    userData.AddCoin(Math.Max(0, reward.quantity));
                    break;
                case IAPProductReward.NoAds:
                    userData.RemoveAds();
                    break;
                default:
                    Log.Error("[Shop] The product '" + product.packageName + "' has a reward of unknown kind "
                        + ((int)reward.rewardType).ToString(CultureInfo.InvariantCulture) + "; it is skipped.");
                    break;
            }
        }
    }
}
