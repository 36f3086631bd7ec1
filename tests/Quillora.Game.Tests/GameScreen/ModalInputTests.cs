/*
 * Checks that a window keeps input away from the board and the buttons beneath it, without cutting
 * off what had already begun. The tests open windows through the bus, which leaves the level
 * unpaused, so input that is ignored is ignored because of the window and not because of a pause.
 * Results are read from the events ScreenRig's bus recorder heard: a swallowed tap leaves no
 * TrySelectBlock, and a finished drag leaves one DisableRotation.
 */
using Quillora.Engine.UI;
using Quillora.UI;

namespace Quillora.Game.Tests.GameScreen;

public class ModalInputTests
{
    /// <summary>The settings window opened through the bus (the level is not paused), in the state of the row.</summary>
    private static UIWindowBase WindowIn(ScreenRig rig, string state)
    {
        rig.Events.Emit(EventName.OpenSetting);
        var window = rig.Frame.CurrentWindow!;
        if (state != "opening")
        {
            rig.Host.StepUntil(() => window.State == ScreenState.Open, 60);
        }

        if (state == "closing")
        {
            window.Close();
        }

        // Fails here if the window has skipped or already left the wanted state, since the test
        // would otherwise pass for the wrong state.
        Assert.Equal(state, window.State.ToString().ToLowerInvariant());
        return window;
    }

    [Theory]
    [InlineData("opening")]
    [InlineData("open")]
    [InlineData("closing")]
    public void A_window_takes_a_tap_meant_for_the_board_below_it(string state)
    {
        var rig = new ScreenRig();
        var block = rig.ActiveBlocks[0];
        // Taken before the window opens and used for both taps, so the window is the only
        // difference between them.
        var point = rig.ScreenPointOf(block);
        var window = WindowIn(rig, state);

        rig.Host.Tap(point);
        rig.Host.Step(10);

        Assert.Empty(rig.Bus.Of(EventName.TrySelectBlock));
        Assert.Empty(rig.Bus.Of(EventName.EnableRotation));
        Assert.True(block.GameObject.ActiveSelf);
        Assert.Empty(rig.Bus.Of(EventName.GetBlock));

        // Once the window is gone the same tap reaches the block.
        window.Close();
        // Waits for Hidden and not just for the call to Close, because a closing window still
        // takes taps.
        rig.Host.StepUntil(() => window.State == ScreenState.Hidden, 60);
        rig.Host.Tap(point);
        rig.Host.StepUntil(() => rig.Bus.Count(EventName.GetBlock) == 1, 200, "block sent to the bar");
        // Exactly one selection: the first tap was dropped, not kept back and delivered later.
        Assert.Single(rig.Bus.Of(EventName.TrySelectBlock));
    }

    [Fact]
    public void Under_a_window_the_booster_slot_and_settings_buttons_take_no_press()
    {
        var rig = new ScreenRig(level: 20);
        WindowIn(rig, "open");

        rig.Host.Click(rig.ButtonOf(rig.Booster(BoosterType.Hammer)));
        rig.Host.Click(rig.ButtonOf(rig.Booster(BoosterType.AddTime)));
        rig.Host.Click(rig.Display.btnUnlockSlot!);
        rig.Host.Click(rig.Display.btnSetting!);
        rig.Host.Step(3);

        Assert.Empty(rig.Bus.Of(EventName.UseBooster));
        // The single OpenSetting is the one WindowIn sent itself; a press that got through to the
        // settings button would add a second.
        Assert.Single(rig.Bus.Of(EventName.OpenSetting));
        Assert.Equal([1, 1, 1], rig.Data.BoosterCount);
        Assert.False(rig.Display.IsUnlockAdRunning);
        Assert.Equal(3, rig.ActiveBlocks.Count);
    }

    [Fact]
    public void A_drag_on_the_board_still_ends_at_its_release_when_a_window_opened_meanwhile()
    {
        var rig = new ScreenRig();
        rig.Host.Press(new System.Numerics.Vector2(270, 200));
        rig.Host.Step(3);
        // One EnableRotation per frame while the press is held: three steps, three events.
        Assert.Equal(3, rig.Bus.Count(EventName.EnableRotation));

        rig.Events.Emit(EventName.OpenNotice, "A message");
        rig.Host.Step(3);
        rig.Host.Release();
        rig.Host.Step();

        // Still three, so the held press no longer turns the board under the window, yet its
        // release must send DisableRotation to end the drag.
        Assert.Equal(3, rig.Bus.Count(EventName.EnableRotation));
        Assert.Single(rig.Bus.Of(EventName.DisableRotation));
        Assert.Empty(rig.Bus.Of(EventName.TrySelectBlock));
    }

    [Fact]
    public void A_block_already_flying_when_a_window_opens_still_lands_in_the_bar_under_it()
    {
        var rig = new ScreenRig();
        rig.Host.Tap(rig.ScreenPointOf(rig.ActiveBlocks[0]));
        rig.Events.Emit(EventName.OpenNotice, "A message");

        // Both conditions are needed: the block is listed in the bar and no adding is still in
        // progress.
        rig.Host.StepUntil(() => rig.Panel.Blocks.Count == 1 && !rig.Panel.IsAdding, 600, "block placed");

        Assert.True(rig.Frame.IsWindowOpen(ScreenIds.UINoticeWindow));
        Assert.True(rig.Frame.IsPanelShown(ScreenIds.UIMainGamePanel));
        Assert.True(rig.Panel.Blocks[0].blockTransform.GameObject.ActiveSelf);
    }
}
