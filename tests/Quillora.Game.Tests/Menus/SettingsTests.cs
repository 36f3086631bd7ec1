/*
 * Checks the settings window in its two homes: over the main menu, and over a running level where
 * it also offers a way out. The menu tests open it with a real click and compare three things that
 * must agree: the toggle's look, the stored record and the audio volumes. The level tests use
 * LevelRig, which plays from the menu into a level and builds its own frame for the window, then
 * check the pause, the countdown and the heart paid for leaving. Tests of persistence start a
 * second game on the same SavedPreferences.
 */
using Quillora.Engine.UI;
using Quillora.Game.Tests.Board;
using Quillora.MainGame;
using Quillora.UI;

namespace Quillora.Game.Tests.Menus;

public class SettingsTests
{
    /// <summary>
    /// Opens the window as a player does, which plays one click sound; click counts in the tests
    /// below therefore start at 1. It returns only when the window takes input.
    /// </summary>
    private static UISettingWindow OpenSettings(MenuRig rig)
    {
        rig.Host.Click(rig.Panel.btnSetting!);
        rig.WaitOpen(ScreenIds.UISettingWindow);
        return rig.Window<UISettingWindow>(ScreenIds.UISettingWindow);
    }

    private static Button Track(UIButtonToggle toggle) => toggle.button!;

    [Fact]
    public void Each_showing_reads_the_switches_and_puts_every_knob_on_its_marker_and_sprite()
    {
        var record = MenuRig.NewRecord();
        // Music keeps its default, on, so the three switches are not all alike and a toggle wired
        // to the wrong setting can be noticed.
        record.Sound = false;
        record.Vibration = false;
        var rig = new MenuRig(record);

        var window = OpenSettings(rig);

        foreach (var (toggle, on) in new[] { (window.btnSound!, false), (window.btnMusic!, true), (window.btnVibration!, false) })
        {
            Assert.Equal(on ? ToggleMode.On : ToggleMode.Off, toggle.mode);
            Assert.Equal(on ? toggle.onSprite : toggle.offSprite, toggle.buttonImage!.Sprite);
            Assert.Equal((on ? toggle.onTransform : toggle.offTransform)!.AnchoredPosition, toggle.buttonImage.AnchoredPosition);
        }

        // The comparisons in the loop prove something only if the on and off sprites and positions
        // differ, so that is checked too.
        Assert.NotEqual(window.btnSound!.onSprite, window.btnSound.offSprite);
        Assert.NotEqual(window.btnSound.onTransform!.AnchoredPosition, window.btnSound.offTransform!.AnchoredPosition);
    }

    [Fact]
    public void A_click_on_a_switch_stores_it_and_turns_sound_and_music_on_or_off_at_once()
    {
        var rig = new MenuRig();
        var window = OpenSettings(rig);
        var audio = rig.Engine.Audio;

        rig.Host.Click(Track(window.btnSound!));
        rig.Host.Click(Track(window.btnMusic!));
        rig.Host.Click(Track(window.btnVibration!));

        Assert.Equal((false, false, false), (rig.Data.Sound, rig.Data.Music, rig.Data.Vibration));
        // Off is applied as volume 0 right away, without closing the window.
        Assert.Equal((0f, 0f), (audio.SoundVolume, audio.MusicVolume));
        Assert.Equal(ToggleMode.Off, window.btnSound!.mode);
        Assert.Equal(window.btnSound.offSprite, window.btnSound.buttonImage!.Sprite);
        // One sound for opening the window and one for each of the three switches, the sound
        // switch included.
        Assert.Equal(1 + 3, rig.Clicks);

        rig.Host.Click(Track(window.btnSound!));
        Assert.Equal((true, 1f), (rig.Data.Sound, audio.SoundVolume));
    }

    [Fact]
    public void Two_quick_clicks_bring_a_switch_and_the_stored_value_back_with_two_click_sounds()
    {
        var rig = new MenuRig();
        var window = OpenSettings(rig);

        // Both clicks come without a frame between them, so the toggle goes On, Off, On and must
        // not drop the second as a repeat.
        window.btnVibration!.button!.Click();
        window.btnVibration.button.Click();

        Assert.Equal((ToggleMode.On, true, 1 + 2), (window.btnVibration.mode, rig.Data.Vibration, rig.Clicks));
    }

