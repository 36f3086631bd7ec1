using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Scenes;
using Quillora.Engine.UI;
using Quillora.UI;

namespace Quillora;

/// <summary>
/// The menu scene. For now a simple menu: the level to play, coins, hearts with the refill countdown,
/// and Play, which emits "PlayGame" while the player has a heart and otherwise shows a short notice.
/// </summary>
public static class MainMenuScene
{
    private const int UiLayer = 5;

    public static void Build(Scene scene, GameAssets assets)
    {
        var engine = scene.Engine;
        var root = new GameObject(engine, "MainMenuCanvas") { Layer = UiLayer };
        root.AddComponent<Canvas>();

        var background = AddUi<Image>(root, "Background");
        background.Stretch();
        background.Sprite = SpriteNames.Panel;
        background.CornerRadius = 0f;
        background.Color = new Vector4(0.55f, 0.78f, 0.95f, 1f);

        var menu = root.AddComponent<SimpleMainMenu>();
        Quillora.MainMenu.LevelLoader.Create(assets);

        var logo = AddUi<Image>(root, "Logo");
        logo.Place(new Vector2(0.5f, 0.62f), new Vector2(560, 420), Vector2.Zero);
        logo.Sprite = SpriteNames.Logo;
        logo.RaycastTarget = false;

        menu.levelLabel = AddLabel(root, "Level", new Vector2(0.5f, 0.78f), new Vector2(900, 160), 110f);
        menu.coinLabel = AddPill(root, "Coins", SpriteNames.Coin, new Vector2(0.27f, 0.93f));
        menu.heartLabel = AddPill(root, "Hearts", SpriteNames.Heart, new Vector2(0.73f, 0.93f));
        menu.heartTimeLabel = AddLabel(root, "HeartTime", new Vector2(0.73f, 0.875f), new Vector2(420, 70), 40f);

        var play = AddUi<Image>(root, "PlayButton");
        play.Place(new Vector2(0.5f, 0.4f), new Vector2(560, 200), Vector2.Zero);
        play.Sprite = SpriteNames.ButtonGreen;
        play.Type = ImageType.Sliced;
        play.Color = new Vector4(0.36f, 0.8f, 0.4f, 1f);
        var playLabel = AddLabel(play.GameObject, "Text", new Vector2(0.5f, 0.5f), new Vector2(560, 200), 96f);
        playLabel.Text = "Play";
        playLabel.Bold = true;
        menu.playButton = play.GameObject.AddComponent<Button>();

        menu.noLivesLabel = AddLabel(root, "NoLives", new Vector2(0.5f, 0.28f), new Vector2(900, 100), 60f);
        menu.noLivesLabel.Text = "No lives left";
        menu.noLivesLabel.Color = new Vector4(0.85f, 0.15f, 0.2f, 1f);
        menu.noLivesLabel.GameObject.AddComponent<HideOnEnable>();
        menu.noLivesLabel.GameObject.SetActive(false);

        AddNotice(root);
    }

    /// <summary>The notice over the whole menu: a dimmed screen that closes it when tapped, a card with the text.</summary>
    private static MenuNotice AddNotice(GameObject root)
    {
        var holder = new GameObject(root.Engine, "Notice", active: false) { Layer = UiLayer };
        holder.Transform.SetParent(root.Transform, worldPositionStays: false);
        var notice = holder.AddComponent<MenuNotice>();

        var panel = AddUi<Image>(holder, "NoticePanel");
        panel.Stretch();
        panel.Sprite = "panel";
        panel.CornerRadius = 0f;
        panel.Color = new Vector4(0f, 0f, 0f, 0.55f);
        notice.closeButton = panel.GameObject.AddComponent<Button>();

        var card = AddUi<Image>(panel.GameObject, "NoticeCard");
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(960, 620), Vector2.Zero);
        card.Sprite = "panel";
        card.Type = ImageType.Sliced;
        card.Color = new Vector4(1f, 0.96f, 0.86f, 1f);
        card.CornerRadius = 40f;
        card.RaycastTarget = false;

        notice.label = AddUi<Label>(card.GameObject, "NoticeText");
        notice.label.Place(new Vector2(0.5f, 0.58f), new Vector2(900, 440), Vector2.Zero);
        notice.label.FontSize = 46f;
        notice.label.Color = new Vector4(0.16f, 0.17f, 0.32f, 1f);

        var ok = AddLabel(card.GameObject, "NoticeOk", new Vector2(0.5f, 0.13f), new Vector2(600, 90), 52f);
        ok.Text = "Tap to close";
        ok.RaycastTarget = false;

