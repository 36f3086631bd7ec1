using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>The few pieces the shop and the skin window lay their items out with, on top of the kit. Template build time only.</summary>
public static class ShopLayout
{
    /// <summary>The card of the shop and of the skin window: as tall as a window may be above the ad banner.</summary>
    public static readonly Vector2 WindowSize = new(980, UIKit.MaxWindowHeight);

    /// <summary>Height of the coin pill at the top of both windows.</summary>
    public const float CoinsHeight = 110f;

    /// <summary>The gap between the rows of both windows, and under their coin pill.</summary>
    public const float Gap = 20f;

    /// <summary>The y of the top of the content area of a window of <see cref="WindowSize"/>, from the content's centre.</summary>
    public static float ContentTop => (WindowSize.Y - UIKit.ContentInsetTop - UIKit.ContentInsetBottom) / 2f;

    /// <summary>The y of the coin pill's centre, at the top of the content.</summary>
    public static float CoinsY => ContentTop - CoinsHeight / 2f;

    /// <summary>The y of the top of the first row under the coin pill.</summary>
    public static float BelowCoins => ContentTop - CoinsHeight - Gap;

    /// <summary>A cream rounded card of <paramref name="size"/> centred on <paramref name="parent"/> at <paramref name="offset"/>: one item.</summary>
    public static Image Card(GameObject parent, string name, Vector2 size, Vector2 offset)
    {
        var card = UIKit.Add<Image>(parent, name);
        card.Sprite = SpriteNames.Panel;
        card.Type = ImageType.Sliced;
        card.Color = UIColours.Cream;
        card.CornerRadius = 40f;
        card.Place(new Vector2(0.5f, 0.5f), size, offset);
        return card;
    }

    /// <summary>A small line of soft ink under an item's main text.</summary>
    public static Label Caption(GameObject parent, string name, string text, float fontSize, Vector2 size, Vector2 offset)
    {
        var caption = UIKit.StyledLabel(parent, name, text, UITextStyle.Body, size, offset);
        caption.FontSize = fontSize;
        caption.Color = UIColours.InkSoft;
        return caption;
    }
}
