using System.Numerics;
using Quillora.Animation;
using Quillora.Engine;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>Which kind of skin a skin item sells.</summary>
public enum UISkinItemType
{
    Trail = 0,

    /// <summary>A block skin.</summary>
    Skin = 1,
}

/// <summary>
/// One skin of the skin window: a preview drawn with the game's own art, its name, and a button that reads
/// "Selected" while it is the chosen skin of its kind, "Use" while it is owned, and its price with the coin
/// otherwise. A press on a skin not owned buys it when the coins suffice (price paid, skin unlocked) and
/// makes it the chosen one; a press on an owned skin chooses it; a press on the chosen skin only clicks.
/// After a change the record is saved and "UpdateSkinDataUI" makes every started item show the new choice.
/// Too few coins: "OpenNotice" with "Not enough coins", and nothing changes. The next level builds its
/// blocks and trails from the chosen skins.
/// </summary>
public sealed class UISkinItem : Behaviour
{
    public UISkinItemType type;

    /// <summary>The skin's number: the value of the chosen skin of its kind and of the owned lists.</summary>
    public int itemIndex;

    /// <summary>Price in coins.</summary>
    public int price;

    public Button? btn;

    /// <summary>The button's text (rich text: the price shows the coin).</summary>
    public Label? txtBtn;

    /// <summary>The button's face: green to buy, blue to use, grey once chosen.</summary>
    public Image? btnFace;

    /// <summary>The selected mark, shown while this skin is the chosen one.</summary>
    public GameObject? statusImage;

    /// <summary>A trail's preview: the flying block at the head of the trail, drawn in the chosen block skin.</summary>
    public Image? trailHead;

    /// <summary>The kind of the block at the head of a trail's preview.</summary>
    public BlockType trailHeadKind;

    private bool _firstOpen;
    private bool _isSelected;

    /// <summary>True while this skin is the chosen one (as of the latest refresh).</summary>
    public bool IsSelected => _isSelected;

    /// <summary>
    /// An item on <paramref name="parent"/>: a cream card of <paramref name="size"/> at <paramref name="offset"/> with
    /// the preview of <paramref name="offer"/>, its name, the button and the selected mark.
    /// </summary>
    public static UISkinItem Build(GameObject parent, SkinOffer offer, Vector2 size, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(offer);
        var go = ShopLayout.Card(parent, "Skin_" + offer.Type + "_" + offer.Name, size, offset).GameObject;

        // The preview sits on a patch of the board's sky, where the game shows skins.
        var previewCentre = new Vector2(0, size.Y * 0.24f);
        UIKit.Backing(go, "Sky", SpriteNames.Panel, MainGame.InGameScene.Background, 28f, new Vector2(size.X - 50f, 160), previewCentre);

        var item = new UISkinItem { type = offer.Type, itemIndex = offer.Index, price = offer.Price };
        if (offer.Type == UISkinItemType.Skin)
        {
            BlockPreview(go, offer.Index, previewCentre);
        }
        else
        {
            item.trailHeadKind = (BlockType)(offer.Index % BlockPrefabs.KindCount);
            item.trailHead = TrailPreview(go, offer.Index, item.trailHeadKind, previewCentre);
        }

        UIKit.StyledLabel(go, "Name", offer.Name, UITextStyle.Bold, new Vector2(size.X - 40f, 70), new Vector2(0, -size.Y * 0.06f));
        var button = UIKit.ActionButton(go, "Button", UIKit.PriceText(offer.Price), UIButtonColour.Green, new Vector2(size.X - 90f, 110), new Vector2(0, -size.Y * 0.31f));
        item.btn = button.Button;
        item.txtBtn = button.Label;
        item.btnFace = button.Face;

        // The mark straddles the card's top right corner, clear of the preview.
        var mark = UIKit.Icon(go, SpriteNames.Check, new Vector2(96, 96), Vector2.Zero);
        mark.Place(new Vector2(1f, 1f), new Vector2(96, 96), new Vector2(-16, -16));
        item.statusImage = mark.GameObject;
        mark.GameObject.SetActive(false);

        go.AddComponent(item);
        return item;
    }

    /// <summary>First frame: listens to "UpdateSkinDataUI" for the life of the item, refreshes, binds the button.</summary>
    protected override void Start()
    {
        Engine.Events.Listen(EventName.UpdateSkinDataUI, this, Refresh);
        Refresh();
        btn?.AddListener(Press);
        _firstOpen = true;
    }

