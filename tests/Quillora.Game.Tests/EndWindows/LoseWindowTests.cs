/*
 * Checks the lose window from the moment a loss opens it to its three ways out: a revive, an ad
 * without a reward, or giving up. A test builds an EndWindowRig, opens the window with the cause
 * of the loss, presses a button and reads ad shows, clicks, menu loads, hearts and bus events from
 * the rig. Pressing Keep playing only starts a rewarded ad. The revive events are expected after
 * WatchToTheEnd, while an ad that ends otherwise must lead to the notice window and leave the loss
 * open.
 */
using Quillora.Engine.Ads;
using Quillora.Engine.UI;
using Quillora.UI;

namespace Quillora.Game.Tests.EndWindows;

public class LoseWindowTests
{
    /// <summary>
    /// Only these events appear in the strings compared below, so other bus traffic, such as
    /// OpenNotice, does not disturb the expected text.
    /// </summary>
    private const string ReviveKeys = "AddBonusTime,Revive,CheckWinGame,UseBooster";

    private static string Revives(EndWindowRig rig) => rig.Sent(ReviveKeys.Split(','));

    [Theory]
    [InlineData(true, "+30s", "Out of time!", "clock", WindowArt.TimeUp)]
    [InlineData(false, "Clear 3 blocks", "No more room!", "hammer", WindowArt.NoMove)]
    public void A_loss_shows_what_a_revive_gives_and_plays_the_loss_of_its_cause(bool timeUp, string text, string title, string icon, string animation)
    {
        var rig = new EndWindowRig();
        rig.OpenLose(timeUp);

        Assert.Equal(text, rig.Lose.textDesc!.Text);
        Assert.Equal(title, rig.Lose.textTitle!.Text);
        Assert.Equal(icon, rig.Lose.iconRevive!.Sprite);
        var played = rig.Lose.anim!.AnimationState.GetCurrent(0)!;
        Assert.Equal(animation, played.Animation.Name);
        // The loss animation plays once, so a looping entry on track 0 would be wrong.
        Assert.False(played.Loop);

        // No close button: a back press leaves the loss on screen.
        rig.Host.Back();
        Assert.Equal(ScreenState.Open, rig.Lose.State);
    }

    /// <summary>
    /// Order matters here. Time up expects 30 bonus seconds, then Revive, then CheckWinGame; no
    /// more room expects UseBooster with 0, the number of the hammer, and then Revive.
    /// </summary>
    [Theory]
    [InlineData(true, "AddBonusTime=30,Revive,CheckWinGame")]
    [InlineData(false, "UseBooster=0,Revive")]
    public void A_granted_reward_closes_the_window_and_sends_the_revive_of_the_cause_in_order(bool timeUp, string revive)
    {
        var rig = new EndWindowRig(level: 4);
        rig.OpenLose(timeUp);

        rig.Press(rig.Lose.btnKeepPlaying!);
        // The press alone must send nothing, because the revive is paid for by watching the ad.
        Assert.Equal(string.Empty, Revives(rig));
        // The level is padded to four digits, so level 4 is logged as 0004.
        Assert.Contains("level_retry(Level=0004)", rig.Analytics.EventTexts);

        rig.WatchToTheEnd();

        Assert.Equal(revive, Revives(rig));
        Assert.False(rig.Frame.IsWindowOpen(ScreenIds.UILoseWindow));
        Assert.Equal(1, rig.Clicks);
        Assert.Equal(0, rig.MenuLoads);
        // A revive costs no heart and does not go through the menu.
        Assert.Equal(UserData.MaxHeart, rig.Data.Heart);
    }

    [Fact]
    public void Keep_playing_pressed_twice_starts_one_rewarded_ad_and_give_up_pressed_while_it_runs_does_nothing()
    {
        var rig = new EndWindowRig();
        rig.OpenLose(timeUp: true);

        rig.Press(rig.Lose.btnKeepPlaying!);
        // These two clicks arrive while the ad is running. The click count below stays at 1, so an
        // ignored press must not be counted as a click either.
        rig.Lose.btnKeepPlaying!.Click();
        rig.Lose.btnGiveUp!.Click();
        rig.Host.Step(5);

        Assert.Equal(1, rig.Shows(AdFormat.Rewarded));
        Assert.Equal(0, rig.Shows(AdFormat.Interstitial));
        Assert.Equal(1, rig.Clicks);
        Assert.Equal(UserData.MaxHeart, rig.Data.Heart);
        Assert.Equal(0, rig.MenuLoads);
        Assert.Equal(ScreenState.Open, rig.Lose.State);

        // The ad still pays its revive once it is watched.
        rig.WatchToTheEnd();
        Assert.Equal("AddBonusTime=30,Revive,CheckWinGame", Revives(rig));
    }

