/*
 * Assembles the in-game screen once, as a tree of objects under a canvas root, and hands that root
 * back to the caller. Build creates the main panel first, fills it with the top bar, timer and
 * slot bar, then adds the display and panel components and assigns them the labels and transforms
 * it kept along the way. The result banner is built last as a sibling of the main panel, with its
 * contents hidden. The small private helpers forward to UIKit, which sets the layer of each child
 * object. Nothing is kept between calls: the objects made are reachable only through the returned
 * root and the component fields.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.UI;
using Quillora.MainGame;

namespace Quillora.UI;

/// <summary>
/// Builds the game screen into the game scene: a 1080×1920 canvas with the level number and the
/// countdown at the top, coins and hearts in the corners, the bar of five slots at the bottom, the
/// main panel (<see cref="UIMainGamePanel"/>) wired to all of it, and a result banner shown when the
/// level ends. Every UI object is on layer 5.
/// </summary>
public static class GameScreenBuilder
{
    /// <summary>
    /// Applied to the root only; child objects take UIKit.UILayer through Child, so the two
    /// constants must stay equal.
    /// </summary>
    public const int UILayer = 5;
    public const int SlotCount = 5;
    /// <summary>
    /// Leaves 15 units around a bar view of BarViewTemplates.ViewSize (150) on each side.
    /// </summary>
    public const float SlotSize = 180f;
    /// <summary>
    /// Distance between slot centres, so neighbouring frames of 180 stand 16 apart.
    /// </summary>
    public const float SlotSpacing = 196f;

    /// <summary>
    /// This screen has its own tints: Ink and Cream differ slightly from those in UIColours, so a
    /// palette change there does not reach it.
    /// </summary>
    private static readonly Vector4 Ink = new(0.16f, 0.18f, 0.32f, 1f);
    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 Cream = new(1f, 0.97f, 0.90f, 1f);
    private static readonly Vector4 BarTint = new(0.36f, 0.42f, 0.78f, 1f);
    private static readonly Vector4 SlotTint = new(0.88f, 0.90f, 1f, 1f);

    /// <summary>Builds the screen in <paramref name="engine"/>; the bar reads <paramref name="outcome"/> and records its arrivals in <paramref name="arrivals"/>.</summary>
    public static GameObject Build(GameEngine engine, GameAssets assets, LevelOutcome outcome, ArrivalLedger arrivals)
    {
        var root = new GameObject(engine, "GameScreen") { Layer = UILayer };
        // Sizes and offsets below are in the units of this resolution.
        root.AddComponent<Canvas>().ReferenceResolution = new Vector2(1080, 1920);

        var panelObject = Child(root.Transform, "MainGamePanel");
        panelObject.AddComponent<UIElement>().Stretch();

        // Top: level and countdown in the middle, coins on the left, hearts on the right.
        var top = Child(panelObject.Transform, "TopBar");
        // The offset runs from the anchor to the element's centre: 105 below the top edge with a
        // height of 170 covers 20 to 190, and the timer starts at 200.
        Img(top, SpriteNames.Panel, Cream).Place(new Vector2(0.5f, 1f), new Vector2(1040, 170), new Vector2(0, -105));
        var textLevel = Text(top, "Level", string.Empty, 64, Ink, bold: true);
        textLevel.Place(new Vector2(0.5f, 0.5f), new Vector2(380, 90), new Vector2(0, 0));

        var coins = Child(top.Transform, "Coins");
        // Centred 175 from the left end, the group covers 25 to 325 of the bar's 1040; the level
        // label begins at 330, so widening either makes them overlap.
        coins.AddComponent<UIElement>().Place(new Vector2(0f, 0.5f), new Vector2(300, 110), new Vector2(175, 0));
        Icon(coins, SpriteNames.Coin, new Vector2(96, 96), new Vector2(-95, 0));
        var textCoinNormal = Text(coins, "CoinText", "0", 56, Ink, bold: true);
        textCoinNormal.Place(new Vector2(0.5f, 0.5f), new Vector2(190, 90), new Vector2(50, 0));

        var hearts = Child(top.Transform, "Hearts");
        hearts.AddComponent<UIElement>().Place(new Vector2(1f, 0.5f), new Vector2(300, 110), new Vector2(-175, 0));
        Icon(hearts, SpriteNames.Heart, new Vector2(96, 96), new Vector2(-95, 0));
        // The heart count and the countdown occupy the same spot in separate holders, so one can
        // be switched for the other while the icon, which belongs to neither, stays visible.
        var heartNormal = Child(hearts.Transform, "HeartNormal");
        heartNormal.AddComponent<UIElement>().Stretch();
        var textHeartNormal = Text(heartNormal, "HeartText", "0", 56, Ink, bold: true);
        textHeartNormal.Place(new Vector2(0.5f, 0.5f), new Vector2(190, 90), new Vector2(50, 0));
        var heartOnCd = Child(hearts.Transform, "HeartOnCd");
        heartOnCd.AddComponent<UIElement>().Stretch();
        var textHeartCdTime = Text(heartOnCd, "HeartCdText", string.Empty, 44, Ink, bold: true);
        textHeartCdTime.Place(new Vector2(0.5f, 0.5f), new Vector2(190, 90), new Vector2(50, 0));
        // Starts hidden because its text would otherwise lie over the heart count.
        heartOnCd.SetActive(false);

        var timer = Child(panelObject.Transform, "Timer");
        Img(timer, SpriteNames.Panel, Ink).Place(new Vector2(0.5f, 1f), new Vector2(300, 100), new Vector2(0, -250));
        Icon(timer, SpriteNames.Clock, new Vector2(76, 76), new Vector2(-100, 0));
        var textTime = Text(timer, "TimeText", string.Empty, 56, White, bold: true);
        textTime.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 80), new Vector2(30, 0));

        // Bottom: the bar of slots; the pooled views live beside the slot anchors in the same frame.
        var bar = Child(panelObject.Transform, "Bar");
        Img(bar, SpriteNames.Panel, BarTint).Place(new Vector2(0.5f, 0f), new Vector2(1040, 236), new Vector2(0, 210));
        var slots = Child(bar.Transform, "Slots");
        slots.AddComponent<UIElement>().Stretch();
        var places = new List<Transform>();
        for (var i = 0; i < SlotCount; i++)
        {
            var slot = Child(slots.Transform, "Slot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var frame = Img(slot, SpriteNames.Slot, SlotTint);
            frame.Place(new Vector2(0.5f, 0.5f), new Vector2(SlotSize, SlotSize), Vector2.Zero);
            frame.RaycastTarget = false;
            // Centres the row on the bar: with five slots, i − 2 gives x = −392, −196, 0, 196 and
            // 392. The outer frames end at 482, inside the bar's half width of 520; a sixth slot
            // at this spacing would reach 580.
            slot.Transform.LocalPosition = new Vector3((i - (SlotCount - 1) / 2f) * SlotSpacing, 0f, 0f);
            // Added left to right, so an index in the list is the slot's number.
            places.Add(slot.Transform);
        }

        var pool = Child(bar.Transform, "Pool");
        // Stretched over the bar exactly as Slots is, so a local position means the same point
        // under either parent.
        pool.AddComponent<UIElement>().Stretch();

        var display = panelObject.AddComponent<UIMainGameDisplay>();
        display.gameParams = assets.GameParams;
        display.textLevel = textLevel;
        display.textTime = textTime;
        display.textCoinNormal = textCoinNormal;
        display.textHeartNormal = textHeartNormal;
        display.textHeartCdTime = textHeartCdTime;
        display.heartOnCd = heartOnCd;
        display.heartNormal = heartNormal;

        var panel = panelObject.AddComponent<UIMainGamePanel>();
        // Must match the number of entries in places; both come from SlotCount.
        panel.maxLength = SlotCount;
        panel.places = places;
        panel.blockPrefabs = assets.BlockPrefabs;
        panel.poolsHolder = pool.Transform;
        panel.display = display;
        panel.outcome = outcome;
        panel.arrivals = arrivals;

        BuildResultBanner(root.Transform);
        return root;
    }

    private static void BuildResultBanner(Transform canvas)
    {
        var bannerObject = Child(canvas, "ResultBanner");
        bannerObject.AddComponent<UIElement>().Stretch();

        var overlay = Child(bannerObject.Transform, "Overlay");
        var dim = overlay.AddComponent<Image>();
        dim.Stretch();
        // No sprite is set, so this is a flat dark tint at 60% opacity over the whole canvas.
        dim.Color = new Vector4(0.05f, 0.06f, 0.12f, 0.6f);

        var card = Child(overlay.Transform, "Card");
        Img(card, SpriteNames.Panel, Cream).Place(new Vector2(0.5f, 0.5f), new Vector2(820, 520), new Vector2(0, 80));
        var title = Text(card, "Title", string.Empty, 80, Ink, bold: true);
        title.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 140), new Vector2(0, 90));

        var buttonObject = Child(card.Transform, "MenuButton");
        Img(buttonObject, SpriteNames.Button, White).Place(new Vector2(0.5f, 0.5f), new Vector2(420, 140), new Vector2(0, -120));
        var button = buttonObject.AddComponent<Button>();
        Text(buttonObject, "Label", "Menu", 60, White, bold: true).Stretch();

        // The component sits on the banner object rather than on the overlay, so its own object
        // stays active while the overlay is hidden.
        var banner = bannerObject.AddComponent<UIResultBanner>();
        banner.overlay = overlay;
        banner.textResult = title;
        banner.btnMenu = button;
        // Hides the dimming, card and button together, since they are the overlay itself and its
        // descendants.
        overlay.SetActive(false);
    }

    private static GameObject Child(Transform parent, string name) => UIKit.Child(parent, name);

    /// <summary>
    /// Adds the image to the given object instead of a new child; callers then size it with Place.
    /// </summary>
    private static Image Img(GameObject go, string sprite, Vector4 color) => UIKit.SlicedImage(go, sprite, color);

    /// <summary>
    /// Drops the image UIKit returns, as no caller here needs to change an icon after it is placed.
    /// </summary>
    private static void Icon(GameObject parent, string sprite, Vector2 size, Vector2 offset) => UIKit.Icon(parent, sprite, size, offset);

    private static Label Text(GameObject parent, string name, string text, float size, Vector4 color, bool bold) =>
        UIKit.Text(parent, name, text, size, color, bold);
}
