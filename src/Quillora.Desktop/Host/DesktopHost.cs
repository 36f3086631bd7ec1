using System.Numerics;
using Quillora.Audio;
using Quillora.Desktop.Art;
using Quillora.Desktop.Rendering;
using Quillora.Engine;
using Quillora.Engine.Audio;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Storage;
using Raylib_cs;

namespace Quillora.Desktop.Host;

/// <summary>
/// The desktop game: a Raylib window, one engine step per frame, the engine's objects and canvas drawn
/// after each step, the mouse as the pointer, and window focus and minimising turned into the
/// application's focus and pause moments. While the window is away (unfocused or minimised) the game
/// waits, as a phone game does in the background; automated runs (--frames, --script) always advance.
/// <see cref="Run"/> goes through four stages: window set-up, engine set-up, the loop, shut-down.
/// </summary>
public sealed class DesktopHost
{
    private readonly HostOptions _options;
    private readonly GameStorage _storage;

    public DesktopHost(HostOptions options, GameStorage storage)
    {
        _options = options;
        _storage = storage;
    }

    public int Run()
    {
        // A bad script is reported before any window opens.
        if (!TryLoadScript(_options.ScriptPath, out var script))
        {
            return 2;
        }

        // Window set-up: what needs no window starts first and runs while the window opens.
        var early = StartWindowFreeWork();
        if (!GameWindow.Open(_options.Width, _options.Height, _storage.Log))
        {
            early.Audio?.Dispose();
            return 1;
        }

        var session = SetUpEngine(early);
        try
        {
            if (_options.BenchMode is not null)
            {
                return RenderBench.Run(session.Engine, session.Renderer, _options.BenchMode, _options.ScreenshotPath, Console.Out, ownRecord: _options.DataDir is null);
            }

            GameStartup.Start(session.Engine, _options.Level, _storage);
            RunLoop(session, FrameInput.Choose(script, _options.Automated));
            return 0;
        }
        finally
        {
            ShutDown(session);
        }
    }

    /// <summary>Work begun before the window opens: the art being painted, the sound device and the sound bank.</summary>
    private sealed record EarlyWork(Task<PaintedArt> Painting, RaylibAudioDevice? Audio, SoundBank Sounds);

    private sealed record Session(GameEngine Engine, GameRenderer Renderer, RaylibAudioDevice? Audio, SoundBank Sounds, Ads.DesktopAds? Ads);

