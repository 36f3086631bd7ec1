using System.Globalization;
using System.Numerics;
using Ads;
using Ads.GoogleAdmob;
using Quillora.Engine;
using Quillora.Engine.Ads;
using Quillora.Engine.Analytics;
using Quillora.Engine.Events;
using Quillora.Engine.Rendering;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;
using Quillora.Game.Tests.Board;
using Quillora.UI;

namespace Quillora.Game.Tests.EndWindows;

/// <summary>
/// Opens the end windows, the notice and the tutorial on the bus's requests, as the game screen's
/// controller does: "FinishGame" 2 opens the win window with 50 coins, any other result the lose window
/// (time up for 1); "OpenNotice" the notice; "OpenTutorial" shows the tutorial panel.
/// </summary>
internal sealed class ScreenOpener : Behaviour
{
    public UIFrame? frame;

    public static UISettings Settings() => new()
    {
        ScreenTemplates = [UITutorialPanel.Template(), UILoseWindow.Template(), UIWinWindow.Template(), UINoticeWindow.Template()],
    };

    protected override void Start()
    {
        var bus = Engine.Events;
        bus.Listen(EventName.FinishGame, this, () =>
        {
            var result = bus.GetInt(EventName.FinishGame);
            if (result == (int)GameResult.GameWin)
            {
                frame!.OpenWindow(ScreenIds.UIWinWindow, new UIWinWindowProperties { coin = 50 });
            }
            else
            {
                frame!.OpenWindow(ScreenIds.UILoseWindow, new UILoseWindowProperties { isTimeUp = result == (int)GameResult.GameOverTimeUp });
            }
        });
        bus.Listen(EventName.OpenNotice, this, () => frame!.OpenWindow(ScreenIds.UINoticeWindow, new UINoticeWindowProperties { message = bus.GetString(EventName.OpenNotice) }));
        bus.Listen(EventName.OpenTutorial, this, () => frame!.ShowPanel(ScreenIds.UITutorialPanel, new UITutorialPanelProperties { tutorialIndex = bus.GetInt(EventName.OpenTutorial) }));
    }

    /// <summary>A frame with the end windows, the notice and the tutorial, opened on the bus's requests, in the scene being played.</summary>
    public static UIFrame Install(GameEngine engine)
    {
        var frame = UIFrame.Create(engine, Settings());
        frame.GameObject.AddComponent<ScreenOpener>().frame = frame;
        return frame;
    }
}

/// <summary>
/// The game's managers with a fake ad client and recording analytics, and a bare game scene holding only
/// the screens of the end of a level (opened on the bus's requests) and a board camera. Loading the menu
/// is counted, not built. The ad service is initialised and its rules show interstitials from level 1
/// with no capping, so each interstitial request shows the fake's loaded ad.
/// </summary>
internal sealed class EndWindowRig
{
    private static readonly string[] Recorded =
    [
        EventName.AddBonusTime, EventName.Revive, EventName.CheckWinGame, EventName.UseBooster, EventName.OpenNotice,
        EventName.CloseNotice, EventName.OpenTutorial,
    ];

    public EndWindowRig(int level = 1, int coins = 200, int hearts = UserData.MaxHeart)
    {
        Host = new HeadlessHost();
        var engine = Host.Engine;
        AdViewer.Install(engine, Ads, Analytics);
        var assets = new GameAssets(new GameContent(string.Empty));
        engine.SetSingletonSlot(typeof(GameAssets), assets);
        ManagerTemplates.Register(engine, assets);
        engine.Scenes.Register(NameConstants.MainMenuScene, _ => MenuLoads++);
        engine.Scenes.Register(NameConstants.InGameScene, _ => { });
        engine.Scenes.LoadScene(NameConstants.InGameScene);

        var cameraObject = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -50f);
        BoardCamera = cameraObject.AddComponent<Camera>();
        BoardCamera.Orthographic = true;
        Frame = ScreenOpener.Install(engine);

        Data = GameDataManager.Instance!.UserData;
        Data.CurrentLevel = level;
        Data.Coin = coins;
        Data.Heart = hearts;

        // The refill clock that goes with that many hearts, so the data manager's refill leaves them be.
        Data.HeartFullTime = Host.Clock.Now.AddSeconds((UserData.MaxHeart - hearts) * (double)UserData.HeartCountdown);
        _ = AudioClipManager.Instance;
        _ = FirebaseManager.Instance;
        Bus = new BusRecorder(engine, Recorded);
        AdViewer.StartAdService(Host);
        LoadingManager.Instance!.Active(false);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public FakeAdClient Ads { get; } = new();

    /// <summary>The player in front of the fake's ads.</summary>
    public AdViewer Player => new(Host, Ads);

    public RecordingAnalyticsClient Analytics { get; } = new();

