using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// The main menu's one panel: the level, the coins, the hearts (with the time to the next heart while none is
/// left), a badge on Shop when the free coins are ready, a badge on Skins when a skin is within reach, and the
/// Play, Settings, Shop and Skins buttons. Every value shown is read from the player's record when it is shown:
/// the coins and hearts every frame (update phase, through its resource display), the level and the badges each
/// time the panel is shown, so they are computed afresh on every visit of the menu scene. Each button plays the
/// click and emits its event: "OpenSkin", "OpenShop", "OpenSetting", and for Play "PlayGame" while the player has
/// a heart, "OpenBuyLives" otherwise. Play spends no heart and starts nothing itself; while a scene load runs it
/// does nothing at all.
/// </summary>
public sealed class UIMainMenuPanel : UIPanel
{
    /// <summary>The skin badge needs at least this many coins.</summary>
    public const int SkinBadgeCoins = 550;

    /// <summary>The skin badge is on while fewer trails than this are owned...</summary>
    public const int SkinBadgeTrails = 6;

    /// <summary>...or while at most this many block skins are owned.</summary>
    public const int SkinBadgeBlockSkins = 3;

    public Button? btnPlay;
    public Button? btnSetting;
    public Button? btnShop;
    public Button? btnSkin;

    /// <summary>The free-coin product; only its ad timer is read.</summary>
    public IAPProduct? freeCoinPackage;

    /// <summary>The heart display used while the player has no heart.</summary>
    public GameObject? heartOnCd;

    /// <summary>The heart display used while the player has at least one heart.</summary>
    public GameObject? heartNormal;

    public Label? textCoinNormal;
    public Label? textCoinCd;
    public Label? textHeartNormal;
    public Label? textHeartCdTime;
    public Label? textLevel;

    /// <summary>Badge on the Shop button.</summary>
    public GameObject? shopNotification;

    /// <summary>Badge on the Skins button.</summary>
    public GameObject? skinNotification;

    /// <summary>Keeps the coin and heart texts in step with the record every frame, rebuilding a text only when its number changes.</summary>
    public UIMainGameDisplay? resourceDisplay;

    private readonly NumberTexts _texts = new();

    /// <summary>
    /// Whether the shop's free coins are ready: the shop's offer (<see cref="FreeCoinOffer"/>) is not counting
    /// down, so a whole day has passed since the last claim, or at least <paramref name="adItemTimerSeconds"/>
    /// whole seconds (fraction cut off). A last claim in the future (a clock set back) counts as a claim too
    /// recent, until the difference reaches the timer.
    /// </summary>
    public static bool IsShopBadgeOn(DateTime now, DateTime lastFreeCoin, int adItemTimerSeconds) =>
        FreeCoinOffer.At(lastFreeCoin, now, adItemTimerSeconds).State != FreeCoinState.CountingDown;

    /// <summary>Whether a skin is within reach: enough coins, and trails or block skins still to buy.</summary>
    public static bool IsSkinBadgeOn(int coins, int trailsOwned, int blockSkinsOwned) =>
        coins >= SkinBadgeCoins && (trailsOwned < SkinBadgeTrails || blockSkinsOwned <= SkinBadgeBlockSkins);

    /// <summary>Runs at each showing, before the panel is shown: coins and hearts, the two badges, then the level.</summary>
    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        resourceDisplay?.UpdateResourceUI();
        var data = GameDataManager.Instance?.UserData;
        if (data is null)
        {
            return;
        }