        notice.panel = panel.GameObject;
        panel.GameObject.SetActive(false);
        holder.SetActive(true);
        return notice;
    }

    /// <summary>A cream pill with an icon on its left and a dark label beside it (coins, hearts).</summary>
    private static Label AddPill(GameObject parent, string name, string icon, Vector2 anchor)
    {
        return UIKit.CounterPill(parent, name, icon, anchor);
    }

    private static Label AddLabel(GameObject parent, string name, Vector2 anchor, Vector2 size, float fontSize)
    {
        var label = AddUi<Label>(parent, name);
        label.Place(anchor, size, Vector2.Zero);
        label.FontSize = fontSize;
        label.Bold = true;
        label.OutlineColor = new Vector4(0.1f, 0.15f, 0.3f, 1f);
        return label;
    }

    private static T AddUi<T>(GameObject parent, string name)
        where T : UIElement, new()
    {
        return UIKit.Add<T>(parent, name);
    }
}

/// <summary>The simple menu's behaviour: shows the player's numbers, starts the menu music, handles Play.</summary>
public sealed class SimpleMainMenu : Behaviour
{
    public Label? levelLabel;
    public Label? coinLabel;
    public Label? heartLabel;
    public Label? heartTimeLabel;
    public Label? noLivesLabel;
    public Button? playButton;

    protected override void Start()
    {
        playButton?.AddListener(OnPlay);
        AudioClipManager.Instance?.PlaySound(SoundName.MainMenuBGM);
        Refresh();
    }

    protected override void Update() => Refresh();

    // The numbers on show; a label's text is only built again when its number changes, so an idle menu makes no garbage.
    private int? _shownLevel;
    private int? _shownCoin;
    private int? _shownHeart;
    private int? _shownHeartSeconds;

    private void Refresh()
    {
        var data = GameDataManager.Instance?.UserData;
        if (data is null)
        {
            return;
        }

        SetNumber(levelLabel, "Level ", data.CurrentLevel, ref _shownLevel);
        SetNumber(coinLabel, "Coins ", data.Coin, ref _shownCoin);
        SetNumber(heartLabel, "Lives ", data.Heart, ref _shownHeart);

        // -1 stands for full hearts (no countdown).
        var heartSeconds = data.IsHeartOnCD() ? data.GetHeartCdTime() : -1;
        if (heartTimeLabel is not null && heartSeconds != _shownHeartSeconds)
        {
            _shownHeartSeconds = heartSeconds;
            heartTimeLabel.Text = heartSeconds < 0 ? "Full" : Utilities.FormatSeconds(heartSeconds);
        }
    }

    private static void SetNumber(Label? label, string prefix, int value, ref int? shown)
    {
        if (label is not null && value != shown)
        {
            shown = value;
            label.Text = prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void OnPlay()
    {
        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        var data = GameDataManager.Instance?.UserData;
        if (data is not null && data.Heart > 0)
        {
            Engine.Events.Emit(EventName.PlayGame);
        }
        else if (noLivesLabel is not null)
        {
            // Showing it again restarts its hide timer.
            noLivesLabel.GameObject.SetActive(false);
            noLivesLabel.GameObject.SetActive(true);
        }
    }
}

/// <summary>
/// The menu's simple notice: each "OpenNotice" text is shown over the menu until the player taps, one notice at a
/// time in the order they came. A notice sent while no menu was there to show it (during a level, at start-up)
/// waits in the key's stored datum and is shown when the menu is created; a notice taken for showing is cleared
/// from the key so it is never shown twice. Listens from its creation on; the handlers run where the notice is
/// sent (an event handler or the menu's own Update).
/// </summary>
public sealed class MenuNotice : Behaviour
{
    /// <summary>Characters per line of the card before the text is broken at a space.</summary>
    public const int LineLength = 34;

    public GameObject? panel;
    public Label? label;
    public Button? closeButton;

    private readonly Queue<string> _waiting = new();

    /// <summary>The notice on show, or null.</summary>
    public string? Shown { get; private set; }

    protected override void Awake()
    {
        closeButton?.AddListener(ShowNext);
        Engine.Events.Listen(EventName.OpenNotice, this, OnOpenNotice);
        OnOpenNotice();
    }

    private void OnOpenNotice()
    {
        var text = Engine.Events.GetString(EventName.OpenNotice);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        Engine.Events.Store(EventName.OpenNotice, null);
        _waiting.Enqueue(text);
        if (Shown is null)
        {
            ShowNext();
        }
    }

    private void ShowNext()
    {
        Shown = _waiting.Count > 0 ? _waiting.Dequeue() : null;
        if (label is not null && Shown is not null)
        {
            label.Text = Wrap(Shown, LineLength);
        }

        panel?.SetActive(Shown is not null);
    }

    /// <summary>Breaks a text into lines of at most <paramref name="width"/> characters at spaces (longer words stay whole).</summary>
    public static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new System.Text.StringBuilder();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }

                line.Append(line.Length > 0 ? " " : string.Empty).Append(word);
            }

            lines.Add(line.ToString());
        }

        return string.Join("\n", lines);
    }
}

