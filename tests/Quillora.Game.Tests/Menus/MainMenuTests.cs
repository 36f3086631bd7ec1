/*
 * Drives the main menu of a fully started game and checks what it displays, which events its
 * buttons send and how its windows and notices open. Each test builds a MenuRig, which returns
 * once the menu is shown, then clicks through the host or emits events on the engine's bus. A
 * BusRecorder made before the click catches the events it names, while the rig gives the scene,
 * the hearts and the count of click sounds. Effects that take time need frames stepped before they
 * are checked.
 */
using Quillora.Engine.Diagnostics;
using Quillora.Engine.UI;
using Quillora.Game.Tests.Board;
using Quillora.UI;

namespace Quillora.Game.Tests.Menus;

public class MainMenuTests
{
    [Fact]
    public void The_menu_shows_the_level_coins_and_hearts_and_plays_the_menu_music()
    {
        var rig = new MenuRig(MenuRig.NewRecord(hearts: 7, coins: 321, level: 4));
        var panel = rig.Panel;

        Assert.True(rig.Frame.IsPanelShown(ScreenIds.UIMainMenuPanel));
        Assert.Equal(("Level 4", "321", "7"), (panel.textLevel!.Text, panel.textCoinNormal!.Text, panel.textHeartNormal!.Text));
        Assert.Equal((true, false), (panel.heartNormal!.ActiveSelf, panel.heartOnCd!.ActiveSelf));
        Assert.True(rig.Host.Audio.IsClipPlaying(nameof(SoundName.MainMenuBGM)));
    }

    [Fact]
    public void With_no_heart_the_menu_shows_the_time_to_the_next_heart_in_minutes_and_seconds()
    {
        var rig = new MenuRig(MenuRig.NewRecord(hearts: 0));
        var panel = rig.Panel;

        Assert.Equal((false, true), (panel.heartNormal!.ActiveSelf, panel.heartOnCd!.ActiveSelf));
        var shown = panel.textHeartCdTime!.Text;
        Assert.Matches("^[0-9]{2}:[0-9]{2}$", shown);
        Assert.Equal(Utilities.FormatSeconds(rig.Data.GetHeartCdTime()), shown);

        // The saved record holds no heart, so one full countdown earns exactly one. Moving the
        // clock does not step the game, so the frames that follow let the panel notice the change
        // and swap the countdown for the heart count.
        rig.Host.Clock.AdvanceSeconds(UserData.HeartCountdown);
        rig.Host.Step(70);

        Assert.Equal((true, false, "1"), (panel.heartNormal.ActiveSelf, panel.heartOnCd.ActiveSelf, panel.textHeartNormal!.Text));
    }

    [Theory]
    [InlineData(1, EventName.PlayGame, NameConstants.InGameScene)]
    [InlineData(0, EventName.OpenBuyLives, NameConstants.MainMenuScene)]
    public void Play_starts_the_level_while_the_player_has_a_heart_and_asks_for_lives_otherwise_spending_none(int hearts, string asked, string scene)
    {
        var rig = new MenuRig(MenuRig.NewRecord(hearts: hearts));
        // Both possible answers are recorded, so the check below also fails if the wrong event is
        // sent beside the right one.
        var heard = new BusRecorder(rig.Engine, EventName.PlayGame, EventName.OpenBuyLives);

        rig.Host.Click(rig.Panel.btnPlay!);
        rig.Host.Step(20);

        Assert.Equal([asked], heard.Heard.Select(h => h.Key));
        Assert.Equal(1, rig.Clicks);
        Assert.Equal(scene, rig.Scene);
        // Starting a level takes no heart, so the count equals the starting one in both rows.
        Assert.Equal(hearts, rig.Data.Heart);
    }

    [Fact]
    public void Play_starts_one_level_per_press_even_when_pressed_again_while_it_loads()
    {
        var rig = new MenuRig();
        var heard = new BusRecorder(rig.Engine, EventName.PlayGame);
        var play = rig.Panel.btnPlay!;

        // Two direct clicks come with no frame stepped between them, then a third through the
        // host. The button has to refuse repeats by itself from the first press on, not once the
        // new scene has arrived.
        play.Click();
        play.Click();
        rig.Host.Click(play);
        rig.Host.StepUntil(() => rig.Scene == NameConstants.InGameScene, 60, "game scene");

        Assert.Single(heard.Heard);
        // A refused press is silent too, so one sound is counted for three presses.
        Assert.Equal(1, rig.Clicks);
        Assert.Equal(UserData.MaxHeart, rig.Data.Heart);
    }

    [Theory]
    [InlineData("SettingButton", EventName.OpenSetting)]
    [InlineData("ShopButton", EventName.OpenShop)]
    [InlineData("SkinButton", EventName.OpenSkin)]
    public void Each_menu_button_plays_the_click_and_asks_for_its_window(string button, string asked)
    {
        var rig = new MenuRig();
        // PlayGame is recorded as well, so a window button that also started a level would fail
        // the test.
        var heard = new BusRecorder(rig.Engine, EventName.OpenSetting, EventName.OpenShop, EventName.OpenSkin, EventName.PlayGame);
        var panel = rig.Panel;
        // Picks the button by its object name; Single throws if none of the three fields, or more
        // than one, carries that name.
        var pressed = new[] { panel.btnSetting!, panel.btnShop!, panel.btnSkin! }.Single(b => b.GameObject.Name == button);

        rig.Host.Click(pressed);

        Assert.Equal([asked], heard.Heard.Select(h => h.Key));
        Assert.Equal(1, rig.Clicks);
    }

