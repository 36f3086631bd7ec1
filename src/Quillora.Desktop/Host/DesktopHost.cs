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

    /// <summary>Drawn over the game every frame, in this order; add them before <see cref="Run"/>.</summary>
    public List<IHostOverlay> Overlays { get; } = [];

    /// <summary>
    /// Esc, the back press, in the loop's input stage before the engine steps (never while an overlay
    /// withholds input). It never quits the game; closing the window does.
    /// </summary>
    public event Action<GameEngine>? BackPressed;

    public int Run()
    {
        // A bad script is reported before any window opens.
        InputScript? script = null;
        if (_options.ScriptPath is not null)
        {
            try
            {
                script = InputScript.Load(_options.ScriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine("Could not use the script '" + _options.ScriptPath + "': " + e.Message);
                return 2;
            }
        }

        var dataDir = _storage.DataDir;
        var log = _storage.Log;

        // Work that needs no window starts first and runs while the window opens.
        var painting = PaintedArt.Start(BlockStyle.DefaultId);
        var audio = RaylibAudioDevice.TryOpen();
        if (audio is null)
        {
            log.Write(LogLevel.Warning, "No sound device could be opened; the game runs silent.");
        }

        var sounds = new SoundBank(dataDir is null ? null : Path.Combine(dataDir, "sound-cache"));
        if (audio is not null || Environment.GetEnvironmentVariable(Bench.StartBench.WarmSoundsVariable) == "1")
        {
            // Only a real device plays the clips: synthesise or read them now, off the window's thread.
            _ = sounds.WarmUp();
        }

        if (!GameWindow.Open(_options.Width, _options.Height, log))
        {
            audio?.Dispose();
            return 1;
        }

        var session = SetUpEngine(dataDir, log, audio, sounds, painting);
        try
        {
            if (_options.BenchMode is not null)
            {
                return RenderBench.Run(session.Engine, session.Renderer, _options.BenchMode, _options.ScreenshotPath, Console.Out);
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

    private sealed record Session(GameEngine Engine, GameRenderer Renderer, RaylibAudioDevice? Audio, SoundBank Sounds, Ads.DesktopAds? Ads);

    private Session SetUpEngine(string? dataDir, ILogSink log, RaylibAudioDevice? audio, SoundBank sounds, Task<PaintedArt> painting)
    {
        var engine = new GameEngine(new EngineOptions
        {
            LogSink = log,
            DateClock = new SystemDateClock(),
            Random = new SeededRandom((ulong)Environment.TickCount64 | 1UL),
            Preferences = _storage.Preferences,
            AudioDevice = (IAudioDevice?)audio ?? new SilentAudioDevice(),
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
        });

        var contentDir = FindContent();
        GameStartup.Install(engine, contentDir, dataDir, sounds);
        if (_options.Dev)
        {
            Quillora.UI.DeveloperTools.Enable(engine);
        }

        var renderer = new GameRenderer(engine, contentDir, painting)
        {
            ShowProjectionMarkers = Environment.GetEnvironmentVariable("QUILLORA_PROJECTION_MARKERS") == "1",
        };
        // Benchmarks measure the game alone, without the ad service.
        var ads = _options.BenchMode is null ? Ads.DesktopAds.Install(engine, dataDir, contentDir, _options.Automated) : null;
        return new Session(engine, renderer, audio, sounds, ads);
    }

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

            // Input: window state, overlays, pointer and back press, all before the engine steps.
            input.Read(frame);
            // A full-screen ad takes the pointer; so does an overlay that says so.
            var withheld = session.Ads?.CoversScreen == true;
            foreach (var overlay in Overlays)
            {
                overlay.Update(realSeconds);
                withheld |= overlay.WithholdsInput;
            }

            var step = presence.Update(input.Focused, input.Minimized);
            FeedPointer(engine, input, withheld);
            if (input.BackPressed && !withheld)
            {
                // The back press goes to the engine here (the screen framework closes its topmost window).
                BackPressed?.Invoke(engine);
            }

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
            Raylib.BeginDrawing();
            session.Renderer.Draw();
            session.Ads?.Draw();
            foreach (var overlay in Overlays)
            {
                overlay.Draw();
            }

            if (last && _options.ScreenshotPath is not null)
            {
                session.Renderer.SaveScreenshot(_options.ScreenshotPath);
            }

            if (last && Environment.GetEnvironmentVariable(Bench.StartBench.ReportVariable) == "1")
            {
                Console.Out.WriteLine($"last frame: scene {engine.Scenes.ActiveScene.Name}, loading screen {(LoadingManager.Instance?.LoadingActive == true ? "shown" : "hidden")}");
            }

            Raylib.EndDrawing();
            if (last)
            {
                break;
            }
        }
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

    private static void FeedPointer(GameEngine engine, FrameInput input, bool withheld)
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
