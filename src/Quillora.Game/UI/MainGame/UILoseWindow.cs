using System.Numerics;
using Ads;
using Quillora.Animation;
using Quillora.Engine;
using Quillora.Engine.Ads;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// The window of a lost level. It tells what a revive gives ("+30s" after time up, "Clear 3 blocks" after
/// a full bar) and offers two ways out:
/// <list type="bullet">
/// <item>Give up: an interstitial may show (the window does not wait for it), one heart is spent and saved,
/// and the menu loads.</item>
/// <item>Keep playing: the retry is logged, then a rewarded ad plays. With its reward the window closes and
/// revives the level: after time up it sends "AddBonusTime" 30, "Revive", "CheckWinGame"; after a full bar
/// "UseBooster" hammer (free: the stock is not touched) and "Revive", in that order and at once, so the game
/// hears the bonus before the revive and the revive before the win check. A revive that empties the board
/// wins the level. Without a reward the ad notice opens and both buttons act again.</item>
/// </list>
/// Each opening makes both buttons act again; a give-up press, a running ad and a revive stop them, so a
/// press acts once and nothing acts while its ad or scene load runs. While shown, the disc's dashes crawl
/// and the character plays the loss animation of the cause. The window has no close button: back presses
/// are ignored. Everything runs on the main loop: presses in the input phase, the ad's answer in the
/// frame after the ad service had it.
/// </summary>
public sealed class UILoseWindow : UIWindow<UILoseWindowProperties>
{
    public const string TimeUpText = "+30s";
    public const string NoMoveText = "Clear 3 blocks";
    public const string TimeUpTitle = "Out of time!";
    public const string NoMoveTitle = "No more room!";

    /// <summary>Seconds a time-up revive adds.</summary>
    public const float BonusSeconds = 30f;

    /// <summary>The disc's dashes move a quarter of a dash period every 0.2 s.</summary>
    public const float CrawlStep = 0.25f;
    public const float CrawlStepSeconds = 0.2f;

    /// <summary>The character shown in the window.</summary>
    public SkeletonAnimation? anim;

    /// <summary>The animation played after a time-up loss.</summary>
    public string animTimeUp = WindowArt.TimeUp;

    /// <summary>The animation played after a full-bar loss.</summary>
    public string animNoMove = WindowArt.NoMove;

    /// <summary>The dashed disc around the character, whose dashes crawl while the window shows.</summary>
    public DashedOutline? outline;

    /// <summary>What a revive gives.</summary>
    public Label? textDesc;

    public Button? btnGiveUp;

    public Button? btnKeepPlaying;

    /// <summary>The title on the ribbon, worded after the cause.</summary>
    public Label? textTitle;

    /// <summary>The icon beside what a revive gives: the clock or the hammer.</summary>
    public Image? iconRevive;

    private bool _clickable = true;

    /// <summary>The window's template, listed in the game scene's screen settings.</summary>
    public static Prefab Template() => UIKit.ScreenTemplate(ScreenIds.UILoseWindow, root =>
    {
        var shell = UIKit.WindowShell(root, TimeUpTitle, new Vector2(900, 1240), UIColours.Red, closeButton: false);
        var content = shell.Content.GameObject;

        // The character on a sky-blue disc ringed by crawling dashes.
        UIKit.Backing(content, "Disc", null, new Vector4(0.80f, 0.91f, 1f, 1f), 190f, new Vector2(380, 380), new Vector2(0, 290));
        var disc = WindowArt.CrawlingOutline(content, new Vector2(440, 440), new Vector2(0, 290), cornerRadius: null, 12f, CrawlStep, CrawlStepSeconds);
        var character = WindowArt.Character(content, "Character", BlockType.B, 250f, new Vector2(0, 290));

        // What a revive gives, on an orange pill.
        var offer = UIKit.Backing(content, "Offer", SpriteNames.Pill, UIColours.Orange, 65f, new Vector2(640, 130), new Vector2(0, 10));
        var icon = UIKit.Icon(offer.GameObject, SpriteNames.Clock, new Vector2(104, 104), new Vector2(-250, 2));
        var desc = UIKit.StyledLabel(offer.GameObject, "Desc", TimeUpText, UITextStyle.Number, new Vector2(500, 110), new Vector2(45, 4));
        desc.FontSize = 76f;

        UIKit.StyledLabel(content, "Hint", "Watch a short video\nand keep playing!", UITextStyle.Body, new Vector2(760, 130), new Vector2(0, -125))
            .Color = UIColours.InkSoft;
        var keep = UIKit.ActionButton(content, "KeepPlayingButton", "Keep playing", UIButtonColour.Green, new Vector2(640, 170), new Vector2(0, -290), SpriteNames.Play);
        var giveUp = UIKit.ActionButton(content, "GiveUpButton", "Give up", UIButtonColour.Red, new Vector2(400, 120), new Vector2(0, -450));

        root.AddComponent(new UILoseWindow
        {
            anim = character,
            outline = disc,
            textDesc = desc,
            btnGiveUp = giveUp.Button,
            btnKeepPlaying = keep.Button,
            textTitle = shell.Title,
            iconRevive = icon,
        });
    });

