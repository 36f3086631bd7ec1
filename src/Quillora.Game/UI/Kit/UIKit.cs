using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>The colours a kit button comes in: green for a window's main action, blue, orange and red for the others.</summary>
public enum UIButtonColour
{
    Green,
    Blue,
    Orange,
    Red,
}

/// <summary>The kinds of text of the game's screens.</summary>
public enum UITextStyle
{
    /// <summary>Running text in ink on a cream panel (messages, descriptions).</summary>
    Body,

    /// <summary>Bold ink on a cream panel (headings inside a window, counts).</summary>
    Bold,

    /// <summary>Large bold white with an ink outline (level numbers, rewards), readable on any colour.</summary>
    Number,
}

/// <summary>The parts of a kit button: the clickable face, its label and its icon when it has one.</summary>
public sealed record UIKitButton(Button Button, Image Face, Label Label, Image? Icon);

/// <summary>
/// The parts of a window shell: the cream card, the ribbon with the title, the close button (when asked
/// for) and the content area under the ribbon where the window puts its own elements.
/// </summary>
public sealed record UIWindowShell(Image Card, Image Ribbon, Label Title, Button? Close, UIElement Content);

/// <summary>
/// The game's UI kit: the few builders every screen is made from, so all windows look like one game
/// (cream rounded cards, coloured ribbons and buttons, ink text, one palette). Everything it makes is on
/// the UI layer. It only builds objects, at template or scene build time; the screens bind their own
/// behaviour. A window template in full:
/// <code>
/// UIKit.ScreenTemplate(ScreenIds.UINoticeWindow, root =>
/// {
///     var shell = UIKit.WindowShell(root, "Notice", new Vector2(860, 640), UIColours.Blue);
///     var ok = UIKit.ActionButton(shell.Content.GameObject, "Ok", "OK", UIButtonColour.Green, new Vector2(380, 140), new Vector2(0, -170));
///     root.AddComponent(new UINoticeWindow { btnConfirm = ok.Button, CloseButton = shell.Close });
/// });
/// </code>
/// </summary>
public static class UIKit
{
    /// <summary>The layer of every UI object.</summary>
    public const int UILayer = 5;

    /// <summary>
    /// A screen template named <paramref name="id"/> (the screen id) whose root fills the frame's canvas;
    /// <paramref name="build"/> lays out the screen on the root and adds the screen component last.
    /// </summary>
    public static Prefab ScreenTemplate(string id, Action<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        return new Prefab(id, root =>
        {
            root.Layer = UILayer;
            root.AddComponent<UIElement>().Stretch();
            build(root);
        });
    }

    /// <summary>An empty child object on the UI layer.</summary>
    public static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(parent.GameObject.Engine, name) { Layer = UILayer };
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>A child object on the UI layer carrying a new UI element of type <typeparamref name="T"/>.</summary>
    public static T Add<T>(GameObject parent, string name)
        where T : UIElement, new() => Child(parent.Transform, name).AddComponent<T>();

    /// <summary>Puts a sliced (rounded) image of that sprite and colour on the object itself.</summary>
    public static Image SlicedImage(GameObject go, string sprite, Vector4 colour)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = colour;
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>
    /// A rounded backing that the pointer passes through, at <paramref name="anchor"/> of its parent (its centre
    /// when none is given) with an offset: the painted panel (with its outline) for a sprite, a plain flat shape
    /// for none (a disc when the radius is half the size).
    /// </summary>
    public static Image Backing(GameObject parent, string name, string? sprite, Vector4 colour, float cornerRadius, Vector2 size, Vector2 offset, Vector2? anchor = null)
    {
        var image = Add<Image>(parent, name);
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = colour;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = false;
        image.Place(anchor ?? new Vector2(0.5f, 0.5f), size, offset);
        return image;
    }

    /// <summary>An icon (kept square, not a pointer target) centred in its parent with an offset; its object is named after the sprite.</summary>
    public static Image Icon(GameObject parent, string sprite, Vector2 size, Vector2 offset)
    {
        var icon = Child(parent.Transform, sprite + "Icon").AddComponent<Image>();
        icon.Sprite = sprite;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Place(new Vector2(0.5f, 0.5f), size, offset);
        return icon;
    }

