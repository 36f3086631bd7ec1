using System.Globalization;

namespace Quillora.UI;

/// <summary>Where the shop's free coins stand.</summary>
public enum FreeCoinState
{
    /// <summary>At least one whole day since the last claim: the coins are free.</summary>
    Free,

    /// <summary>Less than a day, and fewer whole seconds than the product's ad timer: nothing to claim.</summary>
    CountingDown,

    /// <summary>Less than a day, and the ad timer has run: a claim paid by a rewarded ad.</summary>
    AdReady,
}

/// <summary>
/// The free-coin offer at one moment, worked out from the last claim, the clock and the product's ad
/// timer alone. A claim that lies ahead of the clock (a clock set back) counts down from more than the
/// timer. A press is answered by the state: free coins are granted, the ad is asked for only when the
/// state is <see cref="FreeCoinState.AdReady"/>, and the countdown refuses every press whatever its seconds
/// (so a second press right after a claim, at zero seconds, is refused too).
/// </summary>
public readonly record struct FreeCoinOffer(FreeCoinState State, int SecondsLeft)
{
    public const string FreeText = "Free";

    /// <summary>The offer at <paramref name="now"/> for a last claim at <paramref name="lastClaim"/> (both on the same local clock).</summary>
    public static FreeCoinOffer At(DateTime lastClaim, DateTime now, int adTimerSeconds)
    {
        var elapsed = now - lastClaim;
        if (elapsed >= TimeSpan.FromDays(1))
        {
            return new FreeCoinOffer(FreeCoinState.Free, 0);
        }

        // Whole seconds, the fraction cut off toward zero (a claim ahead of the clock gives a negative count).
        var seconds = elapsed.Ticks / TimeSpan.TicksPerSecond;
        if (seconds < adTimerSeconds)
        {
            var left = Math.Min(adTimerSeconds - seconds, int.MaxValue);
            return new FreeCoinOffer(FreeCoinState.CountingDown, (int)left);
        }

        return new FreeCoinOffer(FreeCoinState.AdReady, 0);
    }

    /// <summary>
    /// The item's label: "Free"; the time left as hh:mm:ss (whole hours, so a wait beyond a day reads right);
    /// or the label's first inline sprite alone, which the free-coin label shows as the watch-an-ad mark.
    /// </summary>
    public string Label => State switch
    {
        FreeCoinState.Free => FreeText,
        FreeCoinState.CountingDown => string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", SecondsLeft / 3600, SecondsLeft / 60 % 60, SecondsLeft % 60),
        _ => SpriteNames.CoinTag,
    };
}
