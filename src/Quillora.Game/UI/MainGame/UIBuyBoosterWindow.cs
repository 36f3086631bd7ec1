using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// The window that sells boosters for coins: the booster's title, icon and colour, the quantity, a
/// one-line description and the price. Buying pays the price, closes the window, grants the boosters,
/// has every booster button show its new count ("UpdateBoosterUI") and saves the record at once; without
/// enough coins the notice says so and nothing changes. A press acts only while the window is open, so a
/// purchase is made once. A dashed frame crawls round the booster while the window is shown and stops
/// while it is hidden, going on from there when it shows again. The level's countdown goes on while the
/// window is open.
/// </summary>
public sealed class UIBuyBoosterWindow : UIWindow<UIBuyBoosterWindowProperties>
{
    public const string HammerText = "Clear 3 blocks";
    public const string AddTimeText = "Add 30s";
    public const string UndoText = "Reset last move";

    /// <summary>Dash periods the frame's dashes crawl per step, and the step's length in seconds.</summary>
    public const float CrawlStep = 0.25f;
    public const float CrawlStepSeconds = 0.1f;

    public Button? btnBuy;
    public Button? btnClose;

    /// <summary>The title on the ribbon.</summary>
    public Label? txtTitle;
    public Image? imgIcon;
    public Label? txtPrice;
    public Label? txtQuantity;
    public Label? txtDesc;

    /// <summary>The dashed frame round the booster.</summary>
    public DashedOutline? rect;

    /// <summary>The coloured panel behind the booster.</summary>
    public Image? rectImage;

    /// <summary>The ribbon, tinted like the panel.</summary>
    public Image? ribbon;

    // One entry per booster, in BoosterType order.
    public List<string> titles = ["Hammer", "Extra Time", "Undo"];
    public List<string> icons = [SpriteNames.Hammer, SpriteNames.AddTime, SpriteNames.Undo];
    public List<Vector4> colors = [UIColours.Orange, UIColours.Blue, UIColours.Purple];

    /// <summary>The crawl of the frame's dashes.</summary>
    public DashCrawl? crawl;

    /// <summary>The dash offset the crawl has reached.</summary>
    public float DashOffset => crawl?.Offset ?? 0f;

    /// <summary>The description of a booster. Not a booster: an argument-out-of-range error.</summary>
    public static string Description(BoosterType type) => type switch
    {
        BoosterType.Hammer => HammerText,
        BoosterType.AddTime => AddTimeText,
        BoosterType.Undo => UndoText,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a booster."),
    };

    /// <summary>The window's template, listed in the game scene's screen settings.</summary>
    public static Prefab Template() => UIKit.ScreenTemplate(ScreenIds.UIBuyBoosterWindow, root =>
    {
        var shell = UIKit.WindowShell(root, string.Empty, new Vector2(860, 1080), UIColours.Orange);
        var content = shell.Content.GameObject;

        var panel = UIKit.Backing(content, "BoosterPanel", SpriteNames.Panel, UIColours.White, 48f, new Vector2(560, 440), new Vector2(0, 150));
        var dashed = UIKit.Add<DashedOutline>(panel.GameObject, "DashedFrame");
        dashed.Stretch(22f, 22f, 22f, 22f);
        dashed.Color = UIColours.White;
        dashed.Thickness = 8f;
        dashed.CornerRadius = 34f;
        var crawl = dashed.GameObject.AddComponent(new DashCrawl { step = CrawlStep, stepSeconds = CrawlStepSeconds });
        var icon = UIKit.Icon(panel.GameObject, SpriteNames.Hammer, new Vector2(280, 280), new Vector2(0, 10));
        var quantity = UIKit.StyledLabel(panel.GameObject, "Quantity", string.Empty, UITextStyle.Number, new Vector2(200, 120), new Vector2(170, -150));

        var desc = UIKit.StyledLabel(content, "Description", string.Empty, UITextStyle.Bold, new Vector2(720, 90), new Vector2(0, -135));
        desc.FontSize = 64f;
        var buy = UIKit.ActionButton(content, "BuyButton", string.Empty, UIButtonColour.Green, new Vector2(520, 160), new Vector2(0, -310));

        root.AddComponent(new UIBuyBoosterWindow
        {
            btnBuy = buy.Button,
            btnClose = shell.Close,
            CloseButton = shell.Close,
            txtTitle = shell.Title,
            ribbon = shell.Ribbon,
            imgIcon = icon,
            txtPrice = buy.Label,
            txtQuantity = quantity,
            txtDesc = desc,
            rect = dashed,
            crawl = crawl,
            rectImage = panel,
        });
    });

    /// <summary>Runs at each opening, before the window shows: fills texts, pictures and colours from the record.</summary>
    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        var p = Properties;
        var t = (int)p.boosterType;
        SetText(txtPrice, UIKit.PriceText(p.price));
        SetText(txtQuantity, "x" + p.quantity.ToString(CultureInfo.InvariantCulture));
        if (t >= 0 && t < titles.Count)
        {
            SetText(txtTitle, titles[t]);
        }

        if (imgIcon is not null && t >= 0 && t < icons.Count)
        {
            imgIcon.Sprite = icons[t];
        }

        if (t >= 0 && t < colors.Count)
        {
            if (rectImage is not null)
            {
                rectImage.Color = colors[t];
            }

            if (ribbon is not null)
            {
                ribbon.Color = colors[t];
            }
        }

        SetText(txtDesc, Description(p.boosterType));
    }

    /// <summary>First frame (after the first opening): binds the buy and close buttons.</summary>
    protected override void Start()
    {
        btnBuy?.AddListener(OnButtonBuyClick);
        btnClose?.AddListener(OnButtonCloseClick);
    }

    /// <summary>Buy: pays, closes, grants the boosters and saves; without enough coins, the notice.</summary>
    public void OnButtonBuyClick()
    {
        if (State != ScreenState.Open)
        {
            return;
        }

        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        var p = Properties;
        var data = GameDataManager.Instance?.UserData;
        if (data is null)
        {
            return;
        }

        if ((int)p.boosterType < 0 || (int)p.boosterType >= data.BoosterCount.Count || p.price < 0 || p.quantity <= 0)
        {
            Log.Error("[UIBuyBoosterWindow] Nothing to sell: booster " + ((int)p.boosterType).ToString(CultureInfo.InvariantCulture) + ", price "
                + p.price.ToString(CultureInfo.InvariantCulture) + ", quantity " + p.quantity.ToString(CultureInfo.InvariantCulture) + ".");
            return;
        }

        if (!data.RemoveCoin(p.price))
        {
            Engine.Events.Emit(EventName.OpenNotice, NameConstants.NotEnoughCoinMessage);
            return;
        }

        Close();
        data.AddBooster(p.boosterType, p.quantity);
        Engine.Events.Emit(EventName.UpdateBoosterUI);
        GameDataManager.Instance?.SaveNow();
    }

    /// <summary>Close without buying.</summary>
    public void OnButtonCloseClick()
    {
        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        Close();
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
