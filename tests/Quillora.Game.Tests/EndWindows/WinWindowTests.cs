/*
 * Checks the win window: the count-up of the reward, the plain and the double claim, and the
 * character's animations. The claim tests start with 200 coins and a reward of 50, so a plain
 * claim ends at 250 and a double claim at 300. A plain claim asks for an interstitial and pays
 * within the press, while a double claim pays only after its rewarded ad is watched. Whichever
 * claim pays first settles the window, and later presses or ad answers must add nothing and load
 * no second menu.
 */
using System.Globalization;
using Quillora.Engine.Ads;
using Quillora.Engine.UI;
using Quillora.UI;

namespace Quillora.Game.Tests.EndWindows;

public class WinWindowTests
{
    /// <summary>
    /// Reads the number back from the label, so "+50" gives 50. NumberStyles.None refuses signs,
    /// spaces and separators, so a label in another form fails the test instead of being misread.
    /// </summary>
    private static int Shown(UIWinWindow win)
    {
        var text = win.txtCoin!.Text;
        Assert.StartsWith("+", text, StringComparison.Ordinal);
        return int.Parse(text.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void The_reward_counts_up_from_nothing_to_its_coins_in_one_and_four_tenths_seconds_on_the_default_easing()
    {
        var rig = new EndWindowRig();
        Assert.True(rig.Frame.OpenWindow(ScreenIds.UIWinWindow, new UIWinWindowProperties { coin = 50 }));
        var start = rig.Host.Engine.Time.TimeAsDouble;
        // The first sample is taken before any step, so it shows the label as the window opens.
        var seen = new List<(double T, int Coins)> { (0, Shown(rig.Win)) };
        // Runs 0.2 s past the expected end of 1.4 s, so that some samples show the full reward
        // standing still.
        while (rig.Host.Engine.Time.TimeAsDouble - start < 1.6)
        {
            rig.Host.Step();
            seen.Add((rig.Host.Engine.Time.TimeAsDouble - start, Shown(rig.Win)));
        }

        Assert.Equal(0, seen[0].Coins);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second.Coins >= p.First.Coins), "the count never goes down");
        // The checks leave 0.05 s on either side of 1.4 s, because samples fall on frames and not
        // on the exact end.
        Assert.All(seen.Where(s => s.T < 1.35), s => Assert.True(s.Coins < 50, "full before its time at " + s.T));
        Assert.All(seen.Where(s => s.T > 1.45), s => Assert.Equal(50, s.Coins));

        // Halfway in time, an ease-out has gone three quarters of the way (a linear count would show 25).
        var half = seen.First(s => s.T >= 0.7 + 1.0 / 64).Coins;
        // A quadratic ease-out at half time gives 1 - 0.5 * 0.5 = 0.75, which is 37.5 of 50 coins.
        // The range leaves room for rounding and for a sample slightly after the middle.
        Assert.InRange(half, 36, 39);
    }

    [Fact]
    public void Claim_asks_for_an_interstitial_then_adds_the_reward_saves_it_and_loads_the_menu_once()
    {
        var rig = new EndWindowRig(coins: 200);
        rig.OpenWin();
        int? coinsWhenTheAdOpened = null;
        // Must be attached before the press, since the ad can open during it. Single also fails
        // the test unless exactly one interstitial exists at this point.
        rig.Ads.Ads.Single(a => a.Format == AdFormat.Interstitial).OnAdFullScreenContentOpened += () => coinsWhenTheAdOpened = rig.Data.Coin;

        rig.Press(rig.Win.btnClaim!);
        // Read straight after the press, so the coins must already be saved without waiting for
        // another frame.
        Assert.Contains("\"Coin\":250,", rig.Stored, StringComparison.Ordinal);
        rig.Win.btnClaim!.Click();
        rig.Win.btnClaimDouble!.Click();
        rig.Host.Step(10);

        // The balance was still 200 when the ad opened, which proves that the ad is asked for
        // before the reward is added.
        Assert.Equal(200, coinsWhenTheAdOpened);
        Assert.Equal(250, rig.Data.Coin);
        Assert.Equal(1, rig.MenuLoads);
        Assert.Equal(0, rig.Shows(AdFormat.Rewarded));
        // Here the two ignored presses do count as clicks, unlike in the lose window, where they
        // do not.
        Assert.Equal(3, rig.Clicks);
        Assert.False(rig.Frame.IsWindowOpen(ScreenIds.UIWinWindow));
    }

