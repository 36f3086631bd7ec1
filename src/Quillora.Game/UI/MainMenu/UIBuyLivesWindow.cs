using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Ads;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// The buy-lives window of the menu, opened when Play finds no heart: the heart count, the time to the
/// next heart, and one heart for <see cref="livePrice"/> coins or for a rewarded ad.
/// <list type="bullet">
/// <item>Coins: too few give "OpenNotice" with "Not enough coins" and nothing changes; otherwise the price is
/// paid, one heart added, the record saved, and the window closes.</item>
/// <item>Ad: one ad at a time (presses while it is on its way or on screen are ignored) and one heart per ad
/// watched: the window closes, the heart is added and the record saved. No reward gives "OpenNotice" with
/// the ad-error text and the window stays.</item>
/// <item>With all hearts there is nothing to buy: both buttons are grey and do nothing, so no coins are taken
/// and no ad is shown for a heart that could not be added.</item>
/// </list>
/// Adding a heart never goes above the maximum and leaves the refill clock alone. The display follows the
/// record every frame (update phase); the close button, and so a back press, closes the window.
/// </summary>
public sealed class UIBuyLiveWindow : UIWindow
{
    public const int DefaultLivePrice = 100;

    /// <summary>Coins for one heart.</summary>
    public int livePrice = DefaultLivePrice;

    public Button? btnClose;
    public Button? btnBuyWithGold;
    public Button? btnWatchAds;

    /// <summary>Heart count.</summary>
    public Label? txtHeart;

    /// <summary>Time to the next heart, "mm:ss"; empty while no heart is on its way.</summary>
    public Label? txtTime;

    /// <summary>The words over the time, shown with it.</summary>
    public GameObject? timeCaption;

    /// <summary>The faces of the two buy buttons, grey while the hearts are full.</summary>
    public Image? goldFace;

    public Image? adsFace;

    private readonly RewardedAdRequest _ad = new("the buy-lives heart");
    private int? _shownHeart;
    private int? _shownSeconds;
    private bool? _shownFull;

    /// <summary>True while the heart's rewarded ad is on its way or on screen.</summary>
    public bool IsWaitingForAd => _ad.IsWaiting;

    /// <summary>The buy-lives window's template, listed in the menu's screens.</summary>
    public static Prefab Template(int livePrice = DefaultLivePrice) => UIKit.ScreenTemplate(ScreenIds.UIBuyLiveWindow, root =>
    {
        var shell = UIKit.WindowShell(root, "Lives", new Vector2(860, 1250), UIColours.Red);
        var content = shell.Content.GameObject;
        CoinCounter.Add(content, new Vector2(0, 480));
        UIKit.Icon(content, SpriteNames.Heart, new Vector2(280, 280), new Vector2(0, 260));
        var hearts = UIKit.StyledLabel(content, "Hearts", "0", UITextStyle.Number, new Vector2(260, 140), new Vector2(0, 255));
        var caption = UIKit.StyledLabel(content, "NextHeart", "Next heart in", UITextStyle.Body, new Vector2(700, 70), new Vector2(0, 80));
        var time = UIKit.StyledLabel(content, "Time", string.Empty, UITextStyle.Bold, new Vector2(400, 80), new Vector2(0, 15));
        var gold = UIKit.ActionButton(content, "BuyWithGold", UIKit.PriceText(livePrice), UIButtonColour.Green, new Vector2(560, 150), new Vector2(0, -150), SpriteNames.Heart);
        var ads = UIKit.ActionButton(content, "WatchAds", "Watch ad", UIButtonColour.Blue, new Vector2(560, 150), new Vector2(0, -330), SpriteNames.Play);
        root.AddComponent(new UIBuyLiveWindow
        {
            livePrice = livePrice,
            btnClose = shell.Close,
            CloseButton = shell.Close,
            btnBuyWithGold = gold.Button,
            btnWatchAds = ads.Button,
            goldFace = gold.Face,
            adsFace = ads.Face,
            txtHeart = hearts,
            txtTime = time,
            timeCaption = caption.GameObject,
        });
    });

    /// <summary>First frame: binds close, coins and ad in that order, then shows the record.</summary>
    protected override void Start()
    {
        btnClose?.AddListener(() =>
        {
            MenuPurchases.Click();
            Close();
        });
        btnBuyWithGold?.AddListener(BuyWithGold);
        btnWatchAds?.AddListener(WatchAds);
        Refresh();
    }

    /// <summary>Every frame while shown: hearts, the time to the next heart, the buttons' state.</summary>
    protected override void Update() => Refresh();

    private void BuyWithGold()
    {
        MenuPurchases.Click();
        var data = MenuPurchases.Record(nameof(UIBuyLiveWindow));
        if (data is null || data.Heart >= UserData.MaxHeart)
        {
            return;
        }

        if (!data.RemoveCoin(livePrice))
        {
            MenuPurchases.Notice(Engine, NameConstants.NotEnoughCoinMessage);
            return;
        }

        data.AddHeart(1);
        MenuPurchases.Save();
        Close();
    }

    private void WatchAds()
    {
        MenuPurchases.Click();
        var data = MenuPurchases.Record(nameof(UIBuyLiveWindow));
        if (data is null || data.Heart >= UserData.MaxHeart)
        {
            return;
        }

        _ad.TryShow(OnAdAnswered);
    }

    /// <summary>The ad's answer, on the main loop a frame after the ad service heard it; the window may have closed meanwhile.</summary>
    private void OnAdAnswered(Reward? reward)
    {
        // The window lives as long as the menu scene; an answer after the scene has gone only pays.
        var alive = IsAlive;
        if (reward is null)
        {
            if (alive)
            {
                MenuPurchases.Notice(Engine, NameConstants.AdsShowErrorMessage);
            }

            return;
        }

        if (alive)
        {
            Close();
        }

        if (MenuPurchases.Record(nameof(UIBuyLiveWindow)) is { } data)
        {
            data.AddHeart(1);
            MenuPurchases.Save();
        }
    }

    private void Refresh()
    {
        var data = GameDataManager.Instance?.UserData;
        if (data is null)
        {
            return;
        }

        if (txtHeart is not null && data.Heart != _shownHeart)
        {
            _shownHeart = data.Heart;
            txtHeart.Text = data.Heart.ToString(CultureInfo.InvariantCulture);
        }

        var seconds = data.IsHeartOnCD() ? data.GetHeartCdTime() : -1;
        if (txtTime is not null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            txtTime.Text = seconds < 0 ? string.Empty : Utilities.FormatSeconds(seconds);
            timeCaption?.SetActive(seconds >= 0);
        }

        var full = data.Heart >= UserData.MaxHeart;
        if (full != _shownFull)
        {
            _shownFull = full;
            SetBuyable(btnBuyWithGold, goldFace, SpriteNames.ButtonGreen, !full);
            SetBuyable(btnWatchAds, adsFace, SpriteNames.ButtonBlue, !full);
        }
    }

    private static void SetBuyable(Button? button, Image? face, string sprite, bool buyable)
    {
        if (button is not null)
        {
            button.Interactable = buyable;
        }

        if (face is not null)
        {
            face.Sprite = buyable ? sprite : SpriteNames.ButtonGrey;
        }
    }
}