    /// <summary>Runs at each opening, before the window shows: both buttons act again and the texts follow the cause.</summary>
    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        _clickable = true;
        var timeUp = Properties.isTimeUp;
        if (textDesc is not null)
        {
            textDesc.Text = timeUp ? TimeUpText : NoMoveText;
        }

        if (textTitle is not null)
        {
            textTitle.Text = timeUp ? TimeUpTitle : NoMoveTitle;
        }

        if (iconRevive is not null)
        {
            iconRevive.Sprite = timeUp ? SpriteNames.Clock : SpriteNames.Hammer;
        }
    }

    /// <summary>Shown (the disc's dashes crawl on by themselves): the character plays the loss of the cause once, in the player's block skin.</summary>
    protected override void OnEnable()
    {
        WindowArt.UseStyle(anim, GameDataManager.Instance?.UserData.CurrentBlockStyle ?? UserData.DefaultBlockStyle);
        anim?.SetAnimation(0, Properties.isTimeUp ? animTimeUp : animNoMove, false);
    }

    /// <summary>First frame (after the first opening): binds the two buttons.</summary>
    protected override void Start()
    {
        btnGiveUp?.AddListener(OnButtonGiveUpClick);
        btnKeepPlaying?.AddListener(OnButtonKeepPlayingClick);
    }

    /// <summary>Give up: spends a heart, saves, and goes back to the menu; once per opening.</summary>
    private void OnButtonGiveUpClick()
    {
        if (!_clickable)
        {
            return;
        }

        var loader = LoadingManager.Instance;
        if (loader is null)
        {
            Log.Error("[LoseWindow] No scene loader; the player stays in the level.");
            return;
        }

        _clickable = false;
        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        GoogleAdmobManager.Instance?.ShowInterstitialAd(null);
        var data = GameDataManager.Instance;
        data?.UserData.UseHeart();
        data?.SaveNow();
        loader.LoadSceneAsync(NameConstants.MainMenuScene, null, false);
    }

    /// <summary>Keep playing: logs the retry and plays a rewarded ad; the buttons rest until it answers.</summary>
    private void OnButtonKeepPlayingClick()
    {
        if (!_clickable)
        {
            return;
        }

        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        FirebaseManager.Instance?.LogLevelRetry(GameDataManager.Instance?.UserData.CurrentLevel ?? 0);
        _clickable = false;
        var ads = GoogleAdmobManager.Instance;
        if (ads is null)
        {
            Log.Warning("[LoseWindow] No ad service; the level cannot be revived.");
            OnKeepPlayingReward(null);
            return;
        }

        ads.ShowRewardAd(OnKeepPlayingReward);
    }

    /// <summary>The rewarded ad's answer (main loop, one frame after the ad service had it).</summary>
    private void OnKeepPlayingReward(Reward? reward)
    {
        if (!IsAlive)
        {
            return;
        }

        var bus = Engine.Events;
        if (reward is null)
        {
            bus.Emit(EventName.OpenNotice, NameConstants.AdsShowErrorMessage);
            _clickable = true;
            return;
        }

        Close();
        if (Properties.isTimeUp)
        {
            bus.Emit(EventName.AddBonusTime, BonusSeconds);
            bus.Emit(EventName.Revive);
            bus.Emit(EventName.CheckWinGame);
        }
        else
        {
            bus.Emit(EventName.UseBooster, (int)BoosterType.Hammer);
            bus.Emit(EventName.Revive);
        }
    }
}
