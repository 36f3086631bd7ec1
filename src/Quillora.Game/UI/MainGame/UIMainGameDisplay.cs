using Quillora.Engine;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// The game screen's display: the level number, the countdown, the coins and the hearts (with the time
/// to the next heart while there is none). On its first frame it shows the level and the level's full
/// time; every frame (update phase) it reads the player's record again and rebuilds a text only when
/// its number changed, from cached texts, so a steady frame makes no garbage. The game panel passes the
/// countdown on with <see cref="ShowSecondsLeft"/>.
/// </summary>
public sealed class UIMainGameDisplay : Behaviour
{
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

    private const int NotShown = int.MinValue;

    private readonly NumberTexts _texts = new();
    private int _shownSeconds = NotShown;
    private int _shownCoin = NotShown;
    private int _shownHeart = NotShown;
    private int _shownHeartCd = NotShown;

    protected override void Start()
    {
        var level = gameParams?.Level ?? GameDataManager.Instance?.UserData.CurrentLevel ?? 0;
        SetText(textLevel, "Level " + _texts.Number(level));
        ShowSecondsLeft(gameParams?.Duration ?? 0);
        UpdateResourceUI();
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