        SetShown(shopNotification, IsShopBadgeOn(LocalNow(), data.LastTimeGetFreeCoin, freeCoinPackage?.adItemTimer ?? 0));
        SetShown(skinNotification, IsSkinBadgeOn(data.Coin, data.UnlockedTrailStyle.Count, data.UnlockedBlockStyle.Count));
        if (textLevel is not null)
        {
            textLevel.Text = "Level " + _texts.Number(data.CurrentLevel);
        }
    }

    /// <summary>First frame: binds Play, Settings, Shop and Skins.</summary>
    protected override void Start()
    {
        btnPlay?.AddListener(OnPlay);
        btnSetting?.AddListener(() => Ask(EventName.OpenSetting));
        btnShop?.AddListener(() => Ask(EventName.OpenShop));
        btnSkin?.AddListener(() => Ask(EventName.OpenSkin));
    }

    private void OnPlay()
    {
        // One level per press: once a level is loading, further presses do nothing.
        if (LoadingManager.Instance is { LoadingActive: true })
        {
            return;
        }

        var data = GameDataManager.Instance?.UserData;
        Ask(data is { Heart: > 0 } ? EventName.PlayGame : EventName.OpenBuyLives);
    }

    private void Ask(string eventName)
    {
        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        Engine.Events.Emit(eventName);
    }

    /// <summary>The local date the record's dates are kept in.</summary>
    private DateTime LocalNow()
    {
        var now = Engine.DateClock.Now;
        return now.Kind == DateTimeKind.Utc ? now.ToLocalTime() : now;
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go is not null && go.ActiveSelf != shown)
        {
            go.SetActive(shown);
        }
    }

    // ---- The panel's template -----------------------------------------------------------------------

    /// <summary>The sky behind the menu.</summary>
    public static readonly Vector4 Sky = new(0.55f, 0.78f, 0.95f, 1f);

    /// <summary>
    /// The panel's template: the sky with a few clouds; the coin and heart pills and the settings gear along the
    /// top; the logo and the title; Shop on the left and Skins on the right, each with its badge; the level on a
    /// ribbon above a big green Play; and the level debug widget near the bottom, above the banner's strip.
    /// </summary>
    public static Prefab Template(IAPProduct freeCoinPackage) => UIKit.ScreenTemplate(ScreenIds.UIMainMenuPanel, root =>
    {
        var sky = UIKit.Add<Image>(root, "Sky");
        sky.Color = Sky;
        sky.Stretch();
        sky.CornerRadius = 0f;
        sky.RaycastTarget = false;
        Cloud(root, new Vector2(0.12f, 0.80f), new Vector2(300, 110));
        Cloud(root, new Vector2(0.86f, 0.74f), new Vector2(360, 120));
        Cloud(root, new Vector2(0.22f, 0.55f), new Vector2(240, 90));
        Cloud(root, new Vector2(0.80f, 0.30f), new Vector2(280, 100));
        Cloud(root, new Vector2(0.10f, 0.22f), new Vector2(220, 84));

        var panel = new UIMainMenuPanel { freeCoinPackage = freeCoinPackage };

        // The top bar: coins, hearts (the count, or the time to the next heart), the settings gear.
        var coinText = UIKit.CounterPill(root, "Coin", SpriteNames.Coin, new Vector2(0.25f, 0.95f), PillWidth);
        var heartText = UIKit.CounterPill(root, "Heart", SpriteNames.Heart, new Vector2(0.615f, 0.95f), PillWidth);
        var heartPill = heartText.Transform.Parent!.GameObject;
        var normal = UIKit.Child(heartPill.Transform, "HeartNormal");
        normal.AddComponent<UIElement>().Stretch();
        heartText.Transform.SetParent(normal.Transform, worldPositionStays: false);
        var onCd = UIKit.Child(heartPill.Transform, "HeartOnCd");
        onCd.AddComponent<UIElement>().Stretch();
        var cdText = UIKit.Text(onCd, "HeartCdTime", string.Empty, 52f, UIColours.Red, bold: true);
        cdText.Place(heartText.AnchorMin, heartText.SizeDelta, heartText.AnchoredPosition);
        onCd.SetActive(false);
        var gear = SquareButton(root, "SettingButton", SpriteNames.ButtonBlue, SpriteNames.Settings, new Vector2(0.895f, 0.95f), 140f);

        var logo = UIKit.Add<Image>(root, "Logo");
        logo.Sprite = SpriteNames.Logo;
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        logo.Place(new Vector2(0.5f, 0.705f), new Vector2(640, 480), Vector2.Zero);
        var title = UIKit.StyledLabel(root, "Title", "Quillora 3D", UITextStyle.Number, new Vector2(900, 170), Vector2.Zero);
        title.Place(new Vector2(0.5f, 0.565f), new Vector2(900, 170), Vector2.Zero);
        title.FontSize = 128f;

        var (shop, shopBadge) = SideButton(root, "ShopButton", "Shop", SpriteNames.ButtonOrange, SpriteNames.Shop, new Vector2(0.17f, 0.445f));
        var (skin, skinBadge) = SideButton(root, "SkinButton", "Skins", SpriteNames.ButtonPurple, SpriteNames.Skin, new Vector2(0.83f, 0.445f));

        var ribbon = UIKit.Add<Image>(root, "LevelRibbon");
        ribbon.Sprite = SpriteNames.Ribbon;
        ribbon.Type = ImageType.Sliced;
        ribbon.Color = UIColours.Purple;
        ribbon.CornerRadius = UIKit.RibbonHeight * 0.32f;
        ribbon.RaycastTarget = false;
        ribbon.Place(new Vector2(0.5f, 0.345f), new Vector2(600, UIKit.RibbonHeight), Vector2.Zero);
        var level = UIKit.Text(ribbon.GameObject, "LevelText", "Level 1", 76f, UIColours.White, bold: true);
        level.OutlineColor = UIColours.Ink;
        level.Stretch(left: 60f, bottom: 22f, right: 60f, top: 8f);

        var play = UIKit.ActionButton(root, "PlayButton", "Play", UIButtonColour.Green, new Vector2(680, 230), Vector2.Zero);
        play.Face.Place(new Vector2(0.5f, 0.235f), new Vector2(680, 230), Vector2.Zero);
        play.Label.FontSize = 104f;

        LevelDebug.Build(root, new Vector2(0.5f, 0.135f));

        panel.btnPlay = play.Button;
        panel.btnSetting = gear;
        panel.btnShop = shop;
        panel.btnSkin = skin;
        panel.heartNormal = normal;
        panel.heartOnCd = onCd;
        panel.textCoinNormal = coinText;
        panel.textCoinCd = coinText;
        panel.textHeartNormal = heartText;
        panel.textHeartCdTime = cdText;
        panel.textLevel = level;
        panel.shopNotification = shopBadge;
        panel.skinNotification = skinBadge;
        panel.resourceDisplay = root.AddComponent(new UIMainGameDisplay
        {
            textCoinNormal = coinText,
            textCoinCd = coinText,
            textHeartNormal = heartText,
            textHeartCdTime = cdText,
            heartNormal = normal,
            heartOnCd = onCd,
        });
        root.AddComponent(panel);
    });

    private const float PillWidth = 360f;

    /// <summary>A pale cloud: a long rounded base with two round puffs on it.</summary>
    private static void Cloud(GameObject root, Vector2 anchor, Vector2 size)
    {
        var cloud = UIKit.Add<UIElement>(root, "Cloud");
        cloud.Place(anchor, size, Vector2.Zero);
        Puff(cloud.GameObject, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        Puff(cloud.GameObject, new Vector2(0.36f, 0.5f), new Vector2(size.Y * 1.2f, size.Y * 1.2f), new Vector2(0, size.Y * 0.35f));
        Puff(cloud.GameObject, new Vector2(0.62f, 0.5f), new Vector2(size.Y * 0.9f, size.Y * 0.9f), new Vector2(0, size.Y * 0.3f));
    }

    private static void Puff(GameObject cloud, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        UIKit.Backing(cloud, "Puff", null, CloudColour, size.Y / 2f, size, offset, anchor);
    }

    private static readonly Vector4 CloudColour = new(0.80f, 0.91f, 0.99f, 1f);

    /// <summary>A square kit button face with one icon in the middle.</summary>
    private static Button SquareButton(GameObject parent, string name, string face, string icon, Vector2 anchor, float side)
    {
        var go = UIKit.Child(parent.Transform, name);
        UIKit.SlicedImage(go, face, UIColours.White).Place(anchor, new Vector2(side, side), Vector2.Zero);
        UIKit.Icon(go, icon, new Vector2(side * 0.68f, side * 0.68f), new Vector2(0, side * 0.03f));
        return go.AddComponent<Button>();
    }

    /// <summary>A big square button at the side of the menu with its icon, its name under the icon and a badge at its top right corner (hidden).</summary>
    private static (Button Button, GameObject Badge) SideButton(GameObject parent, string name, string text, string face, string icon, Vector2 anchor)
    {
        const float side = 230f;
        var button = SquareButton(parent, name, face, icon, anchor, side);
        var go = button.GameObject;
        go.GetComponent<Image>()!.CornerRadius = 48f;
        go.GetComponent<Image>()!.SizeDelta = new Vector2(side, side + 40f);
        var iconImage = go.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        iconImage.AnchoredPosition = new Vector2(0, 34f);
        iconImage.SizeDelta = new Vector2(150, 150);
        var label = UIKit.Text(go, "Label", text, 54f, UIColours.White, bold: true);
        label.OutlineColor = UIColours.Ink;
        label.Place(new Vector2(0.5f, 0f), new Vector2(side, 70), new Vector2(0, 52f));

        var badge = UIKit.Icon(go, SpriteNames.Badge, new Vector2(84, 84), Vector2.Zero);
        badge.Place(new Vector2(1f, 1f), new Vector2(84, 84), new Vector2(-14f, -14f));
        var mark = UIKit.Text(badge.GameObject, "Mark", "!", 56f, UIColours.White, bold: true);
        mark.Stretch(bottom: 6f);
        badge.GameObject.SetActive(false);
        return (button, badge.GameObject);
    }
}