    /// <summary>A label with its text, font size, colour and weight (not yet placed: it takes the default size until placed).</summary>
    public static Label Text(GameObject parent, string name, string text, float fontSize, Vector4 colour, bool bold)
    {
        var label = Add<Label>(parent, name);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour;
        label.Bold = bold;
        return label;
    }

    /// <summary>A label in one of the game's text styles, centred in its parent with an offset. Line breaks in the text are kept.</summary>
    public static Label StyledLabel(GameObject parent, string name, string text, UITextStyle style, Vector2 size, Vector2 offset)
    {
        var label = style switch
        {
            UITextStyle.Body => Text(parent, name, text, 52f, UIColours.Ink, bold: false),
            UITextStyle.Bold => Text(parent, name, text, 56f, UIColours.Ink, bold: true),
            _ => Text(parent, name, text, 96f, UIColours.White, bold: true),
        };
        if (style == UITextStyle.Number)
        {
            label.OutlineColor = UIColours.Ink;
        }

        label.Place(new Vector2(0.5f, 0.5f), size, offset);
        return label;
    }

    /// <summary>The text of a price: the amount, a blank, then the inline coin ("1200 &lt;sprite=0&gt;").</summary>
    public static string PriceText(int coins) => coins.ToString(CultureInfo.InvariantCulture) + " " + SpriteNames.CoinTag;

    /// <summary>A bold ink price label with the inline coin, centred in its parent with an offset.</summary>
    public static Label Price(GameObject parent, string name, int coins, Vector2 size, Vector2 offset) =>
        StyledLabel(parent, name, PriceText(coins), UITextStyle.Bold, size, offset);

    /// <summary>
    /// A button in one of the kit colours: a rounded coloured face that takes the pointer, a white bold
    /// label with an ink outline and, when <paramref name="icon"/> is given, that icon on the left of the label.
    /// </summary>
    public static UIKitButton ActionButton(GameObject parent, string name, string text, UIButtonColour colour, Vector2 size, Vector2 offset, string? icon = null)
    {
        var go = Child(parent.Transform, name);
        var face = SlicedImage(go, ButtonSprite(colour), UIColours.White);
        face.Place(new Vector2(0.5f, 0.5f), size, offset);
        var button = go.AddComponent<Button>();

        var fontSize = MathF.Min(64f, size.Y * 0.46f);
        var label = Text(go, "Label", text, fontSize, UIColours.White, bold: true);
        label.OutlineColor = UIColours.Ink;
        Image? iconImage = null;
        if (icon is null)
        {
            label.Stretch(bottom: size.Y * 0.08f);
        }
        else
        {
            // The icon sits in a square at the left end; the label takes the rest.
            var side = size.Y * 0.66f;
            iconImage = Icon(go, icon, new Vector2(side, side), new Vector2(-size.X / 2f + side / 2f + size.Y * 0.22f, size.Y * 0.04f));
            label.Stretch(left: side + size.Y * 0.22f, bottom: size.Y * 0.08f);
        }

        return new UIKitButton(button, face, label, iconImage);
    }

    /// <summary>
    /// A counter on the sky (coins, hearts): a cream pill with the icon at its left end and a bold ink
    /// number beside it, placed at <paramref name="anchor"/> of its parent. Returns the number's label.
    /// </summary>
    public static Label CounterPill(GameObject parent, string name, string icon, Vector2 anchor, float width = 440f)
    {
        var pill = Backing(parent, name + "Pill", SpriteNames.Panel, UIColours.Cream, 55f, new Vector2(width, 110), Vector2.Zero, anchor);

        var image = Add<Image>(pill.GameObject, name + "Icon");
        image.Place(new Vector2(0f, 0.5f), new Vector2(96, 96), new Vector2(62, 0));
        image.Sprite = icon;
        image.RaycastTarget = false;

        var label = Add<Label>(pill.GameObject, name);
        label.Place(new Vector2(0.5f, 0.5f), new Vector2(width - 140f, 90), new Vector2(50, 0));
        label.FontSize = 52f;
        label.Bold = true;
        label.Color = new Vector4(0.16f, 0.17f, 0.32f, 1f);
        return label;
    }

