/*
 * Tests the window that sells one heart for coins or for a watched ad. Open starts a ShopRig, sets
 * hearts, coins and the refill time on the live record, saves it and opens the window. The tests
 * then tap the buttons, act as the ad client, and compare the live record, the saved record, the
 * notices and the window's state. Frames have to be run between a press and its result, because
 * closing, ad answers and redrawing take place over frames.
 */
using Quillora.Engine.Ads;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;
using Quillora.UI;

namespace Quillora.Game.Tests.Shop;

public class BuyLivesWindowTests
{
    private const int Price = UIBuyLiveWindow.DefaultLivePrice;

    private static (ShopRig Rig, UIBuyLiveWindow Window) Open(int hearts, int coins, Action<FakeAdClient>? arrange = null)
    {
        var rig = ShopRig.Start(arrange, UIBuyLiveWindow.Template());
        rig.Data.Heart = hearts;
        rig.Data.Coin = coins;
        // Keeps the refill time in step with the hearts: one countdown for each missing heart.
        // With 9 of 10 hearts it lies one countdown ahead, which the window shows as 30:00; with
        // 10 it is now.
        rig.Data.HeartFullTime = rig.Host.Clock.Now.AddSeconds((UserData.MaxHeart - hearts) * UserData.HeartCountdown);
        // Saved before the window opens, so that a refused purchase can be checked against the
        // stored record too.
        GameDataManager.Instance!.SaveNow();
        return (rig, rig.Open<UIBuyLiveWindow>(ScreenIds.UIBuyLiveWindow));
    }

    /// <summary>
    /// The rows cover the exact price, one coin short, the last missing heart (three prices held,
    /// two left) and full hearts. Full hearts with 0 coins give no notice, so being full has to be
    /// decided before the coins are counted.
    /// </summary>
    [Theory]
    [InlineData(0, Price, 1, 0, false, null)]
    [InlineData(0, Price - 1, 0, Price - 1, true, "Not enough coins")]
    [InlineData(9, Price * 3, 10, Price * 2, false, null)]
    [InlineData(10, Price * 5, 10, Price * 5, true, null)]
    [InlineData(10, 0, 10, 0, true, null)]
    public void One_heart_for_coins_closes_the_window_too_few_coins_give_the_notice_and_full_hearts_take_nothing(
        int hearts, int coins, int heartsAfter, int coinsAfter, bool stillOpen, string? notice)
    {
        var (rig, window) = Open(hearts, coins);
        var heartClock = rig.Data.HeartFullTime;

        rig.Tap(window.btnBuyWithGold);
        rig.Host.Step(20);

        Assert.Equal((heartsAfter, coinsAfter), (rig.Data.Heart, rig.Data.Coin));
        Assert.Equal((heartsAfter, coinsAfter), (rig.Saved.Heart, rig.Saved.Coin));
        // Buying a heart must leave the refill time as it was.
        Assert.Equal(heartClock, rig.Data.HeartFullTime);
        Assert.Equal(stillOpen, rig.Frame.IsWindowOpen(ScreenIds.UIBuyLiveWindow));
        Assert.Equal(notice is null ? [] : [notice], rig.Notices);
    }

    [Fact]
    public void A_watched_ad_closes_the_window_and_adds_one_heart_however_often_its_button_was_pressed()
    {
        var (rig, window) = Open(hearts: 0, coins: 0);

        rig.Tap(window.btnWatchAds);
        Assert.True(window.IsWaitingForAd);
        // While the first ad is awaited, further presses must not ask for another; the show count
        // stays at 1.
        rig.Tap(window.btnWatchAds);
        rig.Tap(window.btnWatchAds);
        Assert.Equal(1, rig.RewardedShows);

        rig.WatchToTheEnd();
        rig.UntilHidden(window);

        Assert.Equal((1, 1), (rig.Data.Heart, rig.Saved.Heart));
        Assert.Empty(rig.Notices);
        Assert.False(window.IsWaitingForAd);

        // The next heart takes a new ad, and the window opened again for it.
        rig.Open<UIBuyLiveWindow>(ScreenIds.UIBuyLiveWindow);
        rig.Tap(window.btnWatchAds);
        rig.WatchToTheEnd();
        Assert.Equal((2, 2), (rig.RewardedShows, rig.Data.Heart));
    }

