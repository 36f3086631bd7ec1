using System.Text.Json;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;

namespace Quillora;

/// <summary>
/// Owns the one live player record for the whole run. Loads it from the preference store at creation,
/// refills hearts about once a second, and saves it as JSON: when a level ends (won or lost, and in the very
/// frame a win moves the level on), when the application loses focus or is paused, when the manager is
/// disabled, when the application quits, and whenever other code calls <see cref="SaveNow"/> after a purchase,
/// reward or spend outside a level. Every focus gain and every resume reloads the stored record and refills.
///
/// Leaving the application during a level costs one heart, which is given back on return: one trip away
/// (a focus loss and/or a pause, reported in either order) takes at most one heart, and on return the live
/// record gets back the hearts and refill clock it had before the trip, refilled for the time that has
/// passed, so the trip leaves no trace on the heart clock. The stored record keeps the spent heart until the
/// next save, so a game closed while away has paid for the level.
///
/// A save that cannot be written is logged once per distinct failure and told to the player once per run
/// ("OpenNotice"); play goes on with the record in memory. A stored record that is not a JSON object at all,
/// or whose text is damaged, is kept as its own dated copy beside the preferences.
/// </summary>
public sealed class GameDataManager : PersistentSingleton<GameDataManager>
{
    /// <summary>Label of the copies kept of a stored record that could not be read whole.</summary>
    public const string CorruptRecordLabel = NameConstants.UserData + ".corrupt";

    /// <summary>Start of the notice that tells the player a save failed (the reason follows).</summary>
    public const string SaveFailedNotice = "Your progress could not be saved: ";

    private readonly HashSet<string> _reportedSaveFailures = new(StringComparer.Ordinal);
    private bool _initialized;
    private float _time;
    private int _levelSaved;
    private bool _saveFailing;
    private bool _playerToldOfSaveFailure;

    // The trip away from the foreground that is under way, and the hearts the live record is owed for the
    // last trip that took one until the live record is next stored.
    private bool _away;
    private (int Heart, DateTime HeartFullTime)? _owedHeart;

    public GameDataManager()
    {
        UserData = new UserData(GameEngine.RequireCurrent().DateClock);
    }

    /// <summary>True when the most recent load found no stored record.</summary>
    public bool FirstTimeLogIn { get; set; }

    /// <summary>The live record; a different object after every reload, so fetch it at each use.</summary>
    public UserData UserData { get; private set; }

    /// <summary>True once the record has been loaded at creation (never for a discarded second manager).</summary>
    public bool Initialized => _initialized;

    /// <summary>
    /// Creation of the registered manager: loads the record and starts listening for the end of a level. A
    /// second manager, discarded because one is already registered, gets no set-up and so never loads or
    /// saves: it cannot store a stale record.
    /// </summary>
    protected override void Init()
    {
        base.Init();
        UserData = LoadUserData();
        UserData.GetHeart();
        _levelSaved = UserData.CurrentLevel;
        Engine.Events.Listen(EventName.FinishGame, this, OnLevelEnded);
        _initialized = true;
    }

    /// <summary>Spends one heart of the live record.</summary>
    public void UseHeart() => UserData.UseHeart();

    /// <summary>
    /// Saves the live record at once. Call it right after each purchase, reward or spend made outside a level
    /// (the shop, skins, buying lives, the win window's claim, the heart paid for leaving a lost level), so that a
    /// killed process cannot lose it; the end of a level and the moments of leaving the application are saved
    /// here already. Runs in the caller's frame phase (a button handler, during Update). Never throws: a write that
    /// fails is logged and told to the player once, and play goes on with the record in memory. Returns whether
    /// the record reached the disk.
    /// </summary>
    public bool SaveNow() => SaveUserData();

    /// <summary>Every frame: a refill tick whenever the one-second countdown has run below zero.</summary>
    protected override void Update()
    {
        if (_time < 0)
        {
            _time = 1;
            UserData.GetHeart();
        }

        _time -= Engine.Time.DeltaTime;
    }

