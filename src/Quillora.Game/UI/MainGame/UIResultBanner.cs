using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.UI;

namespace Quillora.UI;

/// <summary>
/// A simple end-of-level banner: on "FinishGame" it shows how the level ended and a button back to the
/// menu. The first end of a level is the one shown. Going back after a loss gives the level up, which
/// costs a heart, as giving up does in the lose window.
/// </summary>
public sealed class UIResultBanner : Behaviour
{
    public const string WinText = "Level complete!";
    public const string TimeUpText = "Out of time";
    public const string FullBarText = "No more room";

    /// <summary>The overlay shown with the result (hidden until the level ends).</summary>
    public GameObject? overlay;
    public Label? textResult;
    public Button? btnMenu;

    private bool _loading;
    private int _result = -1;

    public bool IsShown => overlay is not null && overlay.ActiveSelf;

    protected override void Start()
    {
        Engine.Events.Listen(EventName.FinishGame, this, OnFinishGame);
        btnMenu?.AddListener(OnMenu);
    }

    public static string TextFor(int result) => result switch
    {
        (int)GameResult.GameWin => WinText,
        (int)GameResult.GameOverTimeUp => TimeUpText,
        (int)GameResult.GameOverNoMove => FullBarText,
        _ => FullBarText,
    };

    private void OnFinishGame()
    {
        if (IsShown)
        {
            return;
        }

        var result = Engine.Events.GetInt(EventName.FinishGame);
        _result = result;
        if (textResult is not null)
        {
            textResult.Text = TextFor(result);
        }

        overlay?.SetActive(true);
    }

    private void OnMenu()
    {
        // One scene load per press: further presses are ignored while it runs.
        if (_loading)
        {
            return;
        }

        _loading = true;
        if (btnMenu is not null)
        {
            btnMenu.Interactable = false;
        }

        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        var loader = LoadingManager.Instance;
        if (loader is null)
        {
            Log.Error("[GameScreen] No scene loader; staying in the level.");
            _loading = false;
            if (btnMenu is not null)
            {
                btnMenu.Interactable = true;
            }

            return;
        }

        if (_result != (int)GameResult.GameWin)
        {
            var data = GameDataManager.Instance;
            data?.UserData.UseHeart();
            data?.SaveNow();
        }

        loader.LoadSceneAsync(NameConstants.MainMenuScene, null, false);
    }
}