    /// <summary>
    /// The shell of a window, centred in the part of the template root above the ad banner (counting the
    /// ribbon that stands over the card's top edge): a cream card of <paramref name="size"/> that
    /// takes the pointer (so taps on it do not fall through to the backdrop), a ribbon of
    /// <paramref name="ribbonColour"/> across its top with the title, and, when <paramref name="closeButton"/>
    /// is true, a round close button at the top right. Make the returned close button the window's
    /// <c>CloseButton</c> (a back press clicks it) and bind what closing means in the window.
    /// </summary>
    public static UIWindowShell WindowShell(GameObject root, string title, Vector2 size, Vector4 ribbonColour, bool closeButton = true)
    {
        var card = Add<Image>(root, "Card");
        card.Sprite = SpriteNames.Panel;
        card.Type = ImageType.Sliced;
        card.Color = UIColours.White;
        card.CornerRadius = 56f;
        card.Place(new Vector2(0.5f, 0.5f), size, new Vector2(0f, WindowLift));

        var content = Add<UIElement>(card.GameObject, "Content");
        content.Stretch(left: 40f, bottom: ContentInsetBottom, right: 40f, top: ContentInsetTop);

        // The ribbon straddles the card's top edge; its tails stay clear of the close button.
        var ribbon = Add<Image>(card.GameObject, "Ribbon");
        ribbon.Sprite = SpriteNames.Ribbon;
        ribbon.Type = ImageType.Sliced;
        ribbon.Color = ribbonColour;
        ribbon.RaycastTarget = false;
        ribbon.CornerRadius = RibbonHeight * RibbonCornerShare;
        ribbon.Place(new Vector2(0.5f, 1f), new Vector2(MathF.Min(size.X * 0.8f, size.X - 200f), RibbonHeight), new Vector2(0, RibbonRise));
        var titleLabel = Text(ribbon.GameObject, "Title", title, 68f, UIColours.White, bold: true);
        titleLabel.OutlineColor = UIColours.Ink;
        titleLabel.Stretch(left: 60f, bottom: 22f, right: 60f, top: 8f);

        Button? close = null;
        if (closeButton)
        {
            var closeImage = Add<Image>(card.GameObject, "CloseButton");
            closeImage.Sprite = SpriteNames.Close;
            closeImage.PreserveAspect = true;
            closeImage.Place(new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-30f, -30f));
            close = closeImage.GameObject.AddComponent<Button>();
        }

        return new UIWindowShell(card, ribbon, titleLabel, close, content);
    }

    /// <summary>Height of a window's title ribbon, in canvas units.</summary>
    public const float RibbonHeight = 150f;

    /// <summary>How far a shell's content area stands in from the card's top edge (under the ribbon) and from its bottom edge.</summary>
    public const float ContentInsetTop = RibbonHeight * 0.75f;

    public const float ContentInsetBottom = 40f;

    /// <summary>Height of the ad banner strip along the bottom edge of the canvas, in canvas units: windows and bars stay above it.</summary>
    public const float BannerHeight = 170f;

    /// <summary>How far the ribbon reaches above its card's top edge, in canvas units.</summary>
    public const float RibbonOverhang = RibbonRise + RibbonHeight / 2f;

    /// <summary>
    /// How far a window's card sits above the canvas centre, in canvas units: the card and its ribbon are
    /// centred between the banner and the top edge, so a card of up to <see cref="MaxWindowHeight"/> clears both.
    /// </summary>
    public const float WindowLift = (BannerHeight - RibbonOverhang) / 2f;

    /// <summary>The tallest card that keeps a margin of 30 canvas units from the banner and from the top edge with its ribbon.</summary>
    public const float MaxWindowHeight = 1920f - BannerHeight - RibbonOverhang - 2f * 30f;

    // The ribbon's centre stands this far above the card's top edge.
    private const float RibbonRise = 8f;

    // The ribbon's corners are drawn at this share of its height so its tails keep their painted shape.
    private const float RibbonCornerShare = 31f / 96f;

    /// <summary>The sprite of a button face of that colour.</summary>
    public static string ButtonSprite(UIButtonColour colour) => colour switch
    {
        UIButtonColour.Green => SpriteNames.ButtonGreen,
        UIButtonColour.Orange => SpriteNames.ButtonOrange,
        UIButtonColour.Red => SpriteNames.ButtonRed,
        _ => SpriteNames.ButtonBlue,
    };
}
