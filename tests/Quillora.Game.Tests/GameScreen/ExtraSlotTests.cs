/*
 * Covers the bar's sixth slot, which the player unlocks by watching a rewarded ad. ScreenRig runs
 * the whole game scene with a fake ad client, so a test presses the button, ends the ad itself
 * with EarnReward, Close or Fail, and then steps frames until the answer has reached the panel.
 * The reward takes the bar from five places to six and hides the button; without it both stay as
 * they were and a notice opens. The last test skips the ad and calls AddExtraSlot directly.
 */
using Quillora.Engine.Ads;
using Quillora.MainGame;

namespace Quillora.Game.Tests.GameScreen;

public class ExtraSlotTests
{
    [Fact]
    public void A_watched_ad_gives_the_bar_a_sixth_slot_for_this_level_and_hides_the_button()
    {
        var rig = new ScreenRig(level: 9);
        var button = rig.Display.btnUnlockSlot!;
        rig.Host.Click(button);
        Assert.True(rig.Display.IsUnlockAdRunning);

        var ad = rig.ShownRewardedAd();
        ad.EarnReward(new Reward("slot", 1));
        ad.Close();
        // The ad's answer is handled in later frames, so the panel is checked only after a few
        // steps.
        rig.Host.Step(3);

        Assert.False(rig.Display.IsUnlockAdRunning);
        Assert.Equal(6, rig.Panel.maxLength);
        Assert.Equal(6, rig.Panel.places.Count);
        // The new place is the first child of additionalPlace, appended at index 5, so the five
        // earlier places keep their indexes.
        Assert.Same(rig.Panel.additionalPlace!.GetChild(0), rig.Panel.places[5]);
        Assert.True(rig.Panel.additionalPlace.GameObject.ActiveSelf);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Contains("use_booster(Level=9,BoosterType=Unlock_slot)", rig.AnalyticsEvents());
        Assert.Empty(rig.Bus.Of(EventName.OpenNotice));
    }

    /// <summary>How the ad ends without its reward: not loaded, closed early, or failed to show.</summary>
    [Theory]
    [InlineData("no fill")]
    [InlineData("closed early")]
    [InlineData("failed")]
    public void No_reward_tells_the_player_and_leaves_the_bar_and_the_button_as_they_were(string end)
    {
        // NoFill has to be set in this hook, which ScreenRig runs before it hands the client to
        // the ad service; by the time the constructor returns the ads have been loaded.
        var rig = new ScreenRig(ads: c =>
        {
            if (end == "no fill")
            {
                c.NoFill.Add(AdFormat.Rewarded);
            }
        });
        var button = rig.Display.btnUnlockSlot!;
        rig.Host.Click(button);
        // "no fill" has no case here: no ad was shown, and ShownRewardedAd would throw.
        switch (end)
        {
            case "closed early": rig.ShownRewardedAd().Close(); break;
            case "failed": rig.ShownRewardedAd().Fail("no show"); break;
        }

        // An ad closed early still has a moment to report a late reward.
        rig.Host.RunSeconds(2);

        // Comparing the whole list means that exactly one notice is sent, even where an ad both
        // fails and ends.
        Assert.Equal(["OpenNotice=" + NameConstants.AdsShowErrorMessage], rig.Bus.Of(EventName.OpenNotice).Select(h => h.ToString()));
        Assert.Equal("UINoticeWindow", rig.OpenWindows());
        Assert.Equal(5, rig.Panel.maxLength);
        Assert.Equal(5, rig.Panel.places.Count);
        Assert.False(rig.Panel.additionalPlace!.GameObject.ActiveSelf);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.True(button.Interactable);
        Assert.False(rig.Display.IsUnlockAdRunning);
        Assert.DoesNotContain(rig.AnalyticsEvents(), e => e.Contains("Unlock_slot", StringComparison.Ordinal));
    }

    [Fact]
    public void Presses_while_the_ad_runs_start_no_second_ad_and_the_slot_is_added_once()
    {
        var rig = new ScreenRig();
        // The handler is called directly as well as through the button, so the guard against a
        // second ad must hold in the handler itself.
        rig.Display.OnUnlockSlot();
        rig.Host.Step();
        rig.Display.OnUnlockSlot();
        rig.Display.btnUnlockSlot!.Click();
        rig.Host.Step();

        // ShowCount leaves out ads that were loaded but not shown.
        var ad = Assert.Single(rig.Ads.Ads, a => a.Format == AdFormat.Rewarded && a.ShowCount > 0);
        ad.EarnReward();
        ad.Close();
        rig.Host.Step(3);
        // A press after the slot was granted must do nothing either: still six places, one shown
        // ad and one analytics event.
        rig.Display.OnUnlockSlot();
        rig.Host.Step(3);

        Assert.Equal(6, rig.Panel.places.Count);
        Assert.Single(rig.Ads.Ads, a => a.Format == AdFormat.Rewarded && a.ShowCount > 0);
        Assert.Single(rig.AnalyticsEvents(), e => e.StartsWith("use_booster(", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_bar_that_was_announced_has_room_again_with_the_sixth_slot_and_the_countdown_runs_on()
    {
        var rig = new ScreenRig();
        // Announces the end by hand, which holds the countdown; two seconds without a change in
        // the text prove the hold.
        rig.Events.Emit(EventName.WillFinishGame);
        var held = rig.Display.textTime!.Text;
        rig.Host.RunSeconds(2);
        Assert.Equal(held, rig.Display.textTime.Text);

        // The first call adds the slot and puts the level back into play; the second returns false
        // because there is only one extra slot to give.
        Assert.True(rig.Panel.AddExtraSlot());
        Assert.False(rig.Panel.AddExtraSlot());
        rig.Host.RunSeconds(2);

        Assert.Equal(LevelPhase.Playing, rig.Outcome.Phase);
        Assert.NotEqual(held, rig.Display.textTime.Text);
        Assert.Equal(6, rig.Panel.places.Count);
    }
}
