using System.Globalization;
using System.Numerics;
using Ads;
using Quillora.Animation;
using Quillora.Engine;
using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Tweening;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// The window of a won level. While it shows, the reward counts up from 0 to the record's coins in 1.4 s
/// (the tweening's default easing, "+{0}" with the value cut to a whole number), the dashes of the reward's
/// frame crawl, and the character plays its show with a happy loop beside it. Two claims:
/// <list type="bullet">
/// <item>Claim: the window closes, an interstitial may show (not waited for), the coins are added and saved
/// at once, and the menu loads.</item>
/// <item>Claim double: a rewarded ad plays; with its reward twice the coins are added the same way, without
/// an interstitial. Without a reward the ad notice opens and both claims still act.</item>
/// </list>
/// A won level pays once: the first claim that pays closes the claims for good, so a claim pressed while
/// the double claim's ad runs pays the single reward and the ad's later answer pays nothing, and a press
/// after a claim only clicks. The double claim starts one ad per press and ignores presses while its ad
/// runs. The window has no close button: back presses are ignored. Everything runs on the main loop:
/// presses in the input phase, the ad's answer in the frame after the ad service had it.
/// </summary>
public sealed class UIWinWindow : UIWindow<UIWinWindowProperties>
{
    public const string Title = "Well done!";

    /// <summary>Seconds the reward takes to count up.</summary>
    public const float CountUpSeconds = 1.4f;

    /// <summary>The frame's dashes move a quarter of a dash period every 0.1 s.</summary>
    public const float CrawlStep = 0.25f;
    public const float CrawlStepSeconds = 0.1f;

    /// <summary>The character shown in the window.</summary>
    public SkeletonAnimation? anim;

    /// <summary>The animation played once when the window shows.</summary>
    public string animShow = WindowArt.WinShow;

    /// <summary>The looping animation that runs beside it.</summary>
    public string animIdle = WindowArt.WinIdle;

    /// <summary>The counted-up reward.</summary>
    public Label? txtCoin;

    /// <summary>The dashed frame of the reward, whose dashes crawl while the window shows.</summary>
    public DashedOutline? rect;

    public Button? btnClaim;

    public Button? btnClaimDouble;

    private Tween? _countUp;
    private float _coinTmp;
    private bool _claimable = true;
    private int _coinShown = int.MinValue;

    // The double claim's ad now running; only its own answer may pay, and only while it is still the one.
    private object? _doubleClaim;

    /// <summary>The window's template, listed in the game scene's screen settings.</summary>
    public static Prefab Template() => UIKit.ScreenTemplate(ScreenIds.UIWinWindow, root =>
    {
        var shell = UIKit.WindowShell(root, Title, new Vector2(900, 1240), UIColours.Green, closeButton: false);
        var content = shell.Content.GameObject;

        UIKit.Icon(content, SpriteNames.Star, new Vector2(130, 130), new Vector2(-230, 400));
        UIKit.Icon(content, SpriteNames.Star, new Vector2(170, 170), new Vector2(0, 440));
        UIKit.Icon(content, SpriteNames.Star, new Vector2(130, 130), new Vector2(230, 400));
        var character = WindowArt.Character(content, "Character", BlockType.C, 240f, new Vector2(0, 235));

        // The reward: a pale gold box with a coin and the counted number, framed by crawling dashes.
        var box = UIKit.Backing(content, "RewardBox", SpriteNames.Panel, new Vector4(1f, 0.93f, 0.70f, 1f), 48f, new Vector2(560, 210), new Vector2(0, -5));
        var frame = WindowArt.CrawlingOutline(content, new Vector2(610, 260), new Vector2(0, -5), cornerRadius: 62f, 10f, CrawlStep, CrawlStepSeconds);
        UIKit.Icon(box.GameObject, SpriteNames.Coin, new Vector2(140, 140), new Vector2(-165, 0));
        var coins = UIKit.StyledLabel(box.GameObject, "Coins", "+0", UITextStyle.Number, new Vector2(330, 170), new Vector2(70, 6));
        coins.FontSize = 130f;

        var twice = UIKit.ActionButton(content, "ClaimDoubleButton", "Claim x2", UIButtonColour.Green, new Vector2(640, 170), new Vector2(0, -245), SpriteNames.Play);
        var claim = UIKit.ActionButton(content, "ClaimButton", "Claim", UIButtonColour.Blue, new Vector2(400, 124), new Vector2(0, -420));

        root.AddComponent(new UIWinWindow
        {
            anim = character,
            txtCoin = coins,
            rect = frame,
            btnClaim = claim.Button,
            btnClaimDouble = twice.Button,
        });
    });

