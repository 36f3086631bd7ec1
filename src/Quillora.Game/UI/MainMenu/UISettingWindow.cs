using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.UI;
using Quillora.MainGame;

namespace Quillora.UI;

/// <summary>
/// The settings window of both scenes: switches for sound effects, music and vibration, the terms and privacy
/// pages of the maker's site, the close button and, in the game scene only, the menu button that gives up the
/// level for a heart. Each showing reads the three switches from the player's record. A switch writes the record,
/// which is saved at once, and sound and music take effect at once. Closing plays the click, closes the window and emits
/// "PauseGame" false (a level that already has an outcome stays stopped: its countdown runs only while it is
/// played). The menu button acts once: click, close, one heart spent (none for a level already won), then the
/// menu scene loads; the spent heart is saved at once; the level is left without a result and stays paused under
/// the loading screen.
/// </summary>
public sealed class UISettingWindow : UIWindow
{
    public Button? btnClose;
    public UIButtonToggle? btnSound;
    public UIButtonToggle? btnMusic;
    public UIButtonToggle? btnVibration;
    public Button? btnTerm;
    public Button? btnPolicy;
    public Button? btnMenu;

    /// <summary>In the game scene: the level the menu button leaves (a won level costs no heart). Null in the menu.</summary>
    public LevelOutcome? outcome;

    /// <summary>The card, made shorter in the menu scene where the menu button is not shown.</summary>
    public Image? card;

    private bool _leaving;
    private bool _arranged;

    /// <summary>
    /// Runs at each showing, before the window shows: at the first, in the menu scene, the menu button is hidden
    /// and the card made shorter; then the three switches from the record, each with its handler.
    /// </summary>
    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        if (!_arranged)
        {
            _arranged = true;
            if (Engine.Scenes.ActiveScene.Name == NameConstants.MainMenuScene && btnMenu is not null)
            {
                btnMenu.Transform.Parent!.GameObject.SetActive(false);
                if (card is not null)
                {
                    card.SizeDelta -= new Vector2(0, MenuBlockHeight);
                }
            }
        }

        if (GameDataManager.Instance?.UserData is not { } data)
        {
            return;
        }

