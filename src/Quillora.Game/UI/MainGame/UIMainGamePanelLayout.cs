using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// The game panel's template: the layout of the game screen on the 1080×1920 canvas, built with the UI
/// kit, and the panel's components wired to it. From the top: a cream bar with the coins, the level and
/// the hearts; the countdown under it with the settings button on the right; the board in the middle;
/// the bar of slots (five, and a sixth bought with a rewarded ad) and under it the three booster buttons,
/// clear of the ad banner along the bottom edge. Every object is on the UI layer. Runs when the screen
/// frame registers its templates.
/// </summary>
public static class UIMainGamePanelLayout
{
    public const int SlotCount = 5;
    public const float SlotSize = 158f;
    public const float SlotSpacing = 166f;

    /// <summary>Height of the bar's centre above the bottom edge.</summary>
    public const float BarY = 530f;

    public const float BarHeight = 220f;

    /// <summary>Height of the booster buttons' centre above the bottom edge (the banner takes the lowest 170).</summary>
    public const float BoosterY = 300f;

    public const float BoosterSize = 196f;

    /// <summary>The level from which each booster is offered, in <see cref="BoosterType"/> order.</summary>
    public static readonly int[] BoosterUnlockLevels = [7, 15, 20];

    private static readonly string[] BoosterIcons = [SpriteNames.Hammer, SpriteNames.AddTime, SpriteNames.Undo];
    private static readonly Vector4 BarTint = new(0.36f, 0.42f, 0.78f, 1f);
    private static readonly Vector4 SlotTint = new(0.88f, 0.90f, 1f, 1f);
    private static readonly Vector4 LockedTint = new(0.62f, 0.64f, 0.72f, 1f);

    public static Prefab Template(GameScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return UIKit.ScreenTemplate(ScreenIds.UIMainGamePanel, root => Build(root, context));
    }

    /// <summary>The x of slot <paramref name="index"/> in the bar: six places, centred, the sixth for the extra slot.</summary>
    public static float SlotX(int index) => (index - SlotCount / 2f) * SlotSpacing;

    private static void Build(GameObject root, GameScreenContext context)
    {
        var display = root.AddComponent<UIMainGameDisplay>();
        display.gameParams = context.Assets.GameParams;
        display.outcome = context.Outcome;
        BuildTopBar(root, display);
        BuildTimer(root, display);

        var panel = root.AddComponent<UIMainGamePanel>();
        panel.blockPrefabs = context.Assets.BlockPrefabs;
        panel.display = display;
        panel.outcome = context.Outcome;
        panel.arrivals = context.Arrivals;
        BuildBar(root, panel, display);
        panel.maxLength = SlotCount;
        display.bar = panel;

        var boosters = UIKit.Child(root.Transform, "Boosters");
        boosters.AddComponent<UIElement>().Place(new Vector2(0.5f, 0f), new Vector2(900, BoosterSize + 40f), new Vector2(0, BoosterY));
        for (var type = BoosterType.Hammer; type <= BoosterType.Undo; type++)
        {
            panel.boosterButtons.Add(BuildBoosterButton(boosters, type, (int)type - 1, context));
        }
    }

    private static void BuildTopBar(GameObject root, UIMainGameDisplay display)
    {
        var bar = Sliced(root, "TopBar", SpriteNames.Panel, UIColours.Cream, new Vector2(0.5f, 1f), new Vector2(1040, 170), new Vector2(0, -105)).GameObject;

        display.textLevel = UIKit.StyledLabel(bar, "Level", string.Empty, UITextStyle.Bold, new Vector2(380, 100), Vector2.Zero);
        display.textLevel.FontSize = 66f;

        var coins = UIKit.Add<UIElement>(bar, "Coins");
        coins.Place(new Vector2(0f, 0.5f), new Vector2(300, 110), new Vector2(175, 0));
        UIKit.Icon(coins.GameObject, SpriteNames.Coin, new Vector2(96, 96), new Vector2(-95, 0));
        display.textCoinNormal = UIKit.StyledLabel(coins.GameObject, "CoinText", "0", UITextStyle.Bold, new Vector2(190, 90), new Vector2(50, 0));

        var hearts = UIKit.Add<UIElement>(bar, "Hearts");
        hearts.Place(new Vector2(1f, 0.5f), new Vector2(300, 110), new Vector2(-175, 0));
        UIKit.Icon(hearts.GameObject, SpriteNames.Heart, new Vector2(96, 96), new Vector2(-95, 0));
        var heartNormal = UIKit.Add<UIElement>(hearts.GameObject, "HeartNormal");
        heartNormal.Stretch();
        display.heartNormal = heartNormal.GameObject;
        display.textHeartNormal = UIKit.StyledLabel(heartNormal.GameObject, "HeartText", "0", UITextStyle.Bold, new Vector2(190, 90), new Vector2(50, 0));
        var heartOnCd = UIKit.Add<UIElement>(hearts.GameObject, "HeartOnCd");
        heartOnCd.Stretch();
        display.heartOnCd = heartOnCd.GameObject;
        display.textHeartCdTime = UIKit.StyledLabel(heartOnCd.GameObject, "HeartCdText", string.Empty, UITextStyle.Bold, new Vector2(190, 90), new Vector2(50, 0));
        display.textHeartCdTime.FontSize = 44f;
        heartOnCd.GameObject.SetActive(false);
    }

