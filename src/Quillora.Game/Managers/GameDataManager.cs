using System.Text.Json;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;

namespace Quillora;

/// <summary>
/// Owns the one live player record for the whole run. Loads it from the preference store at creation,
/// saves it as JSON when the application loses focus or is paused, when the manager is disabled and
/// when the application quits, reloads it when the application comes back, and refills hearts about
/// once a second.
///
/// Leaving the application during a level costs one heart, which is given back on return: one trip
/// away (a focus loss and/or a pause, reported in either order) takes at most one heart, and on return
/// the live record gets back the hearts and refill clock it had before the trip, refilled for the time
/// that has passed, so the trip leaves no trace on the heart clock. The stored record keeps the spent
/// heart until the next save, so a game closed while away has paid for the level.
/// </summary>
public sealed class GameDataManager : PersistentSingleton<GameDataManager>
{
    /// <summary>Preference key under which a stored record that could not be read is kept.</summary>
    public const string CorruptRecordKey = NameConstants.UserData + ".corrupt";

    private bool _initialized;
    private float _time;

    // The trip away from the foreground that is under way, if any.
    private bool _away;
    private bool _tripTookHeart;
    private int _heartBeforeTrip;
    private DateTime _heartFullTimeBeforeTrip;

    public GameDataManager()
    {
        UserData = new UserData(GameEngine.RequireCurrent().DateClock);
    }

    /// <summary>True when the most recent load found no stored record.</summary>
    public bool FirstTimeLogIn { get; set; }

    /// <summary>The live record; a different object after every reload, so fetch it at each use.</summary>
    public UserData UserData { get; private set; }

    /// <summary>True once the record has been loaded at creation.</summary>
    public bool Initialized => _initialized;

    protected override void Init()
    {
        base.Init();
        UserData = LoadUserData();
        UserData.GetHeart();
        _initialized = true;
    }

    /// <summary>Spends one heart of the live record.</summary>
    public void UseHeart() => UserData.UseHeart();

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

    /// <summary>Focus lost or paused: during a level the trip's one heart is taken; the record is saved in every scene.</summary>
    private void GoAway()
    {
        if (!_away)
        {
            _away = true;
            _tripTookHeart = false;
            if (InGame)
            {
                _heartBeforeTrip = UserData.Heart;
                _heartFullTimeBeforeTrip = UserData.HeartFullTime;
                _tripTookHeart = UserData.UseHeart();
            }
        }

        SaveUserData();
    }

    /// <summary>
    /// Focus gained or resumed: the first report of the return reloads the record, gives back the heart the
    /// trip took (hearts and refill clock as before the trip) and refills. A further report of the same
    /// return finds no trip under way and changes nothing.
    /// </summary>
    private void Return()
    {
        if (!_away)
        {
            return;
        }

        _away = false;
        UserData = LoadUserData();
        if (_tripTookHeart)
        {
            UserData.Heart = _heartBeforeTrip;
            UserData.HeartFullTime = _heartFullTimeBeforeTrip;
            _tripTookHeart = false;
        }

        UserData.GetHeart();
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
        try
        {
            var record = UserData.FromJson(text, Engine.DateClock, out var repairs);
            if (repairs.Count > 0)
            {
                Log.Warning("[GameDataManager] The saved player record was repaired: " + string.Join("; ", repairs) + ".");
            }

            return record;
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException)
        {
            // Keep the damaged text for inspection; go on with the record already in use.
            prefs.SetString(CorruptRecordKey, text);
            prefs.Save();
            Log.Error("[GameDataManager] The saved player record could not be read (" + e.Message
                + "); it was kept under '" + CorruptRecordKey + "' and the game goes on with the record in use.");
            return UserData;
        }
    }

    private void SaveUserData()
    {
        // A manager that never loaded the record (a discarded second one) holds nothing worth saving.
        if (!_initialized)
        {
            return;
        }

        var json = UserData.ToJson();
        Log.Info("JSON SAVED\n" + json);
        Engine.Preferences.SetString(NameConstants.UserData, json);
        Engine.Preferences.Save();
    }
}
