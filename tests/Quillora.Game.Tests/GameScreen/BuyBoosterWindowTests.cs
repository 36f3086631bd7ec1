/*
 * Checks the window that sells boosters: what it shows for a type, what a purchase changes, and
 * how it closes. The tests open it as the game does, by an event on the bus or by pressing an
 * empty booster button. A purchase costs 1200 coins, adds 3 boosters, saves and closes the window,
 * while too few coins open a notice on top and change nothing. The window is reused between
 * openings, which the tests rely on when they keep one reference across two of them.
 */
using Quillora.Engine.UI;
using Quillora.UI;

namespace Quillora.Game.Tests.GameScreen;

public class BuyBoosterWindowTests
{
    /// <summary>
    /// Sends the type as a number, the form in which the event carries it, and hands back the
    /// opened window.
    /// </summary>
    private static UIBuyBoosterWindow Open(ScreenRig rig, BoosterType type) =>
        (UIBuyBoosterWindow)rig.OpenThroughBus(EventName.OpenBuyBooster, (int)type);

    [Theory]
    [InlineData(BoosterType.Hammer, "Hammer", "Clear 3 blocks", SpriteNames.Hammer)]
    [InlineData(BoosterType.AddTime, "Extra Time", "Add 30s", SpriteNames.AddTime)]
    [InlineData(BoosterType.Undo, "Undo", "Reset last move", SpriteNames.Undo)]
    public void The_window_shows_the_booster_its_description_the_price_with_the_coin_and_the_quantity(BoosterType type, string title, string description, string icon)
    {
        var rig = new ScreenRig(level: 20);
        var window = Open(rig, type);

        Assert.Equal(title, window.txtTitle!.Text);
        Assert.Equal(description, window.txtDesc!.Text);
        Assert.Equal("1200 <sprite=0>", window.txtPrice!.Text);
        Assert.Equal("x3", window.txtQuantity!.Text);
        Assert.Equal(icon, window.imgIcon!.Sprite);
        // The colours are indexed by the booster's number, so their order must follow BoosterType.
        Assert.Equal(window.colors[(int)type], window.rectImage!.Color);

        // The level goes on under the window.
        var shown = rig.Display.textTime!.Text;
        rig.Host.RunSeconds(2);
        // The clock label must change within two seconds, which shows that the open window does
        // not pause the level.
        Assert.NotEqual(shown, rig.Display.textTime.Text);
    }

