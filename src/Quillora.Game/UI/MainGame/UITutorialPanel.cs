using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Rendering;
using Quillora.Engine.Tweening;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// The tutorial panel: one page at a time over the game screen, whose game panel stays shown and working
/// beneath (it is a panel, shown with the frame's show-panel, not a window). Pages 0 and 1 are hint cards at
/// the top that leave the board free, with the hand marker on the level's first block (tapping on page 0,
/// swiping on page 1); pages 2 to 4 introduce a booster on a card of their own over a dim, above the bar,
/// with the hand tapping that booster's button (handed over in the record). Each page's "Got it" clicks and
/// completes its tutorial with that page's index (<see cref="OnCompleteTutorial"/>): the panel
/// hides, the player's record lists the tutorial as completed, so it is not shown again, and after the tap
/// page the drag page follows unless it was already completed.
/// </summary>
public sealed class UITutorialPanel : UIPanel<UITutorialPanelProperties>
{
    /// <summary>Texts of the pages by index: title and body.</summary>
    public static readonly IReadOnlyList<(string Title, string Body)> PageTexts =
    [
        ("Tap a block", "It flies out the way its arrow points.\nA block in its way gets a bump!"),
        ("Drag to turn", "Drag anywhere to turn the blocks\nand find one that can get out."),
        ("Hammer", "Smashes three blocks of one kind,\ntaken from your bar first."),
        ("Extra time", "Adds 30 seconds to the clock."),
        ("Undo", "Takes your last move back."),
    ];

    /// <summary>The pages; page i belongs to tutorial i.</summary>
    public List<GameObject> tutorials = [];

    /// <summary>The point the hand marker stands on (its fingertip), in the panel's own rectangle.</summary>
    public UIElement? handPosition;

    /// <summary>The hand drawn at the marker.</summary>
    public Image? hand;

    /// <summary>The ring that pulses round the block to tap.</summary>
    public DashedOutline? handRing;

    /// <summary>Each page's "Got it" button, by page index (bound on the first frame).</summary>
    public List<Button> completeButtons = [];

    /// <summary>The first booster page; pages from it introduce the boosters in <see cref="BoosterType"/> order.</summary>
    public const int FirstBoosterPage = 2;

    /// <summary>How far the bottom of a booster page's card stands above the top of the game panel's bar.</summary>
    public const float BoosterCardGap = 60f;

    private static readonly Vector2 BoosterCardSize = new(860, BoosterCardHeight);

    private const float BoosterCardHeight = 900f;

    // The centre of a booster page's card above the bottom edge of the canvas.
    private const float BoosterCardCentreY = UIMainGamePanelLayout.BarY + UIMainGamePanelLayout.BarHeight / 2f + BoosterCardGap + BoosterCardHeight / 2f;

    private Tween? _handMove;
    private Tween? _ringPulse;