    /// <summary>Each later showing: refresh (items that never started refresh on their first frame).</summary>
    protected override void OnEnable()
    {
        if (_firstOpen)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        var data = GameDataManager.Instance?.UserData;
        if (data is null)
        {
            return;
        }

        _isSelected = itemIndex == Current(data);
        statusImage?.SetActive(_isSelected);
        if (trailHead is not null)
        {
            trailHead.Sprite = SpriteNames.BlockBody(data.CurrentBlockStyle, (int)trailHeadKind);
        }

        var owned = IsOwned(data);
        if (txtBtn is not null)
        {
            txtBtn.Text = _isSelected ? "Selected" : owned ? "Use" : UIKit.PriceText(price);
        }

        if (btnFace is not null)
        {
            btnFace.Sprite = _isSelected ? SpriteNames.ButtonGrey : owned ? SpriteNames.ButtonBlue : SpriteNames.ButtonGreen;
        }
    }

    private void Press()
    {
        MenuPurchases.Click();
        var data = MenuPurchases.Record(nameof(UISkinItem));
        if (data is null || itemIndex == Current(data))
        {
            return;
        }

        if (!IsOwned(data))
        {
            if (!data.RemoveCoin(price))
            {
                MenuPurchases.Notice(Engine, NameConstants.NotEnoughCoinMessage);
                return;
            }

            if (type == UISkinItemType.Skin)
            {
                data.UnlockBlockStyle(itemIndex);
            }
            else
            {
                data.UnlockTrailStyle(itemIndex);
            }
        }

        if (type == UISkinItemType.Skin)
        {
            data.UseBlockStyle(itemIndex);
        }
        else
        {
            data.UseTrailStyle(itemIndex);
        }

        MenuPurchases.Save();
        Engine.Events.Emit(EventName.UpdateSkinDataUI);
    }

    private int Current(UserData data) => type == UISkinItemType.Skin ? data.CurrentBlockStyle : data.CurrentTrailStyle;

    private bool IsOwned(UserData data) => type == UISkinItemType.Skin ? data.IsBlockStyleUnlocked(itemIndex) : data.IsTrailStyleUnlocked(itemIndex);

    /// <summary>Three block characters of the skin, as the bar shows them.</summary>
    private static void BlockPreview(GameObject card, int style, Vector2 centre)
    {
        ReadOnlySpan<(BlockType Kind, int Face)> blocks = [(BlockType.A, FaceExpression.Neutral), (BlockType.C, FaceExpression.Happy), (BlockType.E, FaceExpression.Neutral)];
        for (var i = 0; i < blocks.Length; i++)
        {
            Character(card, "Block" + i, style, blocks[i].Kind, blocks[i].Face, 116f, centre + new Vector2((i - 1) * 124f, i == 1 ? 10f : 0f));
        }
    }

    /// <summary>The trail's picture with a flying block at its right end; returns the block's body.</summary>
    private static Image TrailPreview(GameObject card, int trail, BlockType kind, Vector2 centre)
    {
        var picture = UIKit.Add<Image>(card, "Trail");
        picture.Sprite = SpriteNames.TrailPreview(trail, (int)kind);
        picture.RaycastTarget = false;
        picture.Place(new Vector2(0.5f, 0.5f), new Vector2(340, 140), centre + new Vector2(-30, 0));
        return Character(card, "Head", UserData.DefaultBlockStyle, kind, FaceExpression.Focused, 104f, centre + new Vector2(136, 0));
    }

    /// <summary>A block character: its body in the skin and kind, its face on top (the bar view's make-up).</summary>
    private static Image Character(GameObject parent, string name, int style, BlockType kind, int face, float size, Vector2 offset)
    {
        var body = UIKit.Add<Image>(parent, name);
        body.Sprite = SpriteNames.BlockBody(style, (int)kind);
        body.RaycastTarget = false;
        body.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), offset);
        var features = UIKit.Add<Image>(body.GameObject, "Face");
        features.Sprite = SpriteNames.Face(face);
        features.RaycastTarget = false;
        features.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.7f, size * 0.5f), new Vector2(0f, -size * 0.04f));
        return body;
    }
}