    /// <summary>Coins before the purchase; what is left, the boosters then owned, and whether the notice opened.</summary>
    [Theory]
    [InlineData(1200, 0, 4, false)]
    [InlineData(5000, 3800, 4, false)]
    [InlineData(1199, 1199, 1, true)]
    [InlineData(0, 0, 1, true)]
    public void Buying_pays_1200_for_3_only_with_enough_coins_and_saves_at_once(int coins, int coinsAfter, int owned, bool notice)
    {
        var rig = new ScreenRig(level: 15, setup: d => d.Coin = coins);
        var window = Open(rig, BoosterType.AddTime);
        var button = rig.Booster(BoosterType.AddTime);

        rig.Host.Click(window.btnBuy!);

        Assert.Equal(coinsAfter, rig.Data.Coin);
        Assert.Equal(owned, rig.Count(BoosterType.AddTime));
        Assert.Equal(owned.ToString(System.Globalization.CultureInfo.InvariantCulture), button.textQuantity!.Text);
        // After a refusal the buy window stays open beneath the notice; after a purchase no window
        // is left.
        Assert.Equal(notice ? "UIBuyBoosterWindow,UINoticeWindow" : string.Empty, rig.OpenWindows());
        Assert.Equal(notice ? ["OpenNotice=Not enough coins"] : [], rig.Bus.Of(EventName.OpenNotice).Select(h => h.ToString()));
        Assert.Equal(notice ? 0 : 1, rig.Bus.Count(EventName.UpdateBoosterUI));
        if (!notice)
        {
            // Read without a step in between, so the purchase itself must write the save.
            var saved = rig.Host.Preferences.GetString(NameConstants.UserData);
            Assert.Contains("\"Coin\":" + coinsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), saved, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_second_press_on_buy_while_the_window_closes_pays_nothing()
    {
        // 3000 coins would pay for two packs, so only the closing window can stop the second
        // press. One purchase leaves 3000 - 1200 = 1800.
        var rig = new ScreenRig(level: 7, setup: d => d.Coin = 3000);
        var window = Open(rig, BoosterType.Hammer);

        window.btnBuy!.Click();
        window.btnBuy.Click();
        rig.Host.Back();

        Assert.Equal(1800, rig.Data.Coin);
        Assert.Equal(4, rig.Count(BoosterType.Hammer));
        // Neither the second press nor the back press may disturb the closing that is already
        // under way.
        Assert.Equal(ScreenState.Closing, window.State);
    }

    [Fact]
    public void Bought_boosters_are_used_by_the_next_press_not_by_the_purchase()
    {
        // Exactly the price of one pack and no hammer, so the first press on the button has to
        // open the shop.
        var rig = new ScreenRig(level: 7, setup: d => (d.Coin, d.BoosterCount[0]) = (1200, 0));
        var hammer = rig.Booster(BoosterType.Hammer);
        rig.Host.Click(rig.ButtonOf(hammer));
        var window = (UIBuyBoosterWindow)rig.Frame.CurrentWindow!;
        rig.Host.StepUntil(() => window.State == ScreenState.Open, 60);

        rig.Host.Click(window.btnBuy!);
        rig.Host.StepUntil(() => window.State == ScreenState.Hidden, 60);
        Assert.Equal("3", hammer.textQuantity!.Text);
        // Buying only fills the stock. The hammer that was asked for before the purchase is not
        // used on its own.
        Assert.Empty(rig.Bus.Of(EventName.UseBooster));

        rig.Host.Click(rig.ButtonOf(hammer));
        Assert.Equal("2", hammer.textQuantity.Text);
        Assert.Equal(["UseBooster=0"], rig.Bus.Of(EventName.UseBooster).Select(h => h.ToString()));
    }

    [Fact]
    public void The_close_button_and_a_back_press_close_without_buying()
    {
        // With 5000 coins a purchase would succeed, so an unchanged balance shows that closing
        // does not buy.
        var rig = new ScreenRig(level: 7, setup: d => d.Coin = 5000);
        var window = Open(rig, BoosterType.Hammer);
        rig.Host.Click(window.btnClose!);
        rig.Host.StepUntil(() => window.State == ScreenState.Hidden, 60);

        Open(rig, BoosterType.Undo);
        rig.Host.Back();
        // Waits on the reference from the first opening, which works because the second opening
        // shows the same window object.
        rig.Host.StepUntil(() => window.State == ScreenState.Hidden, 60);

        Assert.Equal(5000, rig.Data.Coin);
        Assert.Equal([1, 1, 1], rig.Data.BoosterCount);
    }

    [Fact]
    public void The_dashed_frame_crawls_while_shown_and_goes_on_from_where_it_paused()
    {
        var rig = new ScreenRig(level: 7);
        var window = Open(rig, BoosterType.Hammer);
        var start = window.DashOffset;
        rig.Host.RunSeconds(1);
        var crawled = window.DashOffset - start;
        Assert.InRange(crawled, 2.3f, 2.7f);
        // The drawn frame must carry the same offset as the window that keeps it.
        Assert.Equal(window.DashOffset, window.rect!.DashOffset);

        window.Close();
        rig.Host.StepUntil(() => window.State == ScreenState.Hidden, 60);
        var paused = window.DashOffset;
        rig.Host.RunSeconds(2);
        Assert.Equal(paused, window.DashOffset);

        Open(rig, BoosterType.Undo);
        // The dashes may crawl up to 1.2 while the window opens, but must not jump back to the
        // start.
        Assert.InRange(window.DashOffset - paused, 0f, 1.2f);
        rig.Host.RunSeconds(1);
        // The bounds add up from the checks above: at least 2.3 for the second just run, and at
        // most 2.7 plus the 1.2 allowed for opening, which gives 3.9.
        Assert.InRange(window.DashOffset - paused, 2.3f, 3.9f);
    }
}
