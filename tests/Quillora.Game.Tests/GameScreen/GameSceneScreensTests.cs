/*
 * Runs the complete game scene and checks how its screens and the level affect each other: the UI
 * camera follows the board camera's size, and the settings window pauses the countdown and resumes
 * it on closing. The countdown is observed through its text, read before and after a few seconds
 * of simulated time. A level that has ended must not be resumed that way.
 */
using Quillora.Engine.Rendering;
using Quillora.Engine.UI;
using Quillora.UI;

namespace Quillora.Game.Tests.GameScreen;

public class GameSceneScreensTests
{
    [Fact]
    public void The_game_scene_shows_its_panel_and_keeps_the_ui_camera_at_the_board_cameras_size()
    {
        var rig = new ScreenRig("11|1|1|2|90|A4|A4|A4|B4|B4|B4|0|0|0|0|0");
        Assert.True(rig.Frame.IsPanelShown(ScreenIds.UIMainGamePanel));
        // The board camera is checked on its own first, so a failure on the next line points at
        // the size not reaching the UI camera.
        Assert.Equal(10.5f, Camera.Main!.OrthographicSize);
        Assert.Equal(10.5f, rig.Frame.UICamera.OrthographicSize);
        Assert.Equal(string.Empty, rig.OpenWindows());
        Assert.Empty(rig.Host.Errors);
    }

    /// <summary>How the settings window is left: its close button or a back press.</summary>
    [Theory]
    [InlineData("close")]
    [InlineData("back")]
    public void The_settings_button_pauses_the_level_under_its_window_and_closing_the_window_resumes_it(string leave)
    {
        var rig = new ScreenRig();
        rig.Host.Click(rig.Display.btnSetting!);
        // The order is checked too: the window is requested first, then the pause is sent.
        Assert.Equal(["OpenSetting", "PauseGame=True"], rig.Bus.Heard.Where(h => h.Key is EventName.OpenSetting or EventName.PauseGame).Select(h => h.ToString()));
        var window = (UISettingWindow)rig.Frame.CurrentWindow!;
        Assert.Equal(ScreenIds.UISettingWindow, window.ScreenId);
        // Waits until the window has finished opening, so that the close button or the back press
        // is taken.
        rig.Host.StepUntil(() => window.State == ScreenState.Open, 60);
        var paused = rig.Display.textTime!.Text;
        // Two seconds are enough to change a whole-second text if the countdown were still
        // running.
        rig.Host.RunSeconds(2);
        Assert.Equal(paused, rig.Display.textTime.Text);

        switch (leave)
        {
            case "close": rig.Host.Click(window.CloseButton!); break;
            case "back": rig.Host.Back(); break;
        }

        rig.Host.RunSeconds(2);
        Assert.Equal("PauseGame=False", rig.Bus.Of(EventName.PauseGame).Last().ToString());
        // One pause and one resume; a second resume from the same closing would fail here.
        Assert.Equal(2, rig.Bus.Count(EventName.PauseGame));
        Assert.Equal(ScreenState.Hidden, window.State);
        Assert.NotEqual(paused, rig.Display.textTime.Text);
    }

    [Fact]
    public void Closing_the_settings_window_of_a_level_that_has_ended_does_not_start_its_countdown_again()
    {
        var rig = new ScreenRig();
        rig.Host.Click(rig.Display.btnSetting!);
        var window = (UISettingWindow)rig.Frame.CurrentWindow!;
        rig.Host.StepUntil(() => window.State == ScreenState.Open, 60);
        // Ends the level beneath the open window, so the closing that follows meets an outcome
        // that is already decided.
        Assert.True(rig.Outcome.Win());

        rig.Host.Click(window.btnClose!);
        var shown = rig.Display.textTime!.Text;
        rig.Host.RunSeconds(3);

        Assert.Equal(shown, rig.Display.textTime.Text);
        Assert.False(rig.Outcome.CountdownRuns);
    }
}
