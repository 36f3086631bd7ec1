using System.Globalization;

namespace Quillora.UI;

/// <summary>
/// The names of the UI sprites the game's renderer paints: use these in place of string literals on
/// <c>Image.Sprite</c>. A name nobody paints is drawn as a plain rounded rectangle in the image colour
/// (and logged once by the renderer).
/// </summary>
public static class SpriteNames
{
    // Rounded 9-slice bases (ImageType.Sliced).

    /// <summary>The cream panel for light colours; any other colour paints the same panel in that colour.</summary>
    public const string Panel = "panel";

    /// <summary>A dark see-through panel (timers, hints over the board).</summary>
    public const string PanelDark = "panel_dark";

    /// <summary>A white pill with round ends and an outline; takes the image colour.</summary>
    public const string Pill = "pill";

    /// <summary>A recessed slot in the image colour (the bar's places).</summary>
    public const string Slot = "slot";

    /// <summary>A window's title ribbon with folded tails, painted in the image colour.</summary>
    public const string Ribbon = "ribbon";

    /// <summary>The plain button: the blue one.</summary>
    public const string Button = "button";

    public const string ButtonGreen = "button_green";
    public const string ButtonBlue = "button_blue";
    public const string ButtonOrange = "button_orange";
    public const string ButtonRed = "button_red";
    public const string ButtonYellow = "button_yellow";
    public const string ButtonPurple = "button_purple";
    public const string ButtonGrey = "button_grey";

    /// <summary>A progress track with an inner shadow; <see cref="BarFill"/> goes inside it.</summary>
    public const string BarBackground = "bar_bg";

    /// <summary>A rounded progress fill with a shine (ImageType.Filled).</summary>
    public const string BarFill = "bar_fill";

    /// <summary>The game's logo: three block characters.</summary>
    public const string Logo = "logo";

    // Square icons (set PreserveAspect).
    public const string Coin = "coin";
    public const string Heart = "heart";
    public const string Clock = "clock";
    public const string Hammer = "hammer";
    public const string Undo = "undo";
    public const string AddTime = "addtime";
    public const string Settings = "settings";
    public const string Close = "close";
    public const string Play = "play";
    public const string Shop = "shop";
    public const string Skin = "skin";
    public const string Lock = "lock";
    public const string Check = "check";
    public const string Star = "star";
    public const string Hand = "hand";
    public const string Plus = "plus";
    public const string Badge = "badge";

    /// <summary>The rich-text tag that shows the coin icon inline in a label (the first sprite of its sprite set).</summary>
    public const string CoinTag = "<sprite=0>";

    /// <summary>The bar body of a block character of that skin and kind.</summary>
    public static string BlockBody(int style, int kind) =>
        string.Create(CultureInfo.InvariantCulture, $"block_{style}_{kind}");

    /// <summary>
    /// A picture of trail skin <paramref name="trail"/> as the board draws it behind a block of kind
    /// <paramref name="kind"/> flying to the right; the block is not in it (put its body at the right end).
    /// </summary>
    public static string TrailPreview(int trail, int kind) =>
        string.Create(CultureInfo.InvariantCulture, $"trail_{trail}_{kind}");

    /// <summary>The features of a block character's face for that expression (a cached name: no garbage per frame).</summary>
    public static string Face(int expression) => Animation.FaceExpression.SpriteKey(expression);
}