    [Fact]
    public void The_switches_are_kept_across_a_restart_even_when_the_game_was_killed()
    {
        var saved = new SavedPreferences();
        var first = new MenuRig(store: saved);
        var window = OpenSettings(first);
        first.Host.Click(Track(window.btnMusic!));
        first.Host.Click(Track(window.btnVibration!));

        // No quit, no focus loss: the process ends here.

        var second = new MenuRig(store: saved);

        Assert.Equal((true, false, false), (second.Data.Sound, second.Data.Music, second.Data.Vibration));
        // The stored switches reach the audio at start-up, before the settings window is opened.
        Assert.Equal((1f, 0f), (second.Engine.Audio.SoundVolume, second.Engine.Audio.MusicVolume));
        var again = OpenSettings(second);
        Assert.Equal((ToggleMode.On, ToggleMode.Off, ToggleMode.Off), (again.btnSound!.mode, again.btnMusic!.mode, again.btnVibration!.mode));
    }

    [Fact]
    public void In_the_menu_the_window_has_no_menu_button_and_closing_it_resumes_nothing_but_says_so()
    {
        var rig = new MenuRig();
        var window = OpenSettings(rig);
        // Recorded only after the window has opened, so the list holds nothing but what closing
        // sends.
        var heard = new BusRecorder(rig.Engine, EventName.PauseGame);

        Assert.False(window.btnMenu!.IsActiveAndEnabled);
        rig.Host.Click(window.btnClose!);
        rig.Host.Step(20);

        Assert.False(rig.Frame.IsWindowOpen(ScreenIds.UISettingWindow));
        // Closing sends the resume event even with no level to resume.
        Assert.Equal(["PauseGame=False"], heard.Heard.Select(h => h.ToString()));
        Assert.Equal(UserData.MaxHeart, rig.Data.Heart);
    }

    [Fact]
    public void A_back_press_closes_the_window_as_its_close_button_does()
    {
        var rig = new MenuRig();
        OpenSettings(rig);
        var heard = new BusRecorder(rig.Engine, EventName.PauseGame);

        rig.Host.Back();
        rig.Host.Step(20);

        Assert.Null(rig.Frame.CurrentWindow);
        Assert.Single(heard.Heard);
    }
}

/// <summary>The settings window as the game scene shows it, over a level started from the menu.</summary>
public class SettingsInALevelTests
{
    /// <summary>
    /// Brings a game from the menu into a running level and adds a settings window on a frame of
    /// its own. The menu rig's Frame and Panel depend on the menu's controller, so while the level
    /// runs the tests use the members here.
    /// </summary>
    private sealed class LevelRig
    {
        public LevelRig(SavedPreferences? store = null, int hearts = UserData.MaxHeart)
        {
            Menu = new MenuRig(MenuRig.NewRecord(hearts: hearts), store: store);
            Menu.Host.Click(Menu.Panel.btnPlay!);
            Menu.Host.StepUntil(() => Menu.Scene == NameConstants.InGameScene, 60, "game scene");
            Controller = Menu.Engine.FindObjectOfType<GameController>()!;
            // Waits for the countdown as well as the scene, since tests compare GameDuration
            // before and after a pause.
            Menu.Host.StepUntil(() => Controller.IsCountdownStarted && !LoadingManager.Instance!.LoadingActive, 300, "countdown started");
            // The window is given the level's outcome, the same object through which the tests see
            // whether the level is paused or has ended.
            Frame = UIFrame.Create(Menu.Engine, new UISettings { ScreenTemplates = [UISettingWindow.Template(Controller.Outcome)] });
            Window = Frame.GetScreen<UISettingWindow>(ScreenIds.UISettingWindow)!;
        }

        public MenuRig Menu { get; }

        public GameController Controller { get; }

        public UIFrame Frame { get; }

        public UISettingWindow Window { get; }

        /// <summary>What the game panel's settings button does: the window, then the pause.</summary>
        public void OpenSettings()
        {
            Frame.OpenWindow(ScreenIds.UISettingWindow);
            Menu.Engine.Events.Emit(EventName.PauseGame, true);
            Menu.Host.StepUntil(() => Window.State == ScreenState.Open, 60, "settings open");
        }
    }