        btnSound?.SetData(Mode(data.Sound), OnSoundToggled);
        btnMusic?.SetData(Mode(data.Music), OnMusicToggled);
        btnVibration?.SetData(Mode(data.Vibration), OnVibrationToggled);
    }

    /// <summary>First frame: binds close, menu, terms and policy.</summary>
    protected override void Start()
    {
        btnClose?.AddListener(OnClose);
        btnMenu?.AddListener(OnMenu);
        btnTerm?.AddListener(() => OpenPage(WebSite.TermsPath));
        btnPolicy?.AddListener(() => OpenPage(WebSite.PrivacyPath));
    }

    private static ToggleMode Mode(bool on) => on ? ToggleMode.On : ToggleMode.Off;

    private static bool IsOn(UIButtonToggle? toggle) => toggle?.mode == ToggleMode.On;

    private void OnSoundToggled()
    {
        var on = IsOn(btnSound);
        if (GameDataManager.Instance?.UserData is { } data)
        {
            data.Sound = on;
        }

        AudioClipManager.Instance?.SetActiveSound(on);
        Save();
    }

    private void OnMusicToggled()
    {
        var on = IsOn(btnMusic);
        if (GameDataManager.Instance?.UserData is { } data)
        {
            data.Music = on;
        }

        AudioClipManager.Instance?.SetActiveMusic(on);
        Save();
    }

    private void OnVibrationToggled()
    {
        if (GameDataManager.Instance?.UserData is { } data)
        {
            data.Vibration = IsOn(btnVibration);
        }

        Save();
    }

    /// <summary>A switch changed or a heart was spent: the record is written at once, so a crash loses neither.</summary>
    private static void Save() => GameDataManager.Instance?.SaveNow();

    private void OnClose()
    {
        // A window on its way out takes no second close (and sends no second resume).
        if (State != ScreenState.Open)
        {
            return;
        }

        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        Close();
        Engine.Events.Emit(EventName.PauseGame, false);
    }

    private void OnMenu()
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        Close();
        if (outcome is not { IsWon: true })
        {
            GameDataManager.Instance?.UserData.UseHeart();
            Save();
        }

        LoadingManager.Instance?.LoadSceneAsync(NameConstants.MainMenuScene, null, false);
    }

    private void OpenPage(string path)
    {
        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        WebSite.OpenPage(Engine, path);
    }

    // ---- The window's template ----------------------------------------------------------------------

    private const float RowHeight = 130f;
    private const float MenuBlockHeight = 300f;

    /// <summary>
    /// The settings window's template, for the screen list of either scene. In the game scene pass the level's
    /// <paramref name="outcome"/>, so the menu button knows a won level costs no heart.
    /// </summary>
    public static Prefab Template(LevelOutcome? outcome = null) => UIKit.ScreenTemplate(ScreenIds.UISettingWindow, root =>
    {
        var shell = UIKit.WindowShell(root, "Settings", new Vector2(860, 1080), UIColours.Blue);
        var content = shell.Content.GameObject;

        UIButtonToggle Row(string name, string text, int index)
        {
            var row = UIKit.Backing(content, name + "Row", SpriteNames.Panel, RowColour, 36f, new Vector2(720, RowHeight - 16f), new Vector2(0, -90f - index * RowHeight), new Vector2(0.5f, 1f));
            var label = UIKit.StyledLabel(row.GameObject, name + "Label", text, UITextStyle.Bold, new Vector2(380, 90), Vector2.Zero);
            label.Align = TextAlign.Left;
            label.Place(new Vector2(0f, 0.5f), new Vector2(380, 90), new Vector2(230, 0));
            var toggle = UIButtonToggle.Build(row.GameObject, name + "Toggle", Vector2.Zero);
            toggle.GetComponent<Image>()!.Place(new Vector2(1f, 0.5f), toggle.GetComponent<Image>()!.SizeDelta, new Vector2(-140, 0));
            return toggle;
        }

        var sound = Row("Sound", "Sound", 0);
        var music = Row("Music", "Music", 1);
        var vibration = Row("Vibration", "Vibration", 2);

        var terms = UIKit.ActionButton(content, "TermsButton", "Terms", UIButtonColour.Blue, new Vector2(340, 120), Vector2.Zero);
        terms.Face.Place(new Vector2(0.5f, 1f), new Vector2(340, 120), new Vector2(-180, -90f - 3 * RowHeight - 20f));
        var privacy = UIKit.ActionButton(content, "PrivacyButton", "Privacy", UIButtonColour.Blue, new Vector2(340, 120), Vector2.Zero);
        privacy.Face.Place(new Vector2(0.5f, 1f), new Vector2(340, 120), new Vector2(180, -90f - 3 * RowHeight - 20f));

        var leave = UIKit.Add<UIElement>(content, "LeaveLevel");
        leave.Place(new Vector2(0.5f, 1f), new Vector2(720, MenuBlockHeight), new Vector2(0, -90f - 4 * RowHeight - 120f));
        var menu = UIKit.ActionButton(leave.GameObject, "MenuButton", "Menu", UIButtonColour.Orange, new Vector2(460, 130), new Vector2(0, 40), SpriteNames.Heart);
        var cost = UIKit.StyledLabel(leave.GameObject, "LeaveCost", "Leaving the level costs a heart", UITextStyle.Body, new Vector2(720, 70), new Vector2(0, -70));
        cost.FontSize = 40f;
        cost.Color = UIColours.InkSoft;

        root.AddComponent(new UISettingWindow
        {
            btnClose = shell.Close,
            CloseButton = shell.Close,
            btnSound = sound,
            btnMusic = music,
            btnVibration = vibration,
            btnTerm = terms.Button,
            btnPolicy = privacy.Button,
            btnMenu = menu.Button,
            outcome = outcome,
            card = shell.Card,
        });
    });

    private static readonly Vector4 RowColour = new(0.99f, 0.93f, 0.80f, 1f);
}
