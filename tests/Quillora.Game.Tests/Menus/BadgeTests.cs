/*
 * Checks when the main menu lights its shop and skin badges. The two rules are tested as static
 * functions on plain values, and the last test checks through MenuRig that the panel applies them
 * only when it is shown. The skin badge needs at least 550 coins and something left to buy, which
 * ends at 6 trails and 4 block skins together.
 */
using Quillora.UI;

namespace Quillora.Game.Tests.Menus;

public class BadgeTests
{
    /// <summary>Seconds since the last free claim (negative: a claim in the future, the clock set back) against a 300 s ad timer.</summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(299.9, false)]
    [InlineData(300, true)]
    [InlineData(3600, true)]
    [InlineData(25 * 3600, true)]
    [InlineData(-0.5, false)]
    [InlineData(-3600, false)]
    public void The_shop_badge_is_on_once_the_ad_timer_or_a_whole_day_has_passed_since_the_last_free_coins(double secondsAgo, bool on)
    {
        var now = new DateTime(2025, 3, 2, 9, 30, 15, DateTimeKind.Local);

        // The seconds are subtracted, so -3600 puts the claim an hour ahead of now and the badge
        // stays off. The rows 299.9 and 300 show that the limit itself counts as passed.
        Assert.Equal(on, UIMainMenuPanel.IsShopBadgeOn(now, now.AddSeconds(-secondsAgo), 300));
    }

    [Fact]
    public void A_whole_day_lights_the_shop_badge_whatever_the_timer()
    {
        var now = new DateTime(2025, 3, 2, 9, 30, 15, DateTimeKind.Local);

        // With the largest possible timer only the whole-day rule can light the badge. Exactly one
        // day is enough; one second less is not.
        Assert.True(UIMainMenuPanel.IsShopBadgeOn(now, now.AddDays(-1), int.MaxValue));
        Assert.False(UIMainMenuPanel.IsShopBadgeOn(now, now.AddDays(-1).AddSeconds(1), int.MaxValue));
    }

    /// <summary>coins, trails owned, block skins owned.</summary>
    [Theory]
    [InlineData(549, 1, 1, false)]
    [InlineData(549, 6, 4, false)]
    [InlineData(550, 1, 1, true)]
    [InlineData(550, 5, 4, true)]
    [InlineData(550, 6, 3, true)]
    [InlineData(550, 6, 4, false)]
    [InlineData(9999, 6, 5, false)]
    public void The_skin_badge_is_on_with_550_coins_while_trails_or_block_skins_are_left_to_buy(int coins, int trails, int blockSkins, bool on) =>
        Assert.Equal(on, UIMainMenuPanel.IsSkinBadgeOn(coins, trails, blockSkins));

    [Fact]
    public void The_badges_are_worked_out_when_the_menu_is_shown_and_stay_until_it_is_shown_again()
    {
        var record = MenuRig.NewRecord(coins: 600);
        // Set before the rig is built, because the badges are worked out as the menu is first
        // shown. Ten seconds is too recent for the shop badge, while 600 coins are enough for the
        // skin badge.
        record.LastTimeGetFreeCoin = Core.CoreTestSupport.Start.AddSeconds(-10);
        var rig = new MenuRig(record);
        var panel = rig.Panel;
        Assert.Equal((false, true), (panel.shopNotification!.ActiveSelf, panel.skinNotification!.ActiveSelf));

        // A skin bought and time gone by while the menu is shown: the badges wait for the next showing.
        rig.Data.RemoveCoin(100);
        // Now both badges would flip if worked out again: the claim is older than the ad timer,
        // and 600 - 100 = 500 coins is below 550.
        rig.Host.Clock.AdvanceSeconds(IAPProductCatalog.FreeCoinAdSeconds);
        rig.Host.Step();
        Assert.Equal((false, true), (panel.shopNotification.ActiveSelf, panel.skinNotification.ActiveSelf));
        // The coin text does follow the change, so the panel was updated and only the badges were
        // held back.
        Assert.Equal("500", panel.textCoinNormal!.Text);

        // Showing the panel again while it is already shown is enough to work the badges out anew.
        rig.Frame.ShowPanel(ScreenIds.UIMainMenuPanel);
        Assert.Equal((true, false), (panel.shopNotification.ActiveSelf, panel.skinNotification.ActiveSelf));
    }
}
