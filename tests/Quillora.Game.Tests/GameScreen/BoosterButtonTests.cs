/*
 * Checks the booster buttons of the game screen: when they are locked, what a press spends, and
 * when a press must do nothing. Presses go through the host or straight to OnButtonClick, and the
 * result is read from the bus, the saved counts, the labels and the board. A press on an unlocked
 * button with stock left sends UseBooster, and one without stock sends OpenBuyBooster. An ended or
 * paused level, or a block in flight, blocks the press before anything is spent.
 */
using Quillora.MainGame;
using Quillora.UI;

namespace Quillora.Game.Tests.GameScreen;

public class BoosterButtonTests
{
    /// <summary>
    /// Keeps only the two events a press can lead to, in the order heard. The number after the
    /// equals sign is the booster type, so "UseBooster=2" is an undo.
    /// </summary>
    private static string Sent(ScreenRig rig) =>
        string.Join(",", rig.Bus.Heard.Where(h => h.Key is EventName.UseBooster or EventName.OpenBuyBooster).Select(h => h.ToString()));

    /// <summary>
    /// The rows come in pairs around each limit: the level just below is locked and the level
    /// itself is open, which gives 7, 15 and 20.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.Hammer, 6, true)]
    [InlineData(BoosterType.Hammer, 7, false)]
    [InlineData(BoosterType.AddTime, 14, true)]
    [InlineData(BoosterType.AddTime, 15, false)]
    [InlineData(BoosterType.Undo, 19, true)]
    [InlineData(BoosterType.Undo, 20, false)]
    public void A_booster_is_locked_below_its_level_and_a_locked_press_only_clicks(BoosterType type, int level, bool isLocked)
    {
        var rig = new ScreenRig(level: level);
        var booster = rig.Booster(type);
        Assert.Equal(isLocked, booster.IsLocked);
        Assert.Equal(isLocked, booster.locked!.ActiveSelf);
        Assert.Equal(!isLocked, booster.mainContent!.ActiveSelf);
        // The count is compared as a difference, because sounds may have played before the press.
        var clicks = rig.Host.Audio.Plays.Count(p => p.Clip == nameof(SoundName.ButtonClick));

        rig.Host.Click(rig.ButtonOf(booster));

        Assert.Equal(clicks + 1, rig.Host.Audio.Plays.Count(p => p.Clip == nameof(SoundName.ButtonClick)));
        Assert.Equal(isLocked ? string.Empty : "UseBooster=" + (int)type, Sent(rig));
    }

    [Fact]
    public void The_last_hammer_is_used_and_shown_gone_and_the_next_press_offers_more()
    {
        var rig = new ScreenRig(level: 7);
        var hammer = rig.Booster(BoosterType.Hammer);
        Assert.Equal("1", hammer.textQuantity!.Text);

        rig.Host.Click(rig.ButtonOf(hammer));
        Assert.Equal("0", hammer.textQuantity.Text);
        Assert.Equal(0, rig.Count(BoosterType.Hammer));
        Assert.Contains("use_booster(Level=7,BoosterType=Hammer)", rig.AnalyticsEvents());
        // The hammer takes effect within the press: of the active blocks only the one of type B is
        // left.
        Assert.Equal([BlockType.B], rig.ActiveBlocks.Select(b => b.BlockData!.type));

        rig.Host.Click(rig.ButtonOf(hammer));
        // The second press finds a count of 0, so it offers the purchase instead of sending
        // another UseBooster or going below zero.
        Assert.Equal("UseBooster=0,OpenBuyBooster=0", Sent(rig));
        Assert.True(rig.Frame.IsWindowOpen(ScreenIds.UIBuyBoosterWindow));
        Assert.Equal(BoosterType.Hammer, rig.BuyWindow.Properties.boosterType);
        Assert.Equal("0", hammer.textQuantity.Text);
    }

    /// <summary>How the level stands when the buttons are pressed: "paused", "lost" (time up) or "won".</summary>
    [Theory]
    [InlineData("paused")]
    [InlineData("lost")]
    [InlineData("won")]
    public void An_ended_or_paused_level_takes_no_booster_offers_none_and_sells_no_slot(string stand)
    {
        // The empty AddTime makes the loop below cover both paths: Hammer and Undo could be used,
        // while AddTime could open the buy window.
        var rig = new ScreenRig(level: 20, setup: d => d.BoosterCount[(int)BoosterType.AddTime] = 0);
        switch (stand)
        {
            case "paused": rig.Events.Emit(EventName.PauseGame, true); break;
            case "lost": Assert.True(rig.Outcome.Lose(GameResult.GameOverTimeUp)); break;
            case "won": Assert.True(rig.Outcome.Win()); break;
        }

        foreach (var type in new[] { BoosterType.Hammer, BoosterType.AddTime, BoosterType.Undo })
        {
            rig.Booster(type).OnButtonClick();
        }

        // Unlocking a slot runs through an ad, so it is checked here too; no ad may have been
        // shown afterwards.
        rig.Display.OnUnlockSlot();
        rig.Host.Step(3);

        Assert.Equal(string.Empty, Sent(rig));
        Assert.Equal([1, 0, 1], rig.Data.BoosterCount);
        Assert.Equal(string.Empty, rig.OpenWindows());
        Assert.Equal(3, rig.ActiveBlocks.Count);
        Assert.DoesNotContain(rig.Ads.Ads, a => a.ShowCount > 0);
        Assert.False(rig.Display.IsUnlockAdRunning);
    }

    [Fact]
    public void An_undo_is_not_spent_while_a_block_is_still_flying()
    {
        var rig = new ScreenRig(level: 20);
        // The tap sends the block on its way, and no step follows before the undo is pressed, so
        // the block is still in flight.
        rig.Host.Tap(rig.ScreenPointOf(rig.ActiveBlocks[0]));
        Assert.Single(rig.Bus.Of(EventName.TrySelectBlock));

        rig.Booster(BoosterType.Undo).OnButtonClick();
        Assert.Equal(1, rig.Count(BoosterType.Undo));
        Assert.Equal(string.Empty, Sent(rig));

        // The block counts as placed only when the panel holds it and has finished adding. From
        // then on the same press spends the undo.
        rig.Host.StepUntil(() => rig.Panel.Blocks.Count == 1 && !rig.Panel.IsAdding, 600, "block placed");
        rig.Booster(BoosterType.Undo).OnButtonClick();
        Assert.Equal(0, rig.Count(BoosterType.Undo));
        Assert.Equal("UseBooster=2", Sent(rig));
    }
}