    /// <summary>The script at <paramref name="path"/> (none without a path), or false with its fault on standard error (the level editor's window loads its script so too).</summary>
    internal static bool TryLoadScript(string? path, out InputScript? script)
    {
        script = null;
        if (path is null)
        {
            return true;
        }

        try
        {
            script = InputScript.Load(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine("Could not use the script '" + path + "': " + e.Message);
            return false;
        }
    }

    private EarlyWork StartWindowFreeWork()
    {
        var painting = PaintedArt.Start(BlockStyle.DefaultId);
        var audio = RaylibAudioDevice.TryOpen();
        if (audio is null)
        {
            _storage.Log.Write(LogLevel.Warning, "No sound device could be opened; the game runs silent.");
        }

        var dataDir = _storage.DataDir;
        var sounds = new SoundBank(dataDir is null ? null : Path.Combine(dataDir, "sound-cache"));
        if (audio is not null || Environment.GetEnvironmentVariable(Bench.StartBench.WarmSoundsVariable) == "1")
        {
            // Only a real device plays the clips: synthesise or read them now, off the window's thread.
            _ = sounds.WarmUp();
        }

        return new EarlyWork(painting, audio, sounds);
    }

    private Session SetUpEngine(EarlyWork early)
    {
        var dataDir = _storage.DataDir;
        var engine = new GameEngine(new EngineOptions
        {
            LogSink = _storage.Log,
            DateClock = new SystemDateClock(),
            Random = new SeededRandom((ulong)Environment.TickCount64 | 1UL),
            Preferences = _storage.Preferences,
            AudioDevice = (IAudioDevice?)early.Audio ?? new SilentAudioDevice(),
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
        });

        var contentDir = FindContent();
        GameStartup.Install(engine, contentDir, dataDir, early.Sounds);
        if (_options.Dev)
        {
            Quillora.UI.DeveloperTools.Enable(engine);
        }

        var renderer = new GameRenderer(engine, contentDir, early.Painting, dataDir is null ? null : Path.Combine(dataDir, "art-cache"))
        {
            ShowProjectionMarkers = Environment.GetEnvironmentVariable("QUILLORA_PROJECTION_MARKERS") == "1",
        };

        // Benchmarks measure the game alone, without the ad service.
        var ads = _options.BenchMode is null ? Ads.DesktopAds.Install(engine, dataDir, renderer, _options.Automated) : null;
        return new Session(engine, renderer, early.Audio, early.Sounds, ads);
    }

    /// <summary>
    /// The loop, one frame at a time: the frame's input (window state, pointer, back press), the engine
    /// step, the ad service, then the drawing (game, then ads). Ends when the game quits, the window closes
    /// or the frame count of an automated run is reached.
    /// </summary>
    private void RunLoop(Session session, FrameInput input)
    {
        var engine = session.Engine;
        var presence = new AppPresence(engine);
        var targetFps = 60;
        for (var frame = 1; !engine.HasQuit && !Raylib.WindowShouldClose(); frame++)
        {
            engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            while (session.Sounds.TakeProblem(out var problem))
            {
                engine.LogSink.Write(LogLevel.Warning, problem);
            }

            var realSeconds = Raylib.GetFrameTime();
            var step = FeedInput(session, input, presence, frame);
            switch (step)
            {
                case PresenceStep.Advance:
                    engine.Step(_options.Automated ? 1f / 60f : MathF.Min(realSeconds, 0.1f));
                    break;
                case PresenceStep.DeliverOnly:
                    engine.Step(0f);
                    break;
                case PresenceStep.Hold:
                    break;
            }

            session.Ads?.Update(input.ScriptedPointer);
            var wanted = engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : 60;
            if (wanted != targetFps)
            {
                targetFps = wanted;
                Raylib.SetTargetFPS(wanted);
            }

            var last = _options.Frames > 0 && frame >= _options.Frames;
            DrawFrame(session, last);
            if (last)
            {
                break;
            }
        }
    }

    /// <summary>The frame's input, all before the engine steps; says how the engine should step this frame.</summary>
    private static PresenceStep FeedInput(Session session, FrameInput input, AppPresence presence, int frame)
    {
        var engine = session.Engine;
        input.Read(frame);

        // A full-screen ad or the consent form takes the pointer.
        var withheld = session.Ads?.CoversScreen == true;
        var step = presence.Update(input.Focused, input.Minimized);
        FeedPointer(engine, input, withheld);
        if (input.BackPressed && !withheld)
        {
            // Esc is the back press: the screen framework closes the topmost window that has a close
            // button. It never quits the game; closing the window does.
            engine.Input.PressBack();
        }

        return step;
    }

    private void DrawFrame(Session session, bool last)
    {
        Raylib.BeginDrawing();
        session.Renderer.Draw();
        session.Ads?.Draw();

        if (last && _options.ScreenshotPath is not null)
        {
            session.Renderer.SaveScreenshot(_options.ScreenshotPath);
        }

        if (last && Environment.GetEnvironmentVariable(Bench.StartBench.ReportVariable) == "1")
        {
            var loading = LoadingManager.Instance?.LoadingActive == true ? "shown" : "hidden";
            Console.Out.WriteLine($"last frame: scene {session.Engine.Scenes.ActiveScene.Name}, loading screen {loading}");
        }

        Raylib.EndDrawing();
    }

    /// <summary>Quits the engine if the loop ended without it (the window closed), so the record is saved; then frees the window's resources.</summary>
    private static void ShutDown(Session session)
    {
        var engine = session.Engine;
        if (!engine.HasQuit)
        {
            engine.QueueQuit();
            engine.Step(0f);
        }

        session.Ads?.Dispose();
        session.Renderer.Dispose();
        session.Audio?.Dispose();
        GameWindow.Close();
    }

    /// <summary>The frame's pointer into the engine's input (the level editor's window feeds its engines with it too).</summary>
    internal static void FeedPointer(GameEngine engine, FrameInput input, bool withheld)
    {
        // The engine's screen has its origin at the bottom left.
        var h = engine.Screen.Height;
        var pos = new Vector2(input.Pointer.X, h - input.Pointer.Y);
        if (withheld)
        {
            engine.Input.SetPointer(pos, false);
            return;
        }

        if (input.Clicked)
        {
            // A click that began and ended between two frames still counts as a press and a release.
            engine.Input.SetPointer(pos, true);
            engine.Input.SetPointer(pos, false);
            return;
        }

        engine.Input.SetPointer(pos, input.Held);
    }

    private static string FindContent()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, "levels.txt")))
        {
            return beside;
        }

        return GameContent.FindContentDirectory(Environment.CurrentDirectory) ?? beside;
    }

}

/// <summary>The computer's local clock.</summary>
public sealed class SystemDateClock : IDateClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>Prints warnings and errors to standard error, and info lines to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
        {
            Console.Out.WriteLine(message);
        }
        else
        {
            Console.Error.WriteLine($"[{level}] {message}");
        }
    }
}

/// <summary>Appends every line to a log file in the data folder.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            _writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (IOException)
        {
            _writer = null;
        }
    }

    public void Write(LogLevel level, string message) => _writer?.WriteLine($"{level}: {message}");

    public void Dispose() => _writer?.Dispose();
}