    [Fact]
    public void Claim_double_with_its_reward_adds_twice_the_reward_without_an_interstitial_and_a_later_claim_pays_nothing()
    {
        var rig = new EndWindowRig(coins: 200);
        rig.OpenWin();

        rig.Press(rig.Win.btnClaimDouble!);
        // While the ad is on screen nothing has been paid yet.
        Assert.Equal(200, rig.Data.Coin);
        rig.WatchToTheEnd();
        Assert.Contains("\"Coin\":300,", rig.Stored, StringComparison.Ordinal);
        // A late plain claim must not turn 300 into 350, nor load the menu again.
        rig.Win.btnClaim!.Click();
        rig.Host.Step(10);

        Assert.Equal(300, rig.Data.Coin);
        Assert.Equal(0, rig.Shows(AdFormat.Interstitial));
        Assert.Equal(1, rig.MenuLoads);
    }

    /// <summary>The claim is pressed while the double claim's ad is on screen; the ad then ends one way or the other.</summary>
    [Theory]
    [InlineData("watched")]
    [InlineData("closed early")]
    public void A_claim_pressed_while_the_double_claims_ad_runs_pays_once_and_the_ads_answer_pays_nothing_more(string ending)
    {
        var rig = new EndWindowRig(coins: 200);
        rig.OpenWin();
        rig.Press(rig.Win.btnClaimDouble!);

        rig.Win.btnClaim!.Click();
        // The plain claim does not wait for the running ad: 50 coins are added at once, and this
        // settles the window.
        Assert.Equal(250, rig.Data.Coin);
        if (ending == "watched")
        {
            rig.WatchToTheEnd();
        }
        else
        {
            rig.CloseEarly();
        }

        rig.Host.Step(10);
        Assert.Equal(250, rig.Data.Coin);
        Assert.Equal(1, rig.MenuLoads);
        // Even an ad closed early must stay silent now, because the player has already been paid.
        Assert.Equal(string.Empty, rig.Sent(EventName.OpenNotice));
        Assert.Contains("\"Coin\":250,", rig.Stored, StringComparison.Ordinal);
    }

    [Fact]
    public void Claim_double_pressed_again_while_its_ad_runs_starts_no_second_ad()
    {
        var rig = new EndWindowRig(coins: 200);
        rig.OpenWin();

        rig.Press(rig.Win.btnClaimDouble!);
        rig.Win.btnClaimDouble!.Click();
        // Gives a wrongly started second ad a few frames to appear before the shows are counted.
        rig.Host.Step(3);
        Assert.Equal(1, rig.Shows(AdFormat.Rewarded));
        rig.WatchToTheEnd();
        rig.Host.Step(10);

        Assert.Equal(300, rig.Data.Coin);
        Assert.Equal(1, rig.MenuLoads);
    }

    [Fact]
    public void A_double_claim_without_its_reward_opens_the_ad_notice_and_both_claims_still_act()
    {
        var rig = new EndWindowRig(coins: 200);
        rig.OpenWin();

        rig.Press(rig.Win.btnClaimDouble!);
        rig.CloseEarly();
        rig.Host.StepUntil(() => rig.Notice.State == ScreenState.Open, 60, "notice open");
        Assert.Equal(200, rig.Data.Coin);
        Assert.Equal(ScreenState.Open, rig.Win.State);
        rig.Press(rig.Notice.btnConfirm!);
        rig.Host.StepUntil(() => rig.Notice.State == ScreenState.Hidden, 60, "notice closed");

        // The double claim tries again and this time the ad is watched.
        rig.Press(rig.Win.btnClaimDouble!);
        rig.WatchToTheEnd();
        Assert.Equal(300, rig.Data.Coin);
        // Both attempts showed an ad, but only the watched one paid: 200 + 2 * 50 = 300.
        Assert.Equal(2, rig.Shows(AdFormat.Rewarded));
    }

    [Fact]
    public void The_character_jumps_once_with_a_happy_loop_beside_it_and_a_back_press_leaves_the_window_open()
    {
        var rig = new EndWindowRig();
        rig.OpenWin();

        var show = rig.Win.anim!.AnimationState.GetCurrent(0)!;
        var idle = rig.Win.anim.AnimationState.GetCurrent(1)!;
        Assert.Equal((WindowArt.WinShow, false), (show.Animation.Name, show.Loop));
        Assert.Equal((WindowArt.WinIdle, true), (idle.Animation.Name, idle.Loop));
        // The jump on track 0 and the loop on track 1 must start on the same frame to stay in
        // step.
        Assert.Equal(show.StartFrame, idle.StartFrame);

        rig.Host.Back();
        Assert.Equal(ScreenState.Open, rig.Win.State);
    }
}