    [Fact]
    public void An_ad_watched_after_the_window_was_closed_still_pays_its_one_heart()
    {
        var (rig, window) = Open(hearts: 0, coins: 0);
        rig.Tap(window.btnWatchAds);
        // The window closes while the ad is still on screen, so the reward has to reach the record
        // without an open window.
        rig.Host.Back();
        rig.UntilHidden(window);

        rig.WatchToTheEnd();

        Assert.Equal((1, 1), (rig.Data.Heart, rig.Saved.Heart));
        Assert.Equal(ScreenState.Hidden, window.State);
        Assert.Empty(rig.Notices);
    }

    [Theory]
    [InlineData("no fill")]
    [InlineData("closed early")]
    [InlineData("failed")]
    public void An_ad_without_reward_shows_the_ad_error_on_two_lines_and_the_window_stays(string how)
    {
        // No fill has to be arranged before the rig starts, because start-up already loads a
        // rewarded ad. The other two failures are played on the ad once it shows.
        var (rig, window) = Open(hearts: 0, coins: 0, c =>
        {
            if (how == "no fill")
            {
                c.NoFill.Add(AdFormat.Rewarded);
            }
        });

        rig.Tap(window.btnWatchAds);
        // With no fill there is no ad on screen to act on, and RewardedOnScreen would throw.
        if (how == "closed early")
        {
            rig.RewardedOnScreen.Close();
        }
        else if (how == "failed")
        {
            rig.RewardedOnScreen.Fail("show failed");
        }

        // A reward may still come shortly after a close; past that the answer is no reward.
        rig.Host.RunSeconds(1);

        Assert.Equal(["We couldn\u2019t load the ads.\nPlease try again later!"], rig.Notices);
        Assert.Equal(0, rig.Data.Heart);
        Assert.Equal(ScreenState.Open, window.State);
        Assert.False(window.IsWaitingForAd);
    }

    [Fact]
    public void With_all_hearts_the_ad_button_shows_no_ad_and_both_buttons_are_grey()
    {
        var (rig, window) = Open(hearts: 10, coins: 500);

        rig.Tap(window.btnWatchAds);
        rig.Host.Step(3);

        Assert.Equal(0, rig.RewardedShows);
        Assert.Equal((SpriteNames.ButtonGrey, SpriteNames.ButtonGrey), (window.goldFace!.Sprite, window.adsFace!.Sprite));

        // A heart spent elsewhere makes them buyable again.
        rig.Data.UseHeart();
        // The button faces follow the heart count on the next frame, without the window being
        // opened again.
        rig.Host.Step();
        Assert.Equal((SpriteNames.ButtonGreen, SpriteNames.ButtonBlue), (window.goldFace.Sprite, window.adsFace.Sprite));
    }

    [Fact]
    public void The_display_counts_down_to_the_next_heart_and_is_empty_once_the_hearts_are_full()
    {
        var (rig, window) = Open(hearts: 9, coins: 0);
        Assert.Equal(("9", "30:00"), (window.txtHeart!.Text, window.txtTime!.Text));

        // 30:00 less 75 seconds is 28:45.
        rig.Host.Clock.AdvanceSeconds(75);
        rig.Host.Step();
        Assert.Equal("28:45", window.txtTime.Text);

        // 1725 seconds were left, so a whole countdown more passes the refill time and the tenth
        // heart comes in.
        rig.Host.Clock.AdvanceSeconds(UserData.HeartCountdown);
        rig.Host.Step(70);
        Assert.Equal(("10", string.Empty), (window.txtHeart.Text, window.txtTime.Text));
        // The caption is hidden along with the time, so no label stands beside an empty text.
        Assert.False(window.timeCaption!.ActiveSelf);
    }
}
