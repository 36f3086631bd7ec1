using Quillora.Engine;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;
using Quillora.Game.Tests.Core;
using Quillora.UI;

namespace Quillora.Game.Tests.Menus;

/// <summary>
/// The whole game in a headless host, started as a player starts it (loading scene, then the menu) on a saved
/// record, with a level text of 30 copies of one small level. Steps until the menu is shown and the loading
/// screen has gone.
/// </summary>
internal sealed class MenuRig
{
    /// <summary>A small level that builds: one column of three A blocks facing up.</summary>
    public const string LevelLine = "1|3|1|1|60|A4|A4|A4";

    public MenuRig(UserData? record = null, Action<HeadlessHost>? arrange = null, SavedPreferences? store = null, string? levelText = null)
    {
        Host = store?.NewHost() ?? new HeadlessHost(start: CoreTestSupport.Start);
        record ??= NewRecord();
        if (!Host.Preferences.HasKey(NameConstants.UserData))
        {
            Host.Preferences.SetString(NameConstants.UserData, record.ToJson());
        }

        GameBootstrap.Install(Host.Engine, new GameContent(levelText ?? string.Join("\n", Enumerable.Repeat(LevelLine, 30)) + "\n"));
        arrange?.Invoke(Host);
        Host.Engine.Scenes.LoadScene(GameBootstrap.FirstScene);
        WaitForMenu();
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public UserData Data => GameDataManager.Instance!.UserData;

    public UIMainMenuController Controller => Engine.FindObjectOfType<UIMainMenuController>()!;

    public UIFrame Frame => Controller.Frame!;

    public UIMainMenuPanel Panel => Frame.GetScreen<UIMainMenuPanel>(ScreenIds.UIMainMenuPanel)!;

    public string Scene => Engine.Scenes.ActiveScene.Name;

    public int Clicks => Host.Audio.Plays.Count(p => p.Clip == nameof(SoundName.ButtonClick));

    public static UserData NewRecord(int hearts = UserData.MaxHeart, int coins = UserData.DefaultCoin, int level = 1)
    {
        var record = new UserData(new ManualDateClock(CoreTestSupport.Start)) { Heart = hearts, Coin = coins, CurrentLevel = level };
        record.HeartFullTime = CoreTestSupport.Start.AddSeconds((UserData.MaxHeart - hearts) * UserData.HeartCountdown);
        record.LastTimeGetFreeCoin = CoreTestSupport.Start.AddHours(-2);
        return record;
    }

    /// <summary>Steps until the menu scene is shown with no loading screen over it.</summary>
    public void WaitForMenu() =>
        Host.StepUntil(() => Scene == NameConstants.MainMenuScene && !LoadingManager.Instance!.LoadingActive && Controller is not null, 200, "menu shown");

    public T Window<T>(string id) where T : UIScreen => Frame.GetScreen<T>(id)!;

    /// <summary>Steps until the window is open and takes input.</summary>
    public void WaitOpen(string id) => Host.StepUntil(() => Frame.GetScreen(id)?.State == ScreenState.Open, 60, id + " open");
}

/// <summary>One preference store kept across runs of the game, so a test can quit and start again on what was saved.</summary>
internal sealed class SavedPreferences
{
    public Quillora.Engine.Storage.MemoryPreferenceStore Store { get; } = new();

    public HeadlessHost NewHost() => new(start: CoreTestSupport.Start, preferences: Store);
}
