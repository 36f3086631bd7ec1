using System.Globalization;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.UI;
using Quillora.MainGame;

namespace Quillora.UI;

/// <summary>
/// One booster button of the game screen (hammer, extra time or undo). It shows how many of its booster
/// the player owns and stays locked below <see cref="levelUnlocked"/>, decided once on its first frame
/// from the level being played. A press plays the click; on an unlocked button it then uses one booster
/// ("UseBooster": the count is lowered before the board acts) or, with none left, asks for the
/// buy-booster window ("OpenBuyBooster"). A press does nothing more once the level has an outcome, while
/// the game is paused, or while the board cannot take the booster (the undo waits for moving blocks).
/// The count is shown again when the button is shown, on "UpdateBoosterUI" and after every press.
/// </summary>
public sealed class UIButtonBooster : Behaviour
{
    public BoosterType boosterType;

    /// <summary>The number of boosters owned.</summary>
    public Label? textQuantity;

    /// <summary>First level at which the button acts.</summary>
    public int levelUnlocked;

    /// <summary>Shown while the button is unlocked.</summary>
    public GameObject? mainContent;

    /// <summary>The lock, shown while the button is locked.</summary>
    public GameObject? locked;

    /// <summary>The board's booster rules (set by the panel's template); none lets every press through.</summary>
    public BoosterController? boosters;

    /// <summary>The level being played (set by the panel's template).</summary>
    public GameParams? gameParams;

    private Button? _button;
    private bool _isLocked;
    private bool _started;

    public bool IsLocked => _isLocked;

    /// <summary>First frame: decides the lock, shows the content or the lock, listens for count changes, binds the click.</summary>
    protected override void Start()
    {
        _isLocked = PlayedLevel() < levelUnlocked;
        mainContent?.SetActive(!_isLocked);
        locked?.SetActive(_isLocked);
        _button = GetComponent<Button>();
        Engine.Events.Listen(EventName.UpdateBoosterUI, this, UpdateQuantity);
        if (_button is null)
        {
            Log.Error("[UIButtonBooster] The booster button '" + GameObject.Name + "' has no button to press.");
        }
        else
        {
            _button.AddListener(OnButtonClick);
        }

        _started = true;
        UpdateQuantity();
    }

    protected override void OnEnable()
    {
        if (_started)
        {
            UpdateQuantity();
        }
    }

    /// <summary>Shows the player's count of this booster.</summary>
    public void UpdateQuantity()
    {
        var data = GameDataManager.Instance?.UserData;
        if (textQuantity is null || data is null || (int)boosterType < 0 || (int)boosterType >= data.BoosterCount.Count)
        {
            return;
        }

        textQuantity.Text = data.BoosterCount[(int)boosterType].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Click: use one booster, or ask for the buy-booster window when none is left.</summary>
    public void OnButtonClick()
    {
        AudioClipManager.Instance?.PlaySound(SoundName.ButtonClick);
        if (_isLocked)
        {
            return;
        }

        if (boosters is not null && !boosters.CanUse(boosterType))
        {
            Log.Info("[UIButtonBooster] " + boosterType + " not used: the level is not being played, or the board is busy.");
            return;
        }

        var data = GameDataManager.Instance?.UserData;
        if (data is null)
        {
            return;
        }

        if (data.UseBooster(boosterType))
        {
            FirebaseManager.Instance?.LogEventUseBooster(data.CurrentLevel, boosterType);
            Engine.Events.Emit(EventName.UseBooster, (int)boosterType);
        }
        else
        {
            Engine.Events.Emit(EventName.OpenBuyBooster, (int)boosterType);
        }

        UpdateQuantity();
    }

    private int PlayedLevel()
    {
        // The level on show; the player's level when the parameters carry none.
        if (gameParams is { Level: > 0 })
        {
            return gameParams.Level;
        }

        return GameDataManager.Instance?.UserData.CurrentLevel ?? 0;
    }
}
