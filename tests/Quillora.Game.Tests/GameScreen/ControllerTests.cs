/*
 * Checks that the game screen's controller turns events on the engine's bus into windows and
 * panels. Rig builds a headless engine with an empty scene, hands the controller plain templates
 * for its screens, adds it and steps one frame. The tests then emit an event and read the top
 * window back as text, where Describe renders the record, so one assertion covers both which
 * screen opened and what it was told. The hook given to Rig runs once the controller exists but
 * before that frame, which separates what happens at creation from what happens in the first step.
 */
using System.Globalization;
using Quillora.Engine;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;
using Quillora.UI;

namespace Quillora.Game.Tests.GameScreen;

/// <summary>The game screen's controller in a bare scene, over plain screens that only keep the record they were opened with.</summary>
public class ControllerTests
{
    /// <summary>
    /// One generic class stands in for the windows: T fixes the record type for a screen id, and
    /// with no content of its own the window cannot influence a result.
    /// </summary>
    private sealed class PlainWindow<T> : UIWindow<T>
        where T : WindowProperties, new()
    {
    }

    private sealed class PlainPanel<T> : UIPanel<T>
        where T : PanelProperties, new()
    {
    }

    private sealed class Rig
    {
        /// <summary>
        /// The order matters: the game is installed and the scene loaded before the controller is
        /// created, and the hook must run before Step or it could no longer observe or send
        /// anything ahead of the first frame.
        /// </summary>
        public Rig(Action<HeadlessHost>? beforeFirstFrame = null)
        {
            Host = new HeadlessHost();
            GameBootstrap.Install(Host.Engine, new GameContent(string.Empty));
            // The builder is empty, so the loaded scene brings no controller or board of its own
            // and the rig's controller is the one that reacts.
            Host.Engine.Scenes.Register("Bare", _ => { });
            Host.Engine.Scenes.LoadScene("Bare");
            var settings = new UISettings
            {
                ScreenTemplates =
                [
                    Screen<PlainPanel<UIMainGamePanelProperties>>(ScreenIds.UIMainGamePanel),
                    Screen<PlainPanel<UITutorialPanelProperties>>(ScreenIds.UITutorialPanel),
                    Screen<PlainWindow<WindowProperties>>(ScreenIds.UISettingWindow),
                    Screen<PlainWindow<UIBuyBoosterWindowProperties>>(ScreenIds.UIBuyBoosterWindow),
                    Screen<PlainWindow<UIWinWindowProperties>>(ScreenIds.UIWinWindow),
                    Screen<PlainWindow<UILoseWindowProperties>>(ScreenIds.UILoseWindow),
                    Screen<PlainWindow<UINoticeWindowProperties>>(ScreenIds.UINoticeWindow),
                ],
            };
            var go = new GameObject(Host.Engine, "UIMainGameController");
            // The settings go in through the initializer, before AddComponent attaches the
            // controller, because the frame and its game panel already exist when the hook runs,
            // ahead of any Step.
            Controller = go.AddComponent(new UIMainGameController { defaultUISettings = settings });
            beforeFirstFrame?.Invoke(Host);
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public UIMainGameController Controller { get; }

        public UIFrame Frame => Controller.Frame!;

        public void Emit(string key, object? datum) => Host.Engine.Events.Emit(key, datum);

        /// <summary>The top window as "id: record".</summary>
        public string TopWindow() => Frame.CurrentWindow is { } w ? w.ScreenId + ": " + Describe(w.CurrentProperties) : "none";

        private static Prefab Screen<T>(string id)
            where T : UIScreen, new() => new(id, root => root.AddComponent<T>());
    }

    /// <summary>
    /// Numbers are written with the invariant culture so the expected texts match on any machine. A
    /// record with no arm of its own gives its type name, so the settings window reads
    /// "UISettingWindow: WindowProperties". A Hammer offer of 3 for 1200 reads "Hammer 1200 x3".
    /// </summary>
    private static string Describe(object record) => record switch
    {
        UIWinWindowProperties p => "coin " + p.coin.ToString(CultureInfo.InvariantCulture),
        UILoseWindowProperties p => p.isTimeUp ? "time up" : "bar full",
        UIBuyBoosterWindowProperties p => string.Create(CultureInfo.InvariantCulture, $"{p.boosterType} {p.price} x{p.quantity}"),
        UINoticeWindowProperties p => "\"" + p.message + "\"",
        UITutorialPanelProperties p => "page " + p.tutorialIndex.ToString(CultureInfo.InvariantCulture),
        _ => record.GetType().Name,
    };

