using System.Globalization;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// The root of the game scene's screens and the only place in the scene that opens them. When it is
/// created it builds the screen frame from <see cref="defaultUISettings"/> and shows the game panel; on
/// its first frame it starts the in-game music and turns six bus requests into screens, each opened
/// with a new record:
/// <list type="bullet">
/// <item>"UpdateCameraSize": the frame's UI camera takes the board camera's size (the size stored before
/// the controller listened is read at once);</item>
/// <item>"OpenSetting": the settings window;</item>
/// <item>"OpenBuyBooster": the buy-booster window for that booster, 1200 coins for 3 (a value that names
/// no booster is logged and opens nothing);</item>
/// <item>"FinishGame": a win opens the win window with 50 coins, any other result the lose window
/// (time-up only for result 1);</item>
/// <item>"OpenNotice": the notice window with the message;</item>
/// <item>"OpenTutorial": the tutorial panel on that page, a booster's page pointing at the game panel's
/// button of that booster.</item>
/// </list>
/// Each handler reads the datum stored under its key when it runs. It does no per-frame work.
/// </summary>
public sealed class UIMainGameController : Behaviour
{
    public const int WinCoins = 50;

    /// <summary>The screen templates of the game scene (set by the scene builder).</summary>
    public UISettings? defaultUISettings;

    private UIFrame? _uiFrame;

    /// <summary>The frame every screen of the scene is shown and opened through.</summary>
    public UIFrame? Frame => _uiFrame;

    /// <summary>Created: the frame with every screen of the settings, and the game panel shown.</summary>
    protected override void Awake()
    {
        if (defaultUISettings is null)
        {
            Log.Error("[UIMainGameController] No screen settings; the game scene has an empty screen frame.");
        }

        _uiFrame = UIFrame.Create(Engine, defaultUISettings ?? new UISettings());
        _uiFrame.ShowPanel(ScreenIds.UIMainGamePanel);
    }

    /// <summary>First frame: the in-game music, then the six listeners in their order.</summary>
    protected override void Start()
    {
        AudioClipManager.Instance?.PlaySound(SoundName.InGameBGM);
        var bus = Engine.Events;
        bus.Listen(EventName.UpdateCameraSize, this, OnUpdateCameraSize);
        bus.Listen(EventName.OpenSetting, this, OpenSetting);
        bus.Listen(EventName.OpenBuyBooster, this, OpenBuyBooster);
        bus.Listen(EventName.FinishGame, this, OnFinishGame);
        bus.Listen(EventName.OpenNotice, this, OpenNotice);
        bus.Listen(EventName.OpenTutorial, this, OpenTutorial);

        // The board camera sizes itself on its own first frame, which may come before this one.
        if (bus.HasData(EventName.UpdateCameraSize))
        {
            OnUpdateCameraSize();
        }
    }

    private void OnUpdateCameraSize()
    {
        if (_uiFrame is not null)
        {
            _uiFrame.UICamera.OrthographicSize = Engine.Events.GetFloat(EventName.UpdateCameraSize);
        }
    }

    private void OpenSetting() => _uiFrame?.OpenWindow(ScreenIds.UISettingWindow);

    private void OpenBuyBooster()
    {
        var value = Engine.Events.GetInt(EventName.OpenBuyBooster);
        if (value < (int)BoosterType.Hammer || value > (int)BoosterType.Undo)
        {
            Log.Error("[UIMainGameController] No booster of kind " + value.ToString(CultureInfo.InvariantCulture) + " to sell; the buy-booster window stays closed.");
            return;
        }

        _uiFrame?.OpenWindow(ScreenIds.UIBuyBoosterWindow, new UIBuyBoosterWindowProperties
        {
            boosterType = (BoosterType)value,
            price = UIBuyBoosterWindowProperties.DefaultPrice,
            quantity = UIBuyBoosterWindowProperties.DefaultQuantity,
        });
    }

    private void OnFinishGame()
    {
        var result = Engine.Events.GetInt(EventName.FinishGame);
        if (result == (int)GameResult.GameWin)
        {
            _uiFrame?.OpenWindow(ScreenIds.UIWinWindow, new UIWinWindowProperties { coin = WinCoins });
            return;
        }

        _uiFrame?.OpenWindow(ScreenIds.UILoseWindow, new UILoseWindowProperties { isTimeUp = result == (int)GameResult.GameOverTimeUp });
    }

    private void OpenNotice()
    {
        var bus = Engine.Events;
        _uiFrame?.OpenWindow(ScreenIds.UINoticeWindow, new UINoticeWindowProperties { message = bus.GetString(EventName.OpenNotice) });

        // Shown here, so the menu does not show it again when it looks for a notice left waiting on entry.
        bus.Store(EventName.OpenNotice, null);
    }

    private void OpenTutorial()
    {
        var index = Engine.Events.GetInt(EventName.OpenTutorial);
        var booster = UITutorialPanel.BoosterOfPage(index) is { } type
            ? _uiFrame?.GetScreen<UIMainGamePanel>(ScreenIds.UIMainGamePanel)?.BoosterButton(type)
            : null;
        _uiFrame?.ShowPanel(ScreenIds.UITutorialPanel, new UITutorialPanelProperties
        {
            tutorialIndex = index,
            pointAt = booster?.GetComponent<UIElement>(),
        });
    }
}