    [Theory]
    [InlineData("closed early")]
    [InlineData("failed")]
    [InlineData("not ready")]
    public void An_ad_that_ends_without_its_reward_opens_the_ad_notice_and_both_buttons_act_again(string how)
    {
        var rig = new EndWindowRig();
        if (how == "not ready")
        {
            // Ads that already exist are marked not ready and the format is listed in NoFill, so
            // the press finds no rewarded ad to show.
            rig.Ads.NoFill.Add(AdFormat.Rewarded);
            rig.Ads.Ads.ForEach(a => a.Ready = false);
        }

        rig.OpenLose(timeUp: false);

        rig.Press(rig.Lose.btnKeepPlaying!);
        // The "not ready" case needs no branch, since no ad reached the screen that would have to
        // be ended.
        switch (how)
        {
            case "closed early":
                rig.CloseEarly();
                break;
            case "failed":
                rig.RewardedOnScreen.Fail("show failed");
                rig.Host.Step(3);
                break;
        }

        rig.Host.StepUntil(() => rig.Notice.State == ScreenState.Open, 60, "notice open");
        Assert.Equal("We couldn\u2019t load the ads.\nPlease try again later!", rig.Notice.textMessage!.Text);
        Assert.Equal(string.Empty, Revives(rig));
        Assert.Equal(ScreenState.Open, rig.Lose.State);

        rig.Press(rig.Notice.btnConfirm!);
        rig.Host.StepUntil(() => rig.Notice.State == ScreenState.Hidden, 60, "notice closed");
        // Giving up now must work in full, with one menu load and one heart spent, which shows
        // that the failed ad did not leave the window locked.
        rig.Press(rig.Lose.btnGiveUp!);
        rig.Host.Step(5);
        Assert.Equal(1, rig.MenuLoads);
        Assert.Equal(UserData.MaxHeart - 1, rig.Data.Heart);
    }

    /// <summary>
    /// The last row keeps the count at its floor: giving up with 0 hearts leaves 0, not -1.
    /// </summary>
    [Theory]
    [InlineData(10, 9)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void Giving_up_shows_an_interstitial_spends_and_saves_one_heart_and_loads_the_menu_once(int hearts, int left)
    {
        var rig = new EndWindowRig(hearts: hearts);
        rig.OpenLose(timeUp: true);

        rig.Press(rig.Lose.btnGiveUp!);
        // The stored text is read before any further step, so the heart must be saved within the
        // press itself. The trailing comma makes the whole number match, so 9 could not pass for
        // 95.
        Assert.Contains("\"Heart\":" + EndWindowRig.Int(left) + ",", rig.Stored, StringComparison.Ordinal);
        rig.Lose.btnGiveUp!.Click();
        rig.Lose.btnKeepPlaying!.Click();
        rig.Host.Step(10);

        Assert.Equal(left, rig.Data.Heart);
        Assert.Equal(1, rig.MenuLoads);
        Assert.Equal(1, rig.Shows(AdFormat.Interstitial));
        Assert.Equal(0, rig.Shows(AdFormat.Rewarded));
        Assert.Equal(1, rig.Clicks);
        Assert.Equal(string.Empty, Revives(rig));
    }

    [Fact]
    public void A_second_loss_after_a_revive_opens_the_window_again_with_buttons_that_act_and_the_words_of_the_new_cause()
    {
        var rig = new EndWindowRig();
        rig.OpenLose(timeUp: true);
        rig.Press(rig.Lose.btnKeepPlaying!);
        rig.WatchToTheEnd();
        // The window has to be fully hidden before the same rig opens it for the second loss.
        rig.Host.StepUntil(() => rig.Lose.State == ScreenState.Hidden, 60, "lose window closed");

        rig.OpenLose(timeUp: false);
        Assert.Equal("Clear 3 blocks", rig.Lose.textDesc!.Text);
        Assert.Equal(WindowArt.NoMove, rig.Lose.anim!.AnimationState.GetCurrent(0)!.Animation.Name);
        rig.Press(rig.Lose.btnKeepPlaying!);
        rig.WatchToTheEnd();

        // Sent covers the whole life of the rig, so both revives stand in one string: first the
        // time-up events, then those for no more room.
        Assert.Equal("AddBonusTime=30,Revive,CheckWinGame,UseBooster=0,Revive", Revives(rig));
        Assert.Equal(2, rig.Shows(AdFormat.Rewarded));
    }
}