    [Fact]
    public void The_frame_and_the_game_panel_come_with_the_controller_and_the_music_with_its_first_frame()
    {
        // Both flags start as the opposite of what is expected, so the test also fails if the hook
        // is not run.
        var shownAtCreation = false;
        var musicAtCreation = true;
        var rig = new Rig(host =>
        {
            var frame = host.Engine.FindObjectOfType<UIMainGameController>()!.Frame!;
            shownAtCreation = frame.IsPanelShown(ScreenIds.UIMainGamePanel);
            musicAtCreation = host.Audio.Plays.Any(p => p.Clip == nameof(SoundName.InGameBGM));
        });

        Assert.True(shownAtCreation);
        Assert.False(musicAtCreation);
        // Single also rules out the music being started twice.
        var music = Assert.Single(rig.Host.Audio.Plays, p => p.Clip == nameof(SoundName.InGameBGM));
        Assert.True(music.Loop);
        Assert.Equal("none", rig.TopWindow());
    }

    /// <summary>
    /// The row with 7 pins the fallback: a result that is neither the win nor the time-up one opens
    /// the lose window with isTimeUp false, which Describe writes as "bar full".
    /// </summary>
    [Theory]
    [InlineData(GameResult.GameWin, "UIWinWindow: coin 50")]
    [InlineData(GameResult.GameOverTimeUp, "UILoseWindow: time up")]
    [InlineData(GameResult.GameOverNoMove, "UILoseWindow: bar full")]
    [InlineData((GameResult)7, "UILoseWindow: bar full")]
    public void Each_end_of_a_level_opens_its_window(GameResult result, string opened)
    {
        var rig = new Rig();
        rig.Emit(EventName.FinishGame, (int)result);
        Assert.Equal(opened, rig.TopWindow());
    }

    [Theory]
    [InlineData(BoosterType.Hammer)]
    [InlineData(BoosterType.AddTime)]
    [InlineData(BoosterType.Undo)]
    public void Every_booster_is_offered_at_1200_coins_for_3(BoosterType type)
    {
        var rig = new Rig();
        rig.Emit(EventName.OpenBuyBooster, (int)type);
        Assert.Equal("UIBuyBoosterWindow: " + type + " 1200 x3", rig.TopWindow());
    }

    /// <summary>
    /// One value lies above the booster kinds and one below, so a check of a single bound would
    /// fail one of the rows.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_value_that_names_no_booster_opens_no_buy_window_and_is_logged(int value)
    {
        var rig = new Rig();
        rig.Emit(EventName.OpenBuyBooster, value);
        Assert.Equal("none", rig.TopWindow());
        // The bad value must end up in the host's error list, with the number in the text, and not
        // as an exception out of Emit.
        Assert.Contains(rig.Host.Errors, e => e.Contains("No booster of kind " + value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    [Fact]
    public void The_notice_and_settings_open_as_windows_and_a_tutorial_shows_as_a_panel()
    {
        var rig = new Rig();
        rig.Emit(EventName.OpenNotice, NameConstants.AdsShowErrorMessage);
        Assert.Equal("UINoticeWindow: \"We couldn\u2019t load the ads.\nPlease try again later!\"", rig.TopWindow());
        Assert.False(rig.Host.Engine.Events.HasData(EventName.OpenNotice), "a notice shown in the level must not wait for the menu");

        rig.Emit(EventName.OpenSetting, null);
        Assert.Equal("UISettingWindow: WindowProperties", rig.TopWindow());
        // The notice stays open beneath the settings window; the list runs from bottom to top, so
        // the order is part of the check.
        Assert.Equal([ScreenIds.UINoticeWindow, ScreenIds.UISettingWindow], rig.Frame.OpenWindows.Select(w => w.ScreenId));

        rig.Emit(EventName.OpenTutorial, 2);
        Assert.True(rig.Frame.IsPanelShown(ScreenIds.UITutorialPanel));
        // A panel does not appear in TopWindow, so its record is read through GetScreen. The
        // window count staying at 2 confirms that the tutorial did not open as a window.
        Assert.Equal("page 2", Describe(rig.Frame.GetScreen(ScreenIds.UITutorialPanel)!.CurrentProperties));
        Assert.Equal(2, rig.Frame.OpenWindows.Count);
        Assert.True(rig.Frame.IsPanelShown(ScreenIds.UIMainGamePanel));
    }

    [Fact]
    public void The_ui_camera_takes_a_board_camera_size_sent_before_its_first_frame_and_every_later_one()
    {
        // The size is sent from the hook, before the controller has had a frame, and must still
        // reach the UI camera. The second value, 12, shows that the controller keeps listening
        // after the first one.
        var rig = new Rig(host => host.Engine.Events.Emit(EventName.UpdateCameraSize, 9.5f));
        Assert.Equal(9.5f, rig.Frame.UICamera.OrthographicSize);

        rig.Emit(EventName.UpdateCameraSize, 12f);
        Assert.Equal(12f, rig.Frame.UICamera.OrthographicSize);
    }
}