    /// <summary>Every frame, after the updates: a level that moved on (a win) this frame is saved before the frame ends.</summary>
    protected override void LateUpdate()
    {
        if (_initialized && UserData.CurrentLevel != _levelSaved)
        {
            SaveUserData();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        Log.Info("Game focus changed: " + (hasFocus ? "True" : "False"));
        if (hasFocus)
        {
            Return();
        }
        else
        {
            GoAway();
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        Log.Info("Game pause status changed: " + (pauseStatus ? "True" : "False"));
        if (pauseStatus)
        {
            GoAway();
        }
        else
        {
            Return();
        }
    }

    protected override void OnDisable() => SaveUserData();

    protected override void OnApplicationQuit()
    {
        SaveUserData();
        base.OnApplicationQuit();
    }

    private bool InGame => Engine.Scenes.ActiveScene.Name == NameConstants.InGameScene;

    /// <summary>"FinishGame": a level ended, won or lost; its outcome is stored at once.</summary>
    private void OnLevelEnded() => SaveUserData();

    /// <summary>Focus lost or paused: during a level the trip's one heart is taken; the record is saved in every scene.</summary>
    private void GoAway()
    {
        if (!_away)
        {
            _away = true;
            var before = (UserData.Heart, UserData.HeartFullTime);

            // The save below stores the live record, which already holds any heart owed for an earlier trip.
            _owedHeart = null;
            var tookHeart = InGame && UserData.UseHeart();
            SaveUserData();
            if (tookHeart)
            {
                _owedHeart = before;
            }

            return;
        }

        SaveUserData();
    }

    /// <summary>
    /// Focus gained or resumed, whether or not a loss came before: the stored record is reloaded and refilled.
    /// While the stored record still holds the heart a trip took, the reloaded record gets back the hearts and
    /// refill clock it had before that trip, so a second report of the same return (or a later one before the
    /// next save) gives back that one heart and no more.
    /// </summary>
    private void Return()
    {
        _away = false;
        if (!_initialized)
        {
            return;
        }

        UserData = LoadUserData();
        if (_owedHeart is { } owed)
        {
            UserData.Heart = owed.Heart;
            UserData.HeartFullTime = owed.HeartFullTime;
        }

        UserData.GetHeart();
        _levelSaved = UserData.CurrentLevel;
    }

    private UserData LoadUserData()
    {
        var prefs = Engine.Preferences;
        var text = prefs.GetString(NameConstants.UserData, string.Empty);
        if (string.IsNullOrEmpty(text))
        {
            FirstTimeLogIn = true;
            return new UserData(Engine.DateClock);
        }

        FirstTimeLogIn = false;
        RecordRead read;
        try
        {
            read = UserData.Read(text, Engine.DateClock, InstalledSkins());
        }
        catch (JsonException e)
        {
            // Nothing of it can be read: keep the text as its own copy and go on with the record in use.
            var kept = prefs.KeepAside(CorruptRecordLabel, text);
            Log.Error("[GameDataManager] The saved player record could not be read (" + e.Message + "); "
                + (kept is not null ? "a copy was kept as '" + kept + "'" : "no copy of it could be kept")
                + " and the game goes on with the record in use.");
            return UserData;
        }

        if (read.TextDamaged)
        {
            var kept = prefs.KeepAside(CorruptRecordLabel, text);
            if (kept is not null)
            {
                Log.Warning("[GameDataManager] A copy of the damaged saved player record was kept as '" + kept + "'.");
            }
        }

        if (read.Repairs.Count > 0)
        {
            Log.Warning("[GameDataManager] The saved player record was repaired: " + string.Join("; ", read.Repairs) + ".");
        }

        return read.Record;
    }

    /// <summary>The skins of the installed game, or of the game's own templates when none is installed.</summary>
    private SkinCounts InstalledSkins() =>
        Engine.GetSingletonSlot(typeof(GameAssets)) is GameAssets assets
            ? new SkinCounts(assets.BlockPrefabs.Styles.Count, assets.BlockPrefabs.Trails.Count)
            : SkinCounts.Game;

    /// <summary>Stores the live record; see <see cref="SaveNow"/> for what happens when it cannot be written.</summary>
    private bool SaveUserData()
    {
        // A manager that never loaded the record (a discarded second one) holds nothing worth saving.
        if (!_initialized)
        {
            return false;
        }

        var json = UserData.ToJson();
        Log.Info("JSON SAVED\n" + json);
        var prefs = Engine.Preferences;
        prefs.SetString(NameConstants.UserData, json);
        _levelSaved = UserData.CurrentLevel;
        if (!_away)
        {
            // The store now holds the hearts given back for the last trip.
            _owedHeart = null;
        }

        try
        {
            prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            ReportSaveFailure(e.Message);
            return false;
        }

        if (_saveFailing)
        {
            _saveFailing = false;
            Log.Info("[GameDataManager] The player record is saved again.");
        }

        return true;
    }

    private void ReportSaveFailure(string reason)
    {
        _saveFailing = true;
        if (_reportedSaveFailures.Add(reason))
        {
            Log.Error("[GameDataManager] The player record could not be saved: " + reason + " Play goes on with the record in memory.");
        }

        if (!_playerToldOfSaveFailure)
        {
            _playerToldOfSaveFailure = true;
            Engine.Events.Emit(EventName.OpenNotice, SaveFailedNotice + reason);
        }
    }
}