    [Fact]
    public void The_menu_button_shows_in_a_level_and_leaves_it_for_one_heart()
    {
        var rig = new LevelRig();
        rig.OpenSettings();
        Assert.True(rig.Window.btnMenu!.IsActiveAndEnabled);

        rig.Menu.Host.Click(rig.Window.btnMenu);
        // Leaving does not lift the pause, so the countdown stays still while the menu loads.
        Assert.True(rig.Controller.Outcome.IsPaused);
        rig.Menu.WaitForMenu();

        // The heart is paid on leaving and not on pressing play; being one below the maximum also
        // starts the heart countdown.
        Assert.Equal(UserData.MaxHeart - 1, rig.Menu.Data.Heart);
        Assert.True(rig.Menu.Data.IsHeartOnCD());
        Assert.Equal(1, rig.Menu.Data.CurrentLevel);
    }

    [Fact]
    public void The_heart_spent_to_leave_a_level_is_kept_even_when_the_game_is_killed_in_the_menu()
    {
        var saved = new SavedPreferences();
        var rig = new LevelRig(saved);
        rig.OpenSettings();
        rig.Menu.Host.Click(rig.Window.btnMenu!);
        rig.Menu.WaitForMenu();

        // The first game is never told to quit, so the heart must have been saved by the time the
        // menu was shown.
        var again = new MenuRig(store: saved);

        Assert.Equal(UserData.MaxHeart - 1, again.Data.Heart);
    }

    [Fact]
    public void The_menu_button_acts_once_however_often_it_is_pressed_and_with_no_heart_left_it_takes_none()
    {
        var rig = new LevelRig(hearts: 1);
        rig.OpenSettings();

        // Two presses with no frame between them: the first takes the only heart, and the second
        // must neither take another nor play a sound.
        rig.Window.btnMenu!.Click();
        rig.Window.btnMenu.Click();
        rig.Menu.WaitForMenu();

        Assert.Equal(0, rig.Menu.Data.Heart);
        // One sound is taken off for the play button that LevelRig pressed.
        Assert.Equal(1, rig.Menu.Clicks - 1);
    }

    [Fact]
    public void Closing_the_window_during_play_lets_the_countdown_run_on()
    {
        var rig = new LevelRig();
        rig.OpenSettings();
        var paused = rig.Controller.GameDuration;
        rig.Menu.Host.RunSeconds(2);
        Assert.Equal(paused, rig.Controller.GameDuration);

        rig.Menu.Host.Click(rig.Window.btnClose!);
        rig.Menu.Host.RunSeconds(2);

        // Two seconds of play should take about two off the remaining time; asking for more than
        // 1.5 leaves room for the window's closing.
        Assert.True(rig.Controller.GameDuration < paused - 1.5f);
    }

    [Theory]
    [InlineData(GameResult.GameWin)]
    [InlineData(GameResult.GameOverTimeUp)]
    [InlineData(GameResult.GameOverNoMove)]
    public void Settings_opened_and_closed_after_the_level_ended_do_not_start_its_countdown_again(GameResult result)
    {
        var rig = new LevelRig();
        rig.Menu.Host.RunSeconds(1);
        var events = rig.Menu.Engine.Events;
        // Ends the level by event with the result as an int, then pauses it. The remaining time is
        // read only after both, as the value that must not move.
        events.Emit(EventName.FinishGame, (int)result);
        events.Emit(EventName.PauseGame, true);
        var left = rig.Controller.GameDuration;

        rig.OpenSettings();
        // Closing sends the resume event, which restarts the countdown in a level still in play;
        // an ended level must ignore it.
        rig.Menu.Host.Click(rig.Window.btnClose!);
        rig.Menu.Host.RunSeconds(3);

        Assert.True(rig.Controller.Outcome.HasOutcome);
        Assert.Equal(left, rig.Controller.GameDuration);
    }

    [Fact]
    public void Leaving_a_won_level_through_the_menu_button_costs_no_heart()
    {
        var rig = new LevelRig();
        // With the win recorded first, the same menu button that costs a heart during play leaves
        // for free.
        rig.Menu.Engine.Events.Emit(EventName.FinishGame, (int)GameResult.GameWin);
        rig.OpenSettings();

        rig.Menu.Host.Click(rig.Window.btnMenu!);
        rig.Menu.WaitForMenu();

        Assert.Equal(UserData.MaxHeart, rig.Menu.Data.Heart);
    }
}
