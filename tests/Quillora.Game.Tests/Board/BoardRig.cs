using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Events;
using Quillora.Engine.Physics;
using Quillora.Engine.Rendering;
using Quillora.Engine.Testing;
using Quillora.MainGame;

namespace Quillora.Game.Tests.Board;

/// <summary>One event as a listener saw it: unscaled time, key and the datum in the slot at that moment.</summary>
internal sealed record Heard(double Time, string Key, object? Datum)
{
    public override string ToString() => Datum switch
    {
        null => Key,
        Move m => Key + "=" + (m.onStack ? "exit " : "slide ") + m.blockTarget?.Name,
        RemoveBlockFromLevelData d => Key + "=" + d.type.ToString(CultureInfo.InvariantCulture) + "/" + d.count.ToString(CultureInfo.InvariantCulture),
        _ => Key + "=" + Convert.ToString(Datum, CultureInfo.InvariantCulture),
    };
}

/// <summary>Records what is sent under a set of keys.</summary>
internal sealed class BusRecorder
{
    private readonly object _owner = new();
    private readonly GameEngine _engine;

    public BusRecorder(GameEngine engine, params string[] keys)
    {
        _engine = engine;
        foreach (var key in keys)
        {
            engine.Events.Listen(key, _owner, () => Heard.Add(new Heard(engine.Time.UnscaledTimeAsDouble, key, engine.Events.Get(key))));
        }
    }

    public List<Heard> Heard { get; } = [];

    public IEnumerable<Heard> Of(string key) => Heard.Where(h => h.Key == key);

    public int Count(string key) => Heard.Count(h => h.Key == key);

    public double Now => _engine.Time.UnscaledTimeAsDouble;
}

/// <summary>
/// Blocks made from the game's templates under a bare level holder, with no game controller, bar or
/// input: what a block does on its own when it is asked to move.
/// </summary>
internal sealed class BoardRig
{
    public const float Frame = HeadlessHost.DefaultStep;

    public BoardRig(Vector3? holderEulerDegrees = null)
    {
        Host = new HeadlessHost();
        GameBootstrap.Install(Host.Engine, new GameContent(string.Empty));
        Host.Engine.Scenes.Register("Board", _ => { });
        Host.Engine.Scenes.LoadScene("Board");
        Holder = new GameObject(Host.Engine, "LevelHolder").Transform;
        Holder.LocalEulerAngles = holderEulerDegrees ?? Vector3.Zero;
        Bus = new BusRecorder(Host.Engine, EventName.AddBlockMove, EventName.GetBlock);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Transform Holder { get; }

    public BusRecorder Bus { get; }

    public double Now => Host.Engine.Time.UnscaledTimeAsDouble;

    /// <summary>A block of the game's templates at a holder position, turned to its facing and set up as the game controller does.</summary>
    public BlockController Add(string name, Vector3 local, BlockDirection facing, BlockType kind = BlockType.A, ArrivalLedger? arrivals = null)
    {
        var go = Host.Engine.Instantiate(BlockTemplates.Block(kind, 3), Holder);
        go.Name = name;
        var trail = Host.Engine.Instantiate(BlockTemplates.Trail(0), go.Transform);
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        go.Transform.LocalPosition = local;
        go.Transform.LocalEulerAngles = Utilities.GetRotationByDirection(facing);
        var block = go.GetComponent<BlockController>()!;
        block.Init(new BlockData { type = kind, direction = facing }, trail, arrivals);
        return block;
    }

    /// <summary>Sends a select request; the returned list gets the time of the callback.</summary>
    public List<double> Select(BlockController block)
    {
        var calls = new List<double>();
        block.OnSelect(() => calls.Add(Now));
        return calls;
    }

    /// <summary>Collision sounds played at or after <paramref name="since"/>, as times relative to it.</summary>
    public List<double> CollisionSoundsSince(double since) =>
        Host.Audio.Plays.Where(p => p.Clip == nameof(SoundName.Collision) && p.AtSeconds >= since - 1e-9).Select(p => p.AtSeconds - since).ToList();
}

/// <summary>The whole game scene ("InGame") on one level line, with the bar and the game screen.</summary>
internal sealed class GameRig
{
    public static readonly string[] Keys =
    [
        EventName.UpdateGameDurationUI, EventName.FinishGame, EventName.PauseGame, EventName.OpenTutorial, EventName.GetBlock,
        EventName.AddBlockMove, EventName.RemoveBlockInStack, EventName.UseBoosterUndoSpecial, EventName.CheckWinGame,
        EventName.EnableRotation, EventName.DisableRotation, EventName.TrySelectBlock, EventName.WillFinishGame,
        EventName.RemoveBlockUndoQueue, EventName.OpenNotice, EventName.UpdateCameraSize,
    ];

