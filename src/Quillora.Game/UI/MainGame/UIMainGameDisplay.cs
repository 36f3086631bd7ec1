using Quillora.Engine;
using Quillora.Engine.Ads;
using Quillora.Engine.UI;
using Quillora.MainGame;

namespace Quillora.UI;

/// <summary>
/// The game screen's display and its two buttons: the level number, the countdown, the coins and the
/// hearts (with the time to the next heart while there is none), the settings button and the button
/// that buys the bar's sixth slot with a rewarded ad. On its first frame it shows the level and the
/// level's full time and binds the buttons; every frame (update phase) it reads the player's record again
/// and rebuilds a text only when its number changed, from cached texts, so a steady frame makes no
/// garbage. The game panel passes the countdown on with <see cref="ShowSecondsLeft"/>.
///
/// - Settings: "OpenSetting", then "PauseGame" true (the settings window resumes the level when it closes).
/// - Sixth slot: one rewarded ad per press; presses are ignored while it runs, once the level has an
///   outcome and while the game is paused. A granted reward adds the slot for this level (and hides the
///   button); no reward tells the player with the ad notice and leaves the button to try again.
/// </summary>
public sealed class UIMainGameDisplay : Behaviour
{
    /// <summary>The analytics name of the extra slot.</summary>
    public const string UnlockSlotEventName = "Unlock_slot";

    public GameParams? gameParams;
    public Label? textLevel;
    public Label? textTime;
    public Label? textCoinNormal;
    public Label? textCoinCd;
    public Label? textHeartNormal;
    public Label? textHeartCdTime;

    /// <summary>Shown while the player has no heart.</summary>
    public GameObject? heartOnCd;

    /// <summary>Shown while the player has at least one heart.</summary>
    public GameObject? heartNormal;

    public Button? btnSetting;

    /// <summary>Buys the sixth slot with a rewarded ad.</summary>
    public Button? btnUnlockSlot;

    /// <summary>The bar that gets the sixth slot (set by the panel's template).</summary>
    public UIMainGamePanel? bar;

    /// <summary>How the level stands (set by the panel's template): no slot is sold once it is over or while paused.</summary>
    public LevelOutcome? outcome;

    private const int NotShown = int.MinValue;

    private readonly NumberTexts _texts = new();
    private int _shownSeconds = NotShown;
    private int _shownCoin = NotShown;
    private int _shownHeart = NotShown;
    private int _shownHeartCd = NotShown;
    private readonly RewardedAdRequest _unlockAd = new("the extra slot");

    /// <summary>True from a press of the sixth-slot button until the ad service answers.</summary>
    public bool IsUnlockAdRunning => _unlockAd.IsWaiting;

    protected override void Start()
    {
        btnSetting?.AddListener(OnSetting);
        btnUnlockSlot?.AddListener(OnUnlockSlot);
        var level = gameParams?.Level ?? GameDataManager.Instance?.UserData.CurrentLevel ?? 0;
        SetText(textLevel, "Level " + _texts.Number(level));
        ShowSecondsLeft(gameParams?.Duration ?? 0);
        UpdateResourceUI();
    }

    /// <summary>Click of the settings button: asks for the settings window, then pauses the level.</summary>
    public void OnSetting()
    {
        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        Engine.Events.Emit(EventName.OpenSetting);
        Engine.Events.Emit(EventName.PauseGame, true);
    }

    /// <summary>Click of the sixth-slot button: one rewarded ad, answered one frame after the ad service has its answer.</summary>
    public void OnUnlockSlot()
    {
        if (_unlockAd.IsWaiting || outcome is { HasOutcome: true } or { IsPaused: true } || bar is { HasExtraSlot: true })
        {
            return;
        }

        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        if (btnUnlockSlot is not null)
        {
            btnUnlockSlot.Interactable = false;
        }

        _unlockAd.TryShow(OnUnlockSlotReward);
    }

    /// <summary>The ad's answer (main loop; at once, as none, without an ad service): the reward adds the slot, none tells the player.</summary>
    private void OnUnlockSlotReward(Reward? reward)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (reward is null)
        {
            if (btnUnlockSlot is not null)
            {
                btnUnlockSlot.Interactable = true;
            }

            Engine.Events.Emit(EventName.OpenNotice, NameConstants.AdsShowErrorMessage);
            return;
        }

        // The ad was watched: the slot is granted even when the level ended meanwhile.
        if (bar is null || !bar.AddExtraSlot())
        {
            return;
        }

        btnUnlockSlot?.GameObject.SetActive(false);
        FirebaseManager.Instance?.LogEventUseBooster(GameDataManager.Instance?.UserData.CurrentLevel ?? 0, UnlockSlotEventName);
    }

    protected override void Update() => UpdateResourceUI();

    /// <summary>Shows the whole seconds left (cut toward zero); a countdown that ran past zero reads 00:00.</summary>
    public void ShowSecondsLeft(float secondsLeft)
    {
        var seconds = Math.Max(0, (int)secondsLeft);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            SetText(textTime, _texts.Clock(seconds));
        }
    }

    /// <summary>Coins, hearts and, with no heart, the time to the next one, from the player's record.</summary>
    public void UpdateResourceUI()
    {
        var data = GameDataManager.Instance?.UserData;
        if (data is null)
        {
            return;
        }

        var hearts = data.Heart;
        SetShown(heartOnCd, hearts == 0);
        SetShown(heartNormal, hearts != 0);
        if (data.Coin != _shownCoin)
        {
            _shownCoin = data.Coin;
            var coins = _texts.Number(data.Coin);
            SetText(textCoinNormal, coins);
            SetText(textCoinCd, coins);
        }

        if (hearts != _shownHeart)
        {
            _shownHeart = hearts;
            SetText(textHeartNormal, _texts.Number(hearts));
        }

        var cd = hearts == 0 ? data.GetHeartCdTime() : -1;
        if (cd != _shownHeartCd)
        {
            _shownHeartCd = cd;
            SetText(textHeartCdTime, hearts == 0 ? _texts.Clock(cd) : string.Empty);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go is not null && go.ActiveSelf != shown)
        {
            go.SetActive(shown);
        }
    }
}
