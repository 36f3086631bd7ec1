using System.Numerics;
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

    private const string NoWindowMessage =
        "Could not open the game window: no display was found. Without one, run the game under xvfb-run (see the README).";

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

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // Raylib would crash trying to open a window without a display.
            log.Write(LogLevel.Error, NoWindowMessage);
            return 1;
        }

        Raylib.InitWindow(_options.Width, _options.Height, "Quillora 3D");
        if (!Raylib.IsWindowReady())
        {
            log.Write(LogLevel.Error, NoWindowMessage);
            return 1;
        }

        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetTargetFPS(60);

        var audio = RaylibAudioDevice.TryOpen();
        if (audio is null)
        {
            log.Write(LogLevel.Warning, "No sound device could be opened; the game runs silent.");
        }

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
        GameStartup.Install(engine, contentDir, dataDir);
        if (_options.Dev)
        {
            Quillora.UI.DeveloperTools.Enable(engine);
        }

        var renderer = new GameRenderer(engine, contentDir)
        {
            ShowProjectionMarkers = Environment.GetEnvironmentVariable("QUILLORA_PROJECTION_MARKERS") == "1",
        };
        if (_options.BenchMode is not null)
        {
            try
            {
                return RenderBench.Run(engine, renderer, _options.BenchMode, _options.ScreenshotPath, Console.Out);
            }
            finally
            {
                renderer.Dispose();
                audio?.Dispose();
                Raylib.CloseWindow();
            }
        }

        var ads = Quillora.Desktop.Ads.DesktopAds.Install(engine, dataDir, contentDir, _options.Automated);
        var pointer = new ScriptedPointer();
        GameStartup.Start(engine, _options.Level, _storage);

        var frame = 0;
        // Automated runs without a script never wait for the window (under Xvfb it may never have focus).
        var presence = new AppPresence(engine, holdWhileAway: !_options.Automated || script is not null);
        var targetFps = 60;
        try
        {
            while (!engine.HasQuit)
            {
                if (Raylib.WindowShouldClose())
                {
                    break;
                }

                frame++;
                engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

                // Window state: from the script in automated runs, from the window otherwise.
                bool nowFocused, nowMinimized;
                if (script is not null)
                {
                    script.Apply(frame, pointer);
                    nowFocused = pointer.Focus;
                    nowMinimized = pointer.Minimized;
                }
                else if (_options.Automated)
                {
                    nowFocused = true;
                    nowMinimized = false;
                }
                else
                {
                    nowFocused = Raylib.IsWindowFocused();
                    nowMinimized = Raylib.IsWindowMinimized();
                }

                var step = presence.Update(nowFocused, nowMinimized);
                if (!ads.CoversScreen)
                {
                    FeedPointer(engine, script is not null ? pointer : null);
                }

                switch (step)
                {
                    case PresenceStep.Advance:
                        engine.Step(_options.Automated ? 1f / 60f : MathF.Min(Raylib.GetFrameTime(), 0.1f));
                        break;
                    case PresenceStep.DeliverOnly:
                        engine.Step(0f);
                        break;
                    case PresenceStep.Hold:
                        break;
                }

                ads.Update(script is not null ? pointer : null);

                var wanted = engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : 60;
                if (wanted != targetFps)
                {
                    targetFps = wanted;
                    Raylib.SetTargetFPS(_options.BenchMode is null ? wanted : 0);
                }

                Raylib.BeginDrawing();
                renderer.Draw();
                ads.Draw();
                var last = _options.Frames > 0 && frame >= _options.Frames;
                if (last && _options.ScreenshotPath is not null)
                {
                    renderer.SaveScreenshot(_options.ScreenshotPath);
                }

                Raylib.EndDrawing();
                if (last)
                {
                    break;
                }
            }
        }
        finally
        {
            if (!engine.HasQuit)
            {
                engine.QueueQuit();
                engine.Step(0f);
            }

            ads.Dispose();
            renderer.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }

        return 0;
    }

    private static void FeedPointer(GameEngine engine, ScriptedPointer? scripted)
    {
        var h = engine.Screen.Height;
        if (scripted is not null)
        {
            engine.Input.SetPointer(new Vector2(scripted.Position.X, h - scripted.Position.Y), scripted.Held);
            return;
        }

        var m = Raylib.GetMousePosition();
        var pos = new Vector2(m.X, h - m.Y);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (pressed && released)
        {
            // A click that began and ended between two frames still counts as a press and a release.
            engine.Input.SetPointer(pos, true);
            engine.Input.SetPointer(pos, false);
            return;
        }

        engine.Input.SetPointer(pos, held);
    }

    private string FindContent()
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