    /// <param name="level">The player's current level.</param>
    /// <param name="paramsLevel">The level number handed to the level parameters (the player's level when not given; 0 is a play test).</param>
    public GameRig(string line, int level = 1, int? paramsLevel = null, Action<UserData>? setup = null, string? levelText = null)
    {
        Host = new HeadlessHost();
        Assets = GameBootstrap.Install(Host.Engine, new GameContent(levelText ?? line));
        UserData = GameDataManager.Instance!.UserData;
        UserData.CurrentLevel = level;
        for (var i = 0; i < 5; i++)
        {
            UserData.CompleteTutorial(i);
        }

        setup?.Invoke(UserData);
        Assets.GameParams.SetData(paramsLevel ?? level, line);
        Bus = new BusRecorder(Host.Engine, Keys);
        Host.Engine.Scenes.LoadScene(NameConstants.InGameScene);
        Controller = Host.Engine.FindObjectOfType<GameController>()!;
        Booster = Host.Engine.FindObjectOfType<BoosterController>()!;
        Selector = Host.Engine.FindObjectOfType<BlockSelector>()!;
        Camera = Camera.Main!;
        Holder = Host.Engine.FindObjectOfType<LevelRotator>()!.Transform.GetChild(0);
    }

    public HeadlessHost Host { get; }

    public GameAssets Assets { get; }

    public UserData UserData { get; }

    public BusRecorder Bus { get; }

    public GameController Controller { get; }

    public LevelOutcome Outcome => Controller.Outcome;

    public ArrivalLedger Arrivals => Booster.arrivals!;

    public BoosterController Booster { get; }

    public BlockSelector Selector { get; }

    public Camera Camera { get; }

    public Transform Holder { get; }

    public EventBus Events => Host.Engine.Events;

    public double Now => Host.Engine.Time.UnscaledTimeAsDouble;

    public List<BlockController> Blocks => Holder.Children.Select(c => c.GameObject.GetComponent<BlockController>()!).ToList();

    public BlockController Block(string name) => Holder.Children.Single(c => c.GameObject.Name == name).GameObject.GetComponent<BlockController>()!;

    public IEnumerable<BlockController> ActiveBlocks => Blocks.Where(b => b.GameObject.ActiveSelf);

    /// <summary>Runs until the countdown has started; returns the time it started.</summary>
    public double StartCountdown()
    {
        Host.StepUntil(() => Controller.IsCountdownStarted, 200, "countdown started");
        return Bus.Of(EventName.UpdateGameDurationUI).First().Time;
    }

    /// <summary>Runs until no block is moving, selection is free and every exited block has settled in the bar.</summary>
    public void Settle(int maxFrames = 2000) =>
        Host.StepUntil(() => !Selector.IsLocked && Booster.CanUndo, maxFrames, "board settled");

    /// <summary>A screen point where the block is the first thing a tap ray meets (its centre, or a point on a face that shows).</summary>
    public Vector2 ScreenPointOf(BlockController block)
    {
        var t = block.Transform;
        Vector3[] probes =
        [
            Vector3.Zero, 0.4f * Vector3.UnitY, -0.4f * Vector3.UnitY, 0.4f * Vector3.UnitX, -0.4f * Vector3.UnitX,
            0.4f * Vector3.UnitZ, -0.4f * Vector3.UnitZ,
        ];
        foreach (var probe in probes)
        {
            var world = t.Position + Vector3.Transform(probe, t.Rotation);
            var screen = Camera.WorldToScreenPoint(world);
            var point = new Vector2(screen.X, screen.Y);
            if (HitAt(point) == block)
            {
                return point;
            }
        }

        throw new InvalidOperationException("Block " + block.Name + " shows nowhere on the screen.");
    }

    /// <summary>The block a tap ray through the screen point meets first, if any.</summary>
    public BlockController? HitAt(Vector2 screen) =>
        Host.Engine.Physics.Raycast(Camera.ScreenPointToRay(screen), out var hit, float.PositiveInfinity, 1 << BlockController.BlockLayerIndex)
            ? hit.GameObject.GetComponent<BlockController>()
            : null;

    /// <summary>Whether the block's way out along its facing is clear, as the block itself tests it.</summary>
    public bool HasClearWay(BlockController block) =>
        !Host.Engine.Physics.Raycast(block.Transform.Position, block.Transform.Forward, out _, float.PositiveInfinity, 1 << BlockController.BlockLayerIndex);

    /// <summary>Taps the block where it shows on the screen.</summary>
    public void TapBlock(BlockController block) => Host.Tap(ScreenPointOf(block));
}