    /// <summary>The panel's template, listed in the game scene's screen settings after the game panel, so it draws over it.</summary>
    public static Prefab Template() => UIKit.ScreenTemplate(ScreenIds.UITutorialPanel, root =>
    {
        var panel = new UITutorialPanel { Animated = true };
        for (var i = 0; i < PageTexts.Count; i++)
        {
            var (page, done) = i < 2 ? HintPage(root, i) : BoosterPage(root, i);
            panel.tutorials.Add(page);
            panel.completeButtons.Add(done);
        }

        var marker = UIKit.Add<UIElement>(root, "HandPosition");
        marker.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(540, 960));
        var ring = UIKit.Add<DashedOutline>(marker.GameObject, "Ring");
        ring.Disc = true;
        ring.Color = UIColours.White;
        ring.Thickness = 9f;
        ring.DashLength = 22f;
        ring.GapLength = 14f;
        ring.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        var handImage = UIKit.Add<Image>(marker.GameObject, "Hand");
        handImage.Sprite = SpriteNames.Hand;
        handImage.PreserveAspect = true;
        handImage.RaycastTarget = false;

        // The painted fingertip sits at (52, 20) of the 128-unit icon: that point goes on the marker.
        handImage.Place(new Vector2(0.5f, 0.5f), new Vector2(190, 190), Vector2.Zero, pivot: new Vector2(52f / 128f, 1f - 20f / 128f));
        panel.handPosition = marker;
        panel.hand = handImage;
        panel.handRing = ring;
        root.AddComponent(panel);
    });

    /// <summary>The booster page <paramref name="index"/> introduces, or null for a page that introduces none.</summary>
    public static BoosterType? BoosterOfPage(int index) =>
        index >= FirstBoosterPage && index < PageTexts.Count ? (BoosterType)(index - FirstBoosterPage) : null;

    /// <summary>
    /// Runs at each showing, before the panel shows (or while it stays shown): only the page of the record's
    /// index is active. On level 1 the hand marker moves onto the first block of the board, read from
    /// "TutorialData" and seen through the board camera; on a booster page it taps the record's button.
    /// </summary>
    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        var index = Properties.tutorialIndex;
        for (var i = 0; i < tutorials.Count; i++)
        {
            tutorials[i].SetActive(i == index);
        }

        if (index < 0 || index >= tutorials.Count)
        {
            Log.Warning("[Tutorial] There is no page for tutorial " + index.ToString(CultureInfo.InvariantCulture) + "; none is shown.");
        }

        var level = GameDataManager.Instance?.UserData.CurrentLevel ?? 0;
        var handPlaced = index switch
        {
            0 or 1 => level == 1 && PlaceHandOnBlock(),
            _ => BoosterOfPage(index) is not null && PlaceHandOnButton(Properties.pointAt, index),
        };
        ShowHand(handPlaced, tapping: index != 1);
    }

    /// <summary>Hidden: the hand stops moving.</summary>
    protected override void OnDisable() => StopHand();

    /// <summary>First frame (after the first showing): binds each page's "Got it" to its own index.</summary>
    protected override void Start()
    {
        for (var i = 0; i < completeButtons.Count; i++)
        {
            var index = i;
            completeButtons[i].AddListener(() =>
            {
                AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
                OnCompleteTutorial(index);
            });
        }
    }

    /// <summary>
    /// Completes tutorial <paramref name="index"/>: hides the panel, records the tutorial in the player's
    /// record, and after the tap page asks for the drag page ("OpenTutorial" 1, at once) unless it was already
    /// completed. A press while the panel is already on its way out does nothing. Main loop (a button press).
    /// </summary>
    public void OnCompleteTutorial(int index)
    {
        if (State is ScreenState.Hidden or ScreenState.Closing)
        {
            return;
        }

        Hide();
        var data = GameDataManager.Instance?.UserData;
        if (data is null)
        {
            Log.Error("[Tutorial] No player data; tutorial " + index.ToString(CultureInfo.InvariantCulture) + " is not recorded.");
            return;
        }

        data.CompleteTutorial(index);
        if (index == 0 && !data.IsTutorialCompleted(1))
        {
            Engine.Events.Emit(EventName.OpenTutorial, 1);
        }
    }

    /// <summary>Moves the marker onto the stored world position as the board camera shows it; false when that cannot be done.</summary>
    private bool PlaceHandOnBlock()
    {
        if (handPosition is null)
        {
            return false;
        }

        if (!Engine.Events.HasData(EventName.TutorialData))
        {
            Log.Warning("[Tutorial] No block position was stored for the hand; it is not shown.");
            return false;
        }

        var camera = Camera.Main;
        var canvas = handPosition.Canvas;
        if (camera is null || canvas is null)
        {
            Log.Warning("[Tutorial] No board camera or canvas to place the hand with; it is not shown.");
            return false;
        }

        var screen = camera.WorldToScreenPoint(Engine.Events.GetVector3(EventName.TutorialData));
        MoveHand(canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)));
        return true;
    }

    /// <summary>Moves the marker onto the centre of a booster's button (on the same canvas); false when there is none on screen.</summary>
    private bool PlaceHandOnButton(UIElement? button, int index)
    {
        if (handPosition is null)
        {
            return false;
        }

        if (button is not { GameObject.ActiveInHierarchy: true })
        {
            Log.Warning("[Tutorial] No booster button was handed over for page " + index.ToString(CultureInfo.InvariantCulture) + "; the hand is not shown.");
            return false;
        }

        MoveHand(button.CanvasPosition);
        return true;
    }

    private void MoveHand(Vector2 canvasPoint)
    {
        handPosition!.AnchorMin = Vector2.Zero;
        handPosition.AnchorMax = Vector2.Zero;
        handPosition.AnchoredPosition = canvasPoint - handPosition.ParentRect.Min;
    }

    private void ShowHand(bool shown, bool tapping)
    {
        StopHand();
        if (handPosition is null)
        {
            return;
        }

        handPosition.GameObject.SetActive(shown);
        if (!shown || hand is null)
        {
            return;
        }

        var t = hand.Transform;
        t.LocalScale = Vector3.One;
        t.LocalPosition = Vector3.Zero;
        handRing?.GameObject.SetActive(tapping);
        if (tapping)
        {
            // A tap: the hand presses down and lifts again while the ring swells round the block.
            _handMove = t.ScaleTo(0.82f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
            if (handRing is not null)
            {
                var ring = handRing.Transform;
                ring.LocalScale = new Vector3(0.8f);
                _ringPulse = ring.ScaleTo(1.15f, 0.45f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
            }
        }
        else
        {
            // A drag: the hand swipes across the block and back.
            t.LocalPosition = new Vector3(-150f, 0f, 0f);
            _handMove = t.LocalMoveTo(new Vector3(150f, 0f, 0f), 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
        }
    }

    private void StopHand()
    {
        _handMove?.Kill();
        _handMove = null;
        _ringPulse?.Kill();
        _ringPulse = null;
    }

    /// <summary>A dark hint card across the top of the board with the page's words and its "Got it".</summary>
    private static (GameObject Page, Button Done) HintPage(GameObject root, int index)
    {
        var page = UIKit.Child(root.Transform, "Page" + index.ToString(CultureInfo.InvariantCulture));
        page.AddComponent<UIElement>().Stretch();
        var card = UIKit.Add<Image>(page, "Card");
        card.Sprite = SpriteNames.PanelDark;
        card.Type = ImageType.Sliced;
        card.Color = new Vector4(0.16f, 0.13f, 0.28f, 0.88f);
        card.CornerRadius = 44f;
        card.Place(new Vector2(0.5f, 1f), new Vector2(980, 390), new Vector2(0, -570));
        var (title, body) = PageTexts[index];
        var heading = UIKit.Text(card.GameObject, "Title", title, 64f, UIColours.White, bold: true);
        heading.OutlineColor = UIColours.Ink;
        heading.Place(new Vector2(0.5f, 1f), new Vector2(900, 90), new Vector2(0, -62));
        UIKit.Text(card.GameObject, "Body", body, 44f, UIColours.Cream, bold: false)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(900, 120), new Vector2(0, 5));
        var done = UIKit.ActionButton(card.GameObject, "GotItButton", "Got it", UIButtonColour.Green, new Vector2(300, 100), Vector2.Zero);
        done.Face.Place(new Vector2(0.5f, 0f), new Vector2(300, 100), new Vector2(0, 62));
        return (page, done.Button);
    }

    /// <summary>
    /// A booster's page: a dim over the board and a window-like card with the booster's icon, name and use,
    /// standing above the game panel's bar so the booster buttons under it stay in sight.
    /// </summary>
    private static (GameObject Page, Button Done) BoosterPage(GameObject root, int index)
    {
        var page = UIKit.Child(root.Transform, "Page" + index.ToString(CultureInfo.InvariantCulture));
        var dim = page.AddComponent<Image>();
        dim.Stretch();
        dim.Color = new Vector4(0.04f, 0.05f, 0.12f, 0.55f);
        dim.CornerRadius = 0f;
        var shell = UIKit.WindowShell(page, "New booster!", BoosterCardSize, UIColours.Purple, closeButton: false);
        shell.Card.AnchoredPosition = new Vector2(0f, BoosterCardCentreY - 1920f / 2f);
        var content = shell.Content.GameObject;
        var (title, body) = PageTexts[index];
        UIKit.Backing(content, "Glow", SpriteNames.Panel, new Vector4(1f, 0.90f, 0.62f, 1f), 140f, new Vector2(280, 280), new Vector2(0, 190));
        var icon = BoosterOfPage(index) switch
        {
            BoosterType.Hammer => SpriteNames.Hammer,
            BoosterType.AddTime => SpriteNames.AddTime,
            _ => SpriteNames.Undo,
        };
        UIKit.Icon(content, icon, new Vector2(230, 230), new Vector2(0, 190));
        UIKit.StyledLabel(content, "Name", title, UITextStyle.Bold, new Vector2(760, 90), new Vector2(0, 0)).FontSize = 68f;
        UIKit.StyledLabel(content, "Use", body, UITextStyle.Body, new Vector2(760, 140), new Vector2(0, -110)).Color = UIColours.InkSoft;
        var done = UIKit.ActionButton(content, "GotItButton", "Got it", UIButtonColour.Green, new Vector2(400, 140), new Vector2(0, -280));
        return (page, done.Button);
    }
}