    /// <summary>Runs at each opening, before the window shows: the count starts again from 0 and the claims act.</summary>
    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        _coinTmp = 0f;
        _claimable = true;
        _doubleClaim = null;
        ShowCoins(0);
    }

    /// <summary>Shown (the frame's dashes crawl on by themselves): the reward counts up, the character jumps and bobs.</summary>
    protected override void OnEnable()
    {
        // The count-up runs on even if the window hides; a new showing starts a new one in its place.
        _countUp?.Kill();
        _countUp = Engine.Tweens.Value(_coinTmp, Properties.coin, CountUpSeconds, OnCount, this);

        WindowArt.UseStyle(anim, GameDataManager.Instance?.UserData.CurrentBlockStyle ?? UserData.DefaultBlockStyle);
        anim?.SetAnimation(0, animShow, false);
        anim?.SetAnimation(1, animIdle, true);
    }

    /// <summary>First frame (after the first opening): binds the two claims.</summary>
    protected override void Start()
    {
        btnClaim?.AddListener(OnButtonClaimClick);
        btnClaimDouble?.AddListener(OnButtonClaimDoubleClick);
    }

    private void OnCount(float value)
    {
        _coinTmp = value;
        ShowCoins((int)value);
    }

    // The label is rebuilt only when the whole number changes.
    private void ShowCoins(int coins)
    {
        if (coins == _coinShown || txtCoin is null)
        {
            return;
        }

        _coinShown = coins;
        txtCoin.Text = "+" + coins.ToString(CultureInfo.InvariantCulture);
    }

    private void OnButtonClaimClick()
    {
        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        if (_claimable)
        {
            ClaimCoin(Properties.coin, showInterstitial: true);
        }
    }

    private void OnButtonClaimDoubleClick()
    {
        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        if (!_claimable || _doubleClaim is not null)
        {
            return;
        }

        var ads = GoogleAdmobManager.Instance;
        if (ads is null)
        {
            Log.Warning("[WinWindow] No ad service; the reward cannot be doubled.");
            Engine.Events.Emit(EventName.OpenNotice, NameConstants.AdsShowErrorMessage);
            return;
        }

        var claim = new object();
        _doubleClaim = claim;
        ads.ShowRewardAd(reward => OnClaimDoubleReward(claim, reward));
    }

    /// <summary>The double claim's ad answered (main loop, one frame after the ad service had it).</summary>
    private void OnClaimDoubleReward(object claim, Reward? reward)
    {
        if (!ReferenceEquals(claim, _doubleClaim) || !IsAlive)
        {
            // A claim has paid meanwhile, or the window was opened afresh: this ad pays nothing.
            return;
        }

        _doubleClaim = null;
        if (reward is null)
        {
            Engine.Events.Emit(EventName.OpenNotice, NameConstants.AdsShowErrorMessage);
            return;
        }

        ClaimCoin(Properties.coin * 2, showInterstitial: false);
    }

    /// <summary>Pays <paramref name="coin"/> coins, saves, and leaves for the menu; the only place a claim pays, and only once.</summary>
    private void ClaimCoin(int coin, bool showInterstitial)
    {
        if (!_claimable)
        {
            return;
        }

        _claimable = false;
        _doubleClaim = null;
        Close();
        if (showInterstitial)
        {
            GoogleAdmobManager.Instance?.ShowInterstitialAd(null);
        }

        var data = GameDataManager.Instance;
        if (data is null)
        {
            Log.Error("[WinWindow] No player data; the reward of " + coin.ToString(CultureInfo.InvariantCulture) + " coins is lost.");
        }
        else
        {
            data.UserData.AddCoin(coin);
            data.SaveNow();
        }

        var loader = LoadingManager.Instance;
        if (loader is null)
        {
            Log.Error("[WinWindow] No scene loader; the player stays in the level.");
            return;
        }

        loader.LoadSceneAsync(NameConstants.MainMenuScene, null, false);
    }
}