    private static void BuildTimer(GameObject root, UIMainGameDisplay display)
    {
        var timer = Sliced(root, "Timer", SpriteNames.Panel, UIColours.Ink, new Vector2(0.5f, 1f), new Vector2(300, 100), new Vector2(0, -250));
        timer.RaycastTarget = false;
        UIKit.Icon(timer.GameObject, SpriteNames.Clock, new Vector2(76, 76), new Vector2(-100, 0));
        display.textTime = UIKit.Text(timer.GameObject, "TimeText", string.Empty, 56f, UIColours.White, bold: true);
        display.textTime.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 80), new Vector2(30, 0));

        var settings = UIKit.Add<Image>(root, "SettingButton");
        settings.Place(new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-100, -250));
        settings.Sprite = SpriteNames.Settings;
        settings.PreserveAspect = true;
        display.btnSetting = settings.GameObject.AddComponent<Button>();
    }

    private static void BuildBar(GameObject root, UIMainGamePanel panel, UIMainGameDisplay display)
    {
        var bar = Sliced(root, "Bar", SpriteNames.Panel, BarTint, new Vector2(0.5f, 0f), new Vector2(1040, BarHeight), new Vector2(0, BarY));

        // The slot anchors and the pooled views share one frame: a view stands at its anchor's world position.
        var slots = UIKit.Add<UIElement>(bar.GameObject, "Slots");
        slots.Stretch();
        for (var i = 0; i < SlotCount; i++)
        {
            panel.places.Add(Slot(slots.GameObject, "Slot" + i.ToString(CultureInfo.InvariantCulture), SlotX(i)));
        }

        // The sixth place: hidden until bought; its child is the anchor the bar appends.
        var extra = UIKit.Add<UIElement>(slots.GameObject, "AdditionalPlace");
        extra.Stretch();
        Slot(extra.GameObject, "Slot" + SlotCount.ToString(CultureInfo.InvariantCulture), SlotX(SlotCount));
        extra.GameObject.SetActive(false);
        panel.additionalPlace = extra.Transform;

        var pool = UIKit.Add<UIElement>(bar.GameObject, "Pool");
        pool.Stretch();
        panel.poolsHolder = pool.Transform;

        // The button that buys the sixth place, standing where that place will be.
        var unlock = Sliced(bar.GameObject, "UnlockSlotButton", SpriteNames.ButtonGreen, UIColours.White, Centre, new Vector2(SlotSize - 8f, SlotSize - 8f), new Vector2(SlotX(SlotCount), 0));
        unlock.CornerRadius = 28f;
        UIKit.Icon(unlock.GameObject, SpriteNames.Plus, new Vector2(70, 70), new Vector2(0, 22));
        var ad = UIKit.Text(unlock.GameObject, "AdText", "AD", 40f, UIColours.White, bold: true);
        ad.OutlineColor = UIColours.Ink;
        ad.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 50), new Vector2(0, -38));
        display.btnUnlockSlot = unlock.GameObject.AddComponent<Button>();
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A sliced (rounded) image of that sprite and colour on a new child, placed at one anchor of its parent.</summary>
    private static Image Sliced(GameObject parent, string name, string sprite, Vector4 colour, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var image = UIKit.SlicedImage(UIKit.Child(parent.Transform, name), sprite, colour);
        image.Place(anchor, size, offset);
        return image;
    }

    private static Transform Slot(GameObject parent, string name, float x)
    {
        var slot = UIKit.Child(parent.Transform, name);
        var frame = UIKit.SlicedImage(slot, SpriteNames.Slot, SlotTint);
        frame.Place(new Vector2(0.5f, 0.5f), new Vector2(SlotSize, SlotSize), Vector2.Zero);
        frame.RaycastTarget = false;
        slot.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        return slot.Transform;
    }

    private static UIButtonBooster BuildBoosterButton(GameObject row, BoosterType type, int column, GameScreenContext context)
    {
        var face = Sliced(row, "Booster" + type, SpriteNames.ButtonBlue, UIColours.White, Centre, new Vector2(BoosterSize, BoosterSize), new Vector2(column * 270f, 0));
        face.CornerRadius = 44f;

        var main = UIKit.Add<UIElement>(face.GameObject, "MainContent");
        main.Stretch();
        UIKit.Icon(main.GameObject, BoosterIcons[(int)type], new Vector2(124, 124), new Vector2(0, 8));
        var badge = Sliced(main.GameObject, "CountBadge", SpriteNames.Pill, UIColours.Red, Vector2.One, new Vector2(78, 78), new Vector2(-12, -12));
        badge.CornerRadius = 39f;
        badge.RaycastTarget = false;
        var count = UIKit.Text(badge.GameObject, "Quantity", "0", 46f, UIColours.White, bold: true);
        count.OutlineColor = UIColours.Ink;
        count.Stretch(bottom: 6f);

        var level = BoosterUnlockLevels[(int)type];
        var locked = Sliced(face.GameObject, "Locked", SpriteNames.ButtonGrey, LockedTint, Centre, Vector2.Zero, Vector2.Zero);
        locked.Stretch();
        locked.CornerRadius = 44f;
        locked.RaycastTarget = false;
        UIKit.Icon(locked.GameObject, SpriteNames.Lock, new Vector2(96, 96), new Vector2(0, 24));
        var levelText = UIKit.Text(locked.GameObject, "UnlockLevel", "Lv " + level.ToString(CultureInfo.InvariantCulture), 44f, UIColours.White, bold: true);
        levelText.OutlineColor = UIColours.Ink;
        levelText.Place(new Vector2(0.5f, 0f), new Vector2(180, 56), new Vector2(0, 40));
        locked.GameObject.SetActive(false);

        face.GameObject.AddComponent<Button>();
        var button = face.GameObject.AddComponent<UIButtonBooster>();
        button.boosterType = type;
        button.levelUnlocked = level;
        button.textQuantity = count;
        button.mainContent = main.GameObject;
        button.locked = locked.GameObject;
        button.boosters = context.Boosters;
        button.gameParams = context.Assets.GameParams;
        return button;
    }
}
