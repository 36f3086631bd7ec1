using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Coroutines;
using Quillora.Engine.Diagnostics;

namespace Quillora.MainGame;

/// <summary>
/// The rule keeper of the game scene. When it is created it builds one block object per non-empty cell
/// of the level under <see cref="levelHolder"/> (centred on it), waits 1000 ms of real time, hides the
/// loading screen and starts a countdown in whole seconds. It loses the level when the countdown reaches
/// zero and wins it when no block is left in the cluster; it pauses, stops and revives the countdown on
/// request, takes blocks off the board for the hammer and opens the tutorials of chosen levels.
/// How the level stands lives in <see cref="Outcome"/>, which the controller owns and moves with the
/// scene's events; the scene builder hands the same object to the bar, the boosters, the selector and
/// the input. A revive runs the win test again, so a free hammer that cleared the board while the level
/// was lost wins it once play is back. A level that cannot be built is reported to the player, and the
/// game goes back to the menu.
/// </summary>
public sealed class GameController : Behaviour
{
    /// <summary>Real-time wait between the build and the start of the countdown, in seconds.</summary>
    public const float StartDelaySeconds = 1f;

    /// <summary>Delay of the win's "FinishGame", in seconds.</summary>
    public const float WinFinishDelaySeconds = 0.75f;

    /// <summary>Blocks the hammer takes from the board when the bar had none to give.</summary>
    public const int HammerBlocksFromEmptyBar = 3;

    /// <summary>What the player is told when a level cannot be built.</summary>
    public const string LevelBuildFailedMessage = "This level could not be loaded.\nPlease try another one later!";

    private static readonly (int Level, int Tutorial)[] _tutorialLevels = [(7, 2), (15, 3), (20, 4)];

    public GameParams? gameParams;

    public BlockPrefabs? blockPrefabs;

    /// <summary>Parent of every block object of the level.</summary>
    public Transform? levelHolder;

    /// <summary>The scene's arrival ledger, handed to every block the controller builds (set by the scene builder).</summary>
    public ArrivalLedger? arrivals;

    private float _gameDuration;
    private float _time;
    private bool _fullScreenAdShown;

    /// <summary>How the level stands; the one copy of the scene.</summary>
    public LevelOutcome Outcome { get; } = new();

    /// <summary>Seconds left on the countdown.</summary>
    public float GameDuration => _gameDuration;

    /// <summary>True once the level is built and the countdown has started.</summary>
    public bool IsCountdownStarted => Outcome.IsCountdownStarted;

    protected override void Awake()
    {
        if (LoadingManager.Instance is { LoadingActive: false } loading)
        {
            loading.Active(true);
        }

        StartCoroutine(InitGame());
    }

    private IEnumerator InitGame()
    {
        var bus = Engine.Events;

        // The outcome hears its keys first, so the handlers below see the phase already moved.
        Outcome.Follow(bus, this);
        bus.Listen(EventName.CheckWinGame, this, OnCheckForEndGame);
        bus.Listen(EventName.Revive, this, OnCheckForEndGame);
        bus.Listen(EventName.AddBonusTime, this, OnAddBonusTime);
        bus.Listen(EventName.RemoveBlockFromLevel, this, OnRemoveBlockFromLevel);

        // A full-screen ad covers the board: the countdown holds while it is on screen, so a revive or an
        // extra slot paid with an ad does not cost the player the seconds the ad takes.
        bus.Listen(EventName.OpenLoadAds, this, () => _fullScreenAdShown = true);
        bus.Listen(EventName.CloseLoadAds, this, () => _fullScreenAdShown = false);

        if (!TryLoadLevel())
        {
            FailLevel();
            yield break;
        }

        yield return new WaitForSecondsRealtime(StartDelaySeconds);

        LoadingManager.Instance?.Active(false);
        _gameDuration = gameParams!.Duration;
        bus.Emit(EventName.UpdateGameDurationUI, _gameDuration);
        _time = 1f;
        Outcome.StartCountdown();
        LoadTutorial();
    }

