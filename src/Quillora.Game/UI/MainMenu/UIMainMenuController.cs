using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// The menu scene's UI root. When created it builds the screen frame from <see cref="defaultUISettings"/> (every
/// screen of <see cref="MainMenuScreens"/>) and shows the main panel. On its first frame it plays the menu music
/// and starts listening, for the life of the scene, to "OpenBuyLives", "OpenSkin", "OpenShop", "OpenSetting" and
/// "OpenNotice", each of which opens its window ("OpenNotice" with the text stored under the key). A notice that
/// comes while another is on show waits its turn and opens, in the order they came, once the one before has
/// closed (update phase). A notice sent while no menu was there to show it (at start-up, from the data manager
/// or the host) waits under the key and opens on the menu's first frame; a notice the menu takes is cleared from
/// the key, so no later visit of the menu shows it again.
/// </summary>
public sealed class UIMainMenuController : Behaviour
{
    /// <summary>The menu scene's screens; set before the controller is created.</summary>
    public UISettings? defaultUISettings;

    private UIFrame? _uiFrame;
    private readonly Queue<string> _notices = new();

    /// <summary>The frame every menu screen is shown through (null when no settings were given).</summary>
    public UIFrame? Frame => _uiFrame;

    /// <summary>Puts the menu's UI root into the scene being built, with its screens.</summary>
    public static UIMainMenuController Create(GameEngine engine, UISettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var go = new GameObject(engine, "UIMainMenuController", active: false);
        var controller = go.AddComponent(new UIMainMenuController { defaultUISettings = settings });
        go.SetActive(true);
        return controller;
    }

    protected override void Awake()
    {
        if (defaultUISettings is null)
        {
            Log.Error("[UIMainMenuController] No screen settings; the menu shows nothing.");
            return;
        }

        _uiFrame = UIFrame.Create(Engine, defaultUISettings);
        _uiFrame.ShowPanel(ScreenIds.UIMainMenuPanel);
    }

    protected override void Start()
    {
        AudioClipManager.Instance?.PlaySound(SoundName.MainMenuBGM);
        var bus = Engine.Events;
        bus.Listen(EventName.OpenBuyLives, this, OpenBuyLives);
        bus.Listen(EventName.OpenSkin, this, OpenSkin);
        bus.Listen(EventName.OpenShop, this, OpenShop);
        bus.Listen(EventName.OpenSetting, this, OpenSetting);
        bus.Listen(EventName.OpenNotice, this, OpenNotice);
        OpenNotice();
    }

    /// <summary>Every frame: the next waiting notice opens once no notice is on show.</summary>
    protected override void Update()
    {
        if (_notices.Count > 0 && _uiFrame is not null && !_uiFrame.IsWindowOpen(ScreenIds.UINoticeWindow))
        {
            ShowNotice(_notices.Dequeue());
        }
    }

    private void OpenBuyLives() => _uiFrame?.OpenWindow(ScreenIds.UIBuyLiveWindow);

    private void OpenSkin() => _uiFrame?.OpenWindow(ScreenIds.UISkinWindow);

    private void OpenShop() => _uiFrame?.OpenWindow(ScreenIds.UIShopWindow);

    private void OpenSetting() => _uiFrame?.OpenWindow(ScreenIds.UISettingWindow);

    private void OpenNotice()
    {
        var message = Engine.Events.GetString(EventName.OpenNotice);
        if (string.IsNullOrEmpty(message))
        {
            return;
        }

        Engine.Events.Store(EventName.OpenNotice, null);
        if (_notices.Count > 0 || (_uiFrame?.IsWindowOpen(ScreenIds.UINoticeWindow) ?? false))
        {
            _notices.Enqueue(message);
            return;
        }

        ShowNotice(message);
    }

    private void ShowNotice(string message) =>
        _uiFrame?.OpenWindow(ScreenIds.UINoticeWindow, new UINoticeWindowProperties { message = message });
}