    [Fact]
    public void The_menu_lists_its_screens_once_and_opens_each_window_by_its_id()
    {
        var rig = new MenuRig();

        Assert.Equal(
            [ScreenIds.UIMainMenuPanel, ScreenIds.UINoticeWindow, ScreenIds.UISettingWindow],
            MainMenuScreens.Templates(IAPProductCatalog.Create()).Select(t => t.Name));

        rig.Engine.Events.Emit(EventName.OpenSetting);
        Assert.True(rig.Frame.IsWindowOpen(ScreenIds.UISettingWindow));
        // The settings window has to be gone first, or it would still be the current window when
        // the missing shop window is checked below.
        rig.Frame.CloseCurrentWindow();

        // A window not yet listed is reported and nothing opens in its place.
        rig.Engine.Events.Emit(EventName.OpenShop);
        Assert.Null(rig.Frame.CurrentWindow);
        Assert.Contains("[UIFrame] No window is registered under the id 'UIShopWindow'.", rig.Host.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Notices_open_in_the_order_they_came_each_once_the_one_before_is_confirmed()
    {
        var rig = new MenuRig();
        var notice = rig.Window<UINoticeWindow>(ScreenIds.UINoticeWindow);

        // Both notices are sent before a frame is stepped, so the second has to wait in line
        // rather than replace the text of the first.
        rig.Engine.Events.Emit(EventName.OpenNotice, "First");
        rig.Engine.Events.Emit(EventName.OpenNotice, "Second");
        rig.WaitOpen(ScreenIds.UINoticeWindow);
        Assert.Equal("First", notice.textMessage!.Text);

        rig.Host.Click(notice.btnConfirm!);
        // One window instance serves both notices, so it is waited for again and its text read
        // again after the first is confirmed.
        rig.WaitOpen(ScreenIds.UINoticeWindow);
        Assert.Equal("Second", notice.textMessage.Text);

        rig.Host.Click(notice.btnConfirm!);
        rig.Host.Step(30);
        Assert.Null(rig.Frame.CurrentWindow);
    }

    [Fact]
    public void Coins_and_hearts_follow_a_change_within_a_frame_while_a_window_is_open()
    {
        var rig = new MenuRig();
        rig.Engine.Events.Emit(EventName.OpenNotice, "Hello");
        rig.WaitOpen(ScreenIds.UINoticeWindow);

        // A new record starts with the default coins and full hearts: 200 + 45 gives 245, and 10 -
        // 1 gives 9.
        rig.Data.AddCoin(45);
        rig.Data.UseHeart();
        // A single frame is all the panel gets to show both changes, even with the notice over it.
        rig.Host.Step();

        Assert.Equal(("245", "9"), (rig.Panel.textCoinNormal!.Text, rig.Panel.textHeartNormal!.Text));
    }

    [Fact]
    public void An_idle_menu_makes_no_garbage()
    {
        var rig = new MenuRig();
        // Warm-up frames let one-time allocations, such as those of first calls and of the menu's
        // opening, happen before the measurement.
        rig.Host.Step(100);

        // The counter covers the calling thread alone, so tests running in parallel on other
        // threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Step(64);

        // The second reading is taken before Assert.Equal is entered, so the assertion's own
        // allocations are not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>Notices the menu is asked to show, from its own scene and from before it was there.</summary>
public class MenuNoticeTests
{
    [Fact]
    public void A_level_that_cannot_start_is_told_in_a_notice_with_its_cause_and_the_menu_stays()
    {
        // The rig puts in its own level text only for null, so an empty text reaches the game as
        // an empty level file.
        var rig = new MenuRig(levelText: string.Empty);
        var notice = rig.Window<UINoticeWindow>(ScreenIds.UINoticeWindow);

        rig.Host.Click(rig.Panel.btnPlay!);
        rig.WaitOpen(ScreenIds.UINoticeWindow);

        Assert.Equal("This level could not be loaded:\nthe level file is empty.", notice.textMessage!.Text);
        Assert.Equal(NameConstants.MainMenuScene, rig.Scene);
        rig.Host.Click(notice.btnConfirm!);
        rig.Host.Step(30);
        Assert.Null(rig.Frame.CurrentWindow);
    }

    [Fact]
    public void A_notice_sent_before_the_menu_was_there_is_shown_once_when_it_comes_before_newer_ones()
    {
        var saved = new SavedPreferences();
        // The rig runs this action before it loads the first scene, so no menu exists yet to hear
        // the event and the notice has to be kept until one does.
        var rig = new MenuRig(store: saved, arrange: h => h.Engine.Events.Emit(EventName.OpenNotice, "Your progress could not be saved: the disk is full."));
        var notice = rig.Window<UINoticeWindow>(ScreenIds.UINoticeWindow);
        rig.WaitOpen(ScreenIds.UINoticeWindow);
        Assert.Equal("Your progress could not be saved: the disk is full.", notice.textMessage!.Text);

        // Sent while the older notice is still open, so it must queue behind it.
        rig.Engine.Events.Emit(EventName.OpenNotice, "Second");
        rig.Host.Click(notice.btnConfirm!);
        rig.WaitOpen(ScreenIds.UINoticeWindow);
        Assert.Equal("Second", notice.textMessage.Text);
        rig.Host.Click(notice.btnConfirm!);
        rig.Host.Step(30);

        // The next visit of the menu has nothing left to show.
        rig.Host.Click(rig.Panel.btnPlay!);
        // The menu has to be left for real, so that the load below builds a new one that asks
        // again for kept notices.
        rig.Host.StepUntil(() => rig.Scene == NameConstants.InGameScene, 60, "game scene");
        LoadingManager.Instance!.LoadSceneAsync(NameConstants.MainMenuScene, null, false);
        rig.WaitForMenu();
        rig.Host.Step(30);
        // The rig looks the controller up on each use, so this is the frame of the new menu and
        // not of the one left behind.
        Assert.Null(rig.Frame.CurrentWindow);
    }
}