    private bool TryLoadLevel()
    {
        try
        {
            var built = LoadLevel();
            if (built > 0)
            {
                return true;
            }

            Log.Error("[GameController] Level " + LevelText() + " has no block to build.");
            return false;
        }
        catch (Exception e)
        {
            Log.Error("[GameController] Level " + LevelText() + " could not be built: " + e.GetType().Name + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Builds the level's blocks under the holder, in cell order; returns how many were built.</summary>
    private int LoadLevel()
    {
        if (gameParams is null || blockPrefabs is null || levelHolder is null)
        {
            throw new InvalidOperationException("The game controller is missing its level parameters, block templates or level holder.");
        }

        var trailPrefab = blockPrefabs.GetTrailPrefab();
        var sizeX = gameParams.SizeX;
        var sizeY = gameParams.SizeY;
        var sizeZ = gameParams.SizeZ;
        if (sizeX <= 0 || sizeY <= 0 || sizeZ <= 0)
        {
            throw new InvalidOperationException("The level's grid sizes must be positive.");
        }

        var offset = new Vector3(sizeX * 0.5f - 0.5f, sizeY * 0.5f - 0.5f, sizeZ * 0.5f - 0.5f);
        var blocks = gameParams.Blocks;
        var built = 0;
        var skipped = 0;
        for (var i = 0; i < blocks.Count; i++)
        {
            var data = blocks[i];
            if (data.type == BlockType.Empty)
            {
                continue;
            }

            // Cells that name no kind or facing are empty cells (the parser reports them).
            if (data.type is < BlockType.A or > BlockType.F || data.direction is < BlockDirection.Front or > BlockDirection.Down)
            {
                skipped++;
                continue;
            }

            var p = Utilities.Get3DIndex(i, sizeX, sizeY, sizeZ);
            var prefab = blockPrefabs.GetPrefab(data.type)
                ?? throw new InvalidOperationException("No block template for kind " + data.type + ".");
            var block = Engine.Instantiate(prefab, levelHolder);
            var trail = Engine.Instantiate(trailPrefab, block.Transform);
            BlockTemplates.SetTrailKind(trail, data.type);
            trail.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
            block.Name = string.Create(CultureInfo.InvariantCulture, $"Block-{(int)p.X}-{(int)p.Y}-{(int)p.Z}");
            block.Transform.LocalPosition = p - offset;
            block.Transform.LocalEulerAngles = Utilities.GetRotationByDirection(data.direction);
            var controller = block.GetComponent<BlockController>()
                ?? throw new InvalidOperationException("The block template of kind " + data.type + " has no block controller.");
            controller.Init(data, trail, arrivals);
            built++;
        }

        if (skipped > 0)
        {
            Log.Error("[GameController] Level " + LevelText() + ": " + skipped.ToString(CultureInfo.InvariantCulture)
                + " cell(s) name no block kind or facing and were left empty.");
        }

        return built;
    }

    /// <summary>Tells the player the level could not be built and goes back to the menu.</summary>
    private void FailLevel()
    {
        Outcome.FailBuild();
        var loading = LoadingManager.Instance;
        if (loading is null)
        {
            return;
        }

        var bus = Engine.Events;
        loading.LoadSceneAsync(NameConstants.MainMenuScene, () => bus.Emit(EventName.OpenNotice, LevelBuildFailedMessage), false);
    }

    protected override void Update()
    {
        if (!Outcome.CountdownRuns || _fullScreenAdShown)
        {
            return;
        }

        if (_time <= 0f)
        {
            _time = 1f;
            _gameDuration -= 1f;
            Engine.Events.Emit(EventName.UpdateGameDurationUI, _gameDuration);
            if (_gameDuration <= 0f)
            {
                TimeUp();
            }
        }

        _time -= Engine.Time.DeltaTime;
    }

    private void TimeUp()
    {
        Outcome.Lose(GameResult.GameOverTimeUp);
        AudioClipManager.Instance?.PlaySound(SoundName.Lose);
        var level = GameDataManager.Instance?.UserData.CurrentLevel ?? gameParams?.Level ?? 0;
        FirebaseManager.Instance?.LogLevelLose(level);
        Engine.Events.Emit(EventName.FinishGame, (int)GameResult.GameOverTimeUp);
        Engine.Events.Emit(EventName.PauseGame, true);
    }

    private void OnCheckForEndGame() => CheckForEndGame();

    /// <summary>The win test: the level is won when no block of the cluster is active. Runs on "CheckWinGame", after a revive and after each hammer removal.</summary>
    private void CheckForEndGame()
    {
        if (!Outcome.CanWin || gameParams is null || levelHolder is null)
        {
            return;
        }

        var userData = GameDataManager.Instance?.UserData;
        if (userData is null || gameParams.Level < userData.CurrentLevel)
        {
            return;
        }

        foreach (var child in levelHolder.Children)
        {
            if (child.GameObject.ActiveSelf)
            {
                return;
            }
        }

        Outcome.Win();
        AudioClipManager.Instance?.PlaySound(SoundName.Win);
        FirebaseManager.Instance?.LogLevelWin(userData.CurrentLevel);
        userData.LevelUp();
        Engine.Events.Emit(EventName.FinishGame, (int)GameResult.GameWin, WinFinishDelaySeconds);
        Engine.Events.Emit(EventName.PauseGame, true);
    }

    private void OnAddBonusTime()
    {
        _gameDuration += Engine.Events.GetFloat(EventName.AddBonusTime);
        Engine.Events.Emit(EventName.UpdateGameDurationUI, _gameDuration);
    }

    /// <summary>The hammer's part on the board: hides blocks of a kind, then runs the win test.</summary>
    private void OnRemoveBlockFromLevel()
    {
        var data = Engine.Events.Get<RemoveBlockFromLevelData>(EventName.RemoveBlockFromLevel);
        if (data is null)
        {
            Log.Warning("[GameController] The hammer's removal came without its data; no block was taken.");
        }
        else if (levelHolder is not null)
        {
            if (data.type == (int)BlockType.Empty)
            {
                RemoveBlocks(kind: null, HammerBlocksFromEmptyBar);
            }
            else if (data.count > 0)
            {
                RemoveBlocks((BlockType)data.type, data.count);
            }
        }

        CheckForEndGame();
    }

    /// <summary>
    /// Hides up to <paramref name="count"/> board blocks of a kind, in cell order; with no kind, the first
    /// block the hammer may take fixes it. A block that is already on its way out is never taken.
    /// </summary>
    private void RemoveBlocks(BlockType? kind, int count)
    {
        var hidden = 0;
        foreach (var child in levelHolder!.Children.ToArray())
        {
            if (hidden >= count)
            {
                break;
            }

            if (!child.GameObject.ActiveSelf)
            {
                continue;
            }

            var block = child.GameObject.GetComponent<BlockController>();
            if (block?.BlockData is not { } data || !CanHammer(block))
            {
                continue;
            }

            kind ??= data.type;
            if (data.type != kind)
            {
                continue;
            }

            block.IsRemovedByHammer = true;
            child.GameObject.SetActive(false);
            hidden++;
        }
    }

    private static bool CanHammer(BlockController block) => block.BlockState != BlockState.Move && !block.HasLeftCluster;

    /// <summary>Opens the tutorial of levels 1, 7, 15 and 20 until it is completed; on level 1 the first block's place is stored first.</summary>
    private void LoadTutorial()
    {
        var userData = GameDataManager.Instance?.UserData;
        if (userData is null)
        {
            return;
        }

        var index = -1;
        var level = userData.CurrentLevel;
        if (level == 1)
        {
            var first = levelHolder is { ChildCount: > 0 } holder ? holder.GetChild(0).Position : Vector3.Zero;
            Engine.Events.Store(EventName.TutorialData, first);
            if (!userData.IsTutorialCompleted(0))
            {
                index = 0;
            }
            else if (!userData.IsTutorialCompleted(1))
            {
                index = 1;
            }
        }
        else
        {
            foreach (var (tutorialLevel, tutorial) in _tutorialLevels)
            {
                if (level == tutorialLevel && !userData.IsTutorialCompleted(tutorial))
                {
                    index = tutorial;
                }
            }
        }

        if (index >= 0)
        {
            Engine.Events.Emit(EventName.OpenTutorial, index);
        }
    }

    private string LevelText() => (gameParams?.Level ?? 0).ToString(CultureInfo.InvariantCulture);
}