    public UIFrame Frame { get; }

    public Camera BoardCamera { get; }

    public UserData Data { get; }

    public BusRecorder Bus { get; }

    public int MenuLoads { get; private set; }

    public EventBus Events => Host.Engine.Events;

    public UILoseWindow Lose => Frame.GetScreen<UILoseWindow>(ScreenIds.UILoseWindow)!;

    public UIWinWindow Win => Frame.GetScreen<UIWinWindow>(ScreenIds.UIWinWindow)!;

    public UINoticeWindow Notice => Frame.GetScreen<UINoticeWindow>(ScreenIds.UINoticeWindow)!;

    public UITutorialPanel Tutorial => Frame.GetScreen<UITutorialPanel>(ScreenIds.UITutorialPanel)!;

    public int Clicks => Host.Audio.Plays.Count(p => p.Clip == nameof(SoundName.ButtonClick));

    /// <summary>How many times a full-screen ad of that format was shown.</summary>
    public int Shows(AdFormat format) => Player.Shows(format);

    public void WatchToTheEnd() => Player.WatchToTheEnd();

    public void CloseEarly() => Player.CloseEarly();

    public FakeAd RewardedOnScreen => Player.RewardedOnScreen;

    /// <summary>The revive messages sent so far, in order, as "Key" or "Key=datum".</summary>
    public string Sent(params string[] keys) =>
        string.Join(",", Bus.Heard.Where(h => keys.Length == 0 || keys.Contains(h.Key)).Select(h => h.ToString()));

    /// <summary>The record as the preference store holds it now.</summary>
    public string Stored => Host.Preferences.GetString(NameConstants.UserData) ?? string.Empty;

    public void OpenLose(bool timeUp) => Open(Lose, () => Frame.OpenWindow(ScreenIds.UILoseWindow, new UILoseWindowProperties { isTimeUp = timeUp }));

    public void OpenWin(int coins = 50) => Open(Win, () => Frame.OpenWindow(ScreenIds.UIWinWindow, new UIWinWindowProperties { coin = coins }));

    /// <summary>The player taps the button where it is drawn.</summary>
    public void Press(Button button) => Host.Click(button);

    private void Open(UIWindowBase window, Func<bool> open)
    {
        Assert.True(open());
        Host.StepUntil(() => window.State == ScreenState.Open, 60, window.ScreenId + " open");
    }

    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The player in front of the fake ad client: watches the rewarded ad on screen to its end or closes it
/// early, and counts the shows. <see cref="Install"/> and <see cref="StartAdService"/> put the fake, with
/// recording analytics and a remote configuration that never answers with rules, under the game's ad service.
/// </summary>
internal readonly record struct AdViewer(HeadlessHost Host, FakeAdClient Ads)
{
    /// <summary>Frames from the ad client's report to the caller's callback: the main-loop hand-over, then the service's one-frame wait.</summary>
    private const int AnswerFrames = 3;

    public static void Install(GameEngine engine, FakeAdClient ads, RecordingAnalyticsClient analytics)
    {
        AdServices.Set(engine, ads);
        AnalyticsServices.Set(engine, analytics);
        RemoteConfigServices.Set(engine, new FakeRemoteConfigClient { Status = LastFetchStatus.Failure });
    }

    /// <summary>Creates the ad service, runs until it has loaded its ads, and sets rules that show every interstitial asked for.</summary>
    public static void StartAdService(HeadlessHost host)
    {
        var service = GoogleAdmobManager.Instance!;
        host.StepUntil(() => service.IsInitialized, 30, "ad service initialised");
        host.Step();
        service.AdsShowConfig = new AdsShowConfig { adsCappingTime = 0f, levelShowRate = 1 };
    }

    /// <summary>The rewarded ad on screen.</summary>
    public FakeAd RewardedOnScreen => Ads.Showing is { Format: AdFormat.Rewarded } ad ? ad : throw new InvalidOperationException("No rewarded ad is on screen.");

    /// <summary>How many times a full-screen ad of that format was shown.</summary>
    public int Shows(AdFormat format) => Ads.Ads.Where(a => a.Format == format).Sum(a => a.ShowCount);

    /// <summary>The ad on screen is watched to its end (reward, then close) and its answer has reached the caller.</summary>
    public void WatchToTheEnd()
    {
        var ad = RewardedOnScreen;
        ad.EarnReward();
        ad.Close();
        Host.Step(AnswerFrames);
    }

    /// <summary>The ad on screen is closed before its reward, and its empty answer has reached the caller (after the wait for a late reward).</summary>
    public void CloseEarly()
    {
        RewardedOnScreen.Close();
        Host.RunSeconds(RewardAdHandler.LateRewardSeconds);
        Host.Step(AnswerFrames);
    }
}
