using System.Numerics;
using Ads;
using Quillora.Engine;
using Quillora.Engine.Ads;
using Quillora.Engine.Analytics;
using Quillora.Engine.Physics;
using Quillora.Engine.Rendering;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;
using Quillora.Game.Tests.Board;
using Quillora.MainGame;
using Quillora.UI;

namespace Quillora.Game.Tests.GameScreen;

/// <summary>
/// The whole game scene on one level line with a fake ad client and recording analytics, run until the
/// countdown has started and the ad service has its ads loaded. Every tutorial is done, so none opens.
/// The default level is three blocks in a row, each free to fly up: A, A, B.
/// </summary>
internal sealed class ScreenRig
{
    public const string ThreeBlocks = "3|1|1|2|90|A4|A4|B4";

    private static readonly string[] Keys =
    [
        EventName.OpenSetting, EventName.PauseGame, EventName.OpenBuyBooster, EventName.UseBooster, EventName.OpenNotice,
        EventName.UpdateBoosterUI, EventName.TrySelectBlock, EventName.EnableRotation, EventName.DisableRotation, EventName.GetBlock,
    ];

    public ScreenRig(string line = ThreeBlocks, int level = 1, Action<UserData>? setup = null, Action<FakeAdClient>? ads = null)
    {
        Host = new HeadlessHost();
        var engine = Host.Engine;
        Assets = GameBootstrap.Install(engine, new GameContent(line));
        ads?.Invoke(Ads);
        AdServices.Set(engine, Ads);
        AnalyticsServices.Set(engine, Analytics);
        Data = GameDataManager.Instance!.UserData;
        Data.CurrentLevel = level;
        for (var i = 0; i < 5; i++)
        {
            Data.CompleteTutorial(i);
        }

        setup?.Invoke(Data);
        _ = FirebaseManager.Instance;
        _ = GoogleAdmobManager.Instance;
        Assets.GameParams.SetData(level, line);
        Bus = new BusRecorder(engine, Keys);
        engine.Scenes.LoadScene(NameConstants.InGameScene);
        Controller = engine.FindObjectOfType<UIMainGameController>()!;
        Game = engine.FindObjectOfType<GameController>()!;
        Host.StepUntil(() => Game.IsCountdownStarted && GoogleAdmobManager.Instance!.IsInitialized, 400, "countdown and ads started");

        // The loads' answers reach the ad handlers in the next frame.
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public GameAssets Assets { get; }

    public FakeAdClient Ads { get; } = new();

    public RecordingAnalyticsClient Analytics { get; } = new();

    public UserData Data { get; }

    public BusRecorder Bus { get; }

    public UIMainGameController Controller { get; }

    public GameController Game { get; }

    public LevelOutcome Outcome => Game.Outcome;

    public UIFrame Frame => Controller.Frame!;

    public UIMainGamePanel Panel => Frame.GetScreen<UIMainGamePanel>(ScreenIds.UIMainGamePanel)!;

    public UIMainGameDisplay Display => Panel.GetComponent<UIMainGameDisplay>()!;

    public UIBuyBoosterWindow BuyWindow => Frame.GetScreen<UIBuyBoosterWindow>(ScreenIds.UIBuyBoosterWindow)!;

    public Engine.Events.EventBus Events => Host.Engine.Events;

    public UIButtonBooster Booster(BoosterType type) =>
        Panel.GameObject.GetComponentsInChildren<UIButtonBooster>(includeInactive: true).Single(b => b.boosterType == type);

    public Button ButtonOf(UIButtonBooster booster) => booster.GetComponent<Button>()!;

    public int Count(BoosterType type) => Data.BoosterCount[(int)type];

    /// <summary>The ids of the open windows, bottom to top.</summary>
    public string OpenWindows() => string.Join(",", Frame.OpenWindows.Select(w => w.ScreenId));

    /// <summary>Opens a window the way the game does (through the bus) and runs until it takes input.</summary>
    public UIWindowBase OpenThroughBus(string key, object? datum = null)
    {
        Events.Emit(key, datum);
        var window = Frame.CurrentWindow ?? throw new InvalidOperationException("No window opened for " + key + ".");
        Host.StepUntil(() => window.State == ScreenState.Open, 120, key + " window open");
        return window;
    }

    /// <summary>The rewarded ad the fake client is showing.</summary>
    public FakeAd ShownRewardedAd() => Ads.Ads.Last(a => a.Format == AdFormat.Rewarded && a.ShowCount > 0);

    /// <summary>The level's blocks that are still on the board.</summary>
    public List<BlockController> ActiveBlocks =>
        Host.Engine.FindObjectsOfType<BlockController>().Where(b => b.GameObject.ActiveSelf).ToList();

    /// <summary>A screen point where a tap ray meets the block first (its centre or a point on a face that shows).</summary>
    public Vector2 ScreenPointOf(BlockController block)
    {
        var camera = Camera.Main!;
        Vector3[] probes = [Vector3.Zero, 0.4f * Vector3.UnitY, -0.4f * Vector3.UnitY, 0.4f * Vector3.UnitX, -0.4f * Vector3.UnitX];
        foreach (var probe in probes)
        {
            var s = camera.WorldToScreenPoint(block.Transform.Position + Vector3.Transform(probe, block.Transform.Rotation));
            var point = new Vector2(s.X, s.Y);
            if (Host.Engine.Physics.Raycast(camera.ScreenPointToRay(point), out var hit, float.PositiveInfinity, 1 << BlockController.BlockLayerIndex)
                && hit.GameObject == block.GameObject)
            {
                return point;
            }
        }

        throw new InvalidOperationException("Block " + block.Name + " shows nowhere on the screen.");
    }

    /// <summary>The analytics events, as "name(Param=value,...)".</summary>
    public List<string> AnalyticsEvents() => Analytics.EventTexts.ToList();
}
