using Quillora.Engine;
using Quillora.Engine.Audio;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Storage;
using Quillora.MainGame;

namespace Quillora.LevelMaker;

public enum PlayTestState
{
    /// <summary>The level is being played.</summary>
    Running,

    /// <summary>The board was cleared: the test is over.</summary>
    Cleared,

    /// <summary>The test ended otherwise: stopped by the designer, the level left, or the level not built.</summary>
    Ended,
}

/// <summary>What the editor host gives a play test: the window's size, its log and sound.</summary>
public sealed class PlayTestOptions
{
    public ILogSink? LogSink { get; init; }

    public IAudioDevice? AudioDevice { get; init; }

    public IDateClock? DateClock { get; init; }

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;
}

/// <summary>
/// A play test runs the game in a sandbox of its own: its own engine, with a player record that lives in
/// memory only and is never written anywhere, analytics left without a client (every event is dropped)
/// and ads switched off in that record. The player's saved record is never opened, so nothing of it is
/// spent. The level comes in the level parameters the level holder filled (level number 0), and the game
/// scene is built straight away. Clearing the board ends the test (<see cref="PlayTestState.Cleared"/>);
/// leaving the game scene, or a level that cannot be built, ends it too. The host steps it like a game
/// and looks at <see cref="State"/> after each step.
/// </summary>
public sealed class PlayTestSession
{
    public const string ClearedNotice = "Play test cleared";

    private readonly TrackedAudio _audio;
    private bool _sawGame;
    private bool _closed;

    private PlayTestSession(GameEngine engine, GameAssets assets, TrackedAudio audio)
    {
        Engine = engine;
        Assets = assets;
        _audio = audio;
    }

    public GameEngine Engine { get; }

    public GameAssets Assets { get; }

    public PlayTestState State { get; private set; } = PlayTestState.Running;

    /// <summary>What the editor tells the designer when the test is over.</summary>
    public string EndMessage { get; private set; } = string.Empty;

    /// <summary>The sandbox's player record (never saved).</summary>
    public UserData? Record => Engine.FindObjectOfType<GameDataManager>()?.UserData;

    /// <summary>Starts the game on <paramref name="handedOver"/>'s level and level number in a fresh sandbox. The editor's engine becomes current again only when the host steps it.</summary>
    public static PlayTestSession Start(GameParams handedOver, PlayTestOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(handedOver);
        options ??= new PlayTestOptions();
        var store = new MemoryPreferenceStore();
        var audio = new TrackedAudio(options.AudioDevice ?? new SilentAudioDevice());
        var engine = new GameEngine(new EngineOptions
        {
            LogSink = options.LogSink,
            DateClock = options.DateClock,
            Random = new SeededRandom(0x51A7E5EEDUL),
            Preferences = store,
            AudioDevice = audio,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
        });

        // The sandbox's managers and scene are made now, before its first frame, so it must be the running engine.
        engine.MakeCurrent();
        store.SetString(NameConstants.UserData, SandboxRecord(engine.DateClock).ToJson());
        var assets = GameBootstrap.Install(engine, new GameContent(handedOver.LevelStringData));
        assets.GameParams.SetData(handedOver.Level, handedOver.LevelStringData);
        _ = GameDataManager.Instance;
        _ = LoadingManager.Instance;
        _ = AudioClipManager.Instance;
        _ = FirebaseManager.Instance;
        engine.Scenes.LoadScene(NameConstants.InGameScene);
        Log.Info("[PlayTest] Level handed over as level " + handedOver.Level + ": " + handedOver.LevelStringData);
        return new PlayTestSession(engine, assets, audio);
    }

    /// <summary>A fresh player with ads off and every tutorial done, so the level starts at once.</summary>
    private static UserData SandboxRecord(IDateClock clock)
    {
        var record = new UserData(clock);
        record.RemoveAds();
        for (var step = 0; step <= 4; step++)
        {
            record.CompleteTutorial(step);
        }

        return record;
    }

    /// <summary>One frame of the game, then the test's end checks.</summary>
    public void Step(float deltaSeconds)
    {
        if (State != PlayTestState.Running)
        {
            return;
        }

        Engine.Step(deltaSeconds);
        Check();
    }

    /// <summary>The designer ends the test.</summary>
    public void Stop()
    {
        if (State == PlayTestState.Running)
        {
            End(PlayTestState.Ended, "Play test stopped");
        }
    }

    /// <summary>After the end: the sandbox quits (its record goes nowhere) and every sound it started stops.</summary>
    public void Close()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        Stop();
        Engine.QueueQuit();
        Engine.Step(0f);
        _audio.StopAll();
    }

    private void Check()
    {
        var inGame = Engine.Scenes.ActiveScene.Name == NameConstants.InGameScene;
        if (!inGame)
        {
            if (_sawGame)
            {
                End(PlayTestState.Ended, "Play test ended: the level was left");
            }

            return;
        }

        _sawGame = true;
        var controller = Engine.FindObjectOfType<GameController>();
        if (controller is null)
        {
            return;
        }

        if (controller.Outcome.Phase == LevelPhase.BuildFailed)
        {
            End(PlayTestState.Ended, "Play test ended: the level could not be built");
            return;
        }

        if (controller.IsCountdownStarted && controller.levelHolder is { ChildCount: > 0 } holder && holder.Children.All(c => !c.GameObject.ActiveSelf))
        {
            End(PlayTestState.Cleared, ClearedNotice);
        }
    }

    private void End(PlayTestState state, string message)
    {
        State = state;
        EndMessage = message;
        Log.Info("[PlayTest] " + message);
    }

    /// <summary>The host's sound device, with a note of the voices the sandbox started so they can be stopped together.</summary>
    private sealed class TrackedAudio(IAudioDevice inner) : IAudioDevice
    {
        private readonly HashSet<int> _voices = [];

        public bool IsAvailable => inner.IsAvailable;

        public int Play(AudioClip clip, float volume, bool loop)
        {
            var voice = inner.Play(clip, volume, loop);
            _voices.Add(voice);
            return voice;
        }

        public void SetVolume(int voice, float volume) => inner.SetVolume(voice, volume);

        public void Stop(int voice)
        {
            _voices.Remove(voice);
            inner.Stop(voice);
        }

        public bool IsPlaying(int voice) => inner.IsPlaying(voice);

        public void Update() => inner.Update();

        public void StopAll()
        {
            foreach (var voice in _voices)
            {
                inner.Stop(voice);
            }

            _voices.Clear();
        }
    }
}
