/*
 * Runs the level editor in one window and switches it to a play test and back. Run checks the
 * script and the level text before opening the window, builds the editor's engine, panel and
 * renderer, then hands them to Loop, which runs a frame at a time until something ends it. Each
 * frame steps and draws either the play test or the editor, never both. A play test request
 * travels from the editor's event through a local variable in Run to Loop, which collects it after
 * the editor's step.
 */
using System.Numerics;
using Quillora.Desktop.Host;
using Quillora.Desktop.Rendering;
using Quillora.Engine;
using Quillora.Engine.Audio;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Storage;
using Quillora.LevelMaker;
using Raylib_cs;

namespace Quillora.Desktop.Editor;

/// <summary>
/// The level editor's window (--editor): the editor scene in an engine of its own, drawn by the game's
/// renderer, with the mouse as the pointer and the keyboard for typed values. A play test swaps in the
/// sandboxed game (its own engine and renderer) until it ends, then the editor shows its notice. The
/// editor keeps no player data: its engine has a preference store in memory and no analytics.
/// </summary>
public static class EditorHost
{
    /// <summary>
    /// Used when the options hold exactly 540 by 960, so asking for that size explicitly also gives
    /// 1280 by 800, while 600 by 960 is kept.
    /// </summary>
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 800;

    /// <summary>
    /// Returns the exit code: 2 for a script or level text that cannot be used, 1 when the window
    /// does not open, 0 when the loop ends.
    /// </summary>
    public static int Run(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!DesktopHost.TryLoadScript(options.ScriptPath, out var script))
        {
            return 2;
        }

        var levelsPath = options.LevelsPath ?? DefaultLevels();
        if (levelsPath is null || !File.Exists(levelsPath))
        {
            Console.Error.WriteLine("The level editor found no level text" + (levelsPath is null ? string.Empty : " at '" + levelsPath + "'") + "; pass --levels FILE.");
            return 2;
        }

        // The game's own default size is portrait; the editor wants room for its panel beside the level.
        var gameDefault = options.Width == 540 && options.Height == 960;
        var width = gameDefault ? DefaultWidth : options.Width;
        var height = gameDefault ? DefaultHeight : options.Height;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Quillora 3D level editor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open the editor window.");
            return 1;
        }

        // Raylib closes the window on Esc by default; here Esc has to reach the editor and the
        // play test instead.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        var log = new ConsoleLogSink();
        var audio = RaylibAudioDevice.TryOpen();
        // The editor's engine is silent; the device opened above goes to play tests, and may be
        // null.
        var engine = new GameEngine(new EngineOptions
        {
            LogSink = log,
            DateClock = new SystemDateClock(),
            Random = new SeededRandom(1),
            Preferences = new MemoryPreferenceStore(),
            AudioDevice = new SilentAudioDevice(),
            ScreenWidth = width,
            ScreenHeight = height,
        });

        // The last argument is half the panel's width as a fraction of the window's width.
        var editor = LevelEditor.Build(engine, new LevelTextAsset(levelsPath), EditorPanel.Width * 0.5f / width);
        EditorPanel.Build(editor, new Vector2(width, height));
        var contentDir = ContentDir();
        var renderer = new GameRenderer(engine, contentDir);
        GameParams? handedOver = null;
        editor.PlayTestReady += p => handedOver = p;

        var loop = new Loop(options, script, engine, editor, renderer, contentDir, log, audio);
        try
        {
            return loop.Run(() =>
            {
                // Read and clear together, so one request starts one play test; if two arrive
                // before this runs, the later one wins.
                var wanted = handedOver;
                handedOver = null;
                return wanted;
            });
        }
        finally
        {
            // The play test and both renderers are released while the window is still open, and
            // the window closes last.
            loop.Dispose();
            renderer.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Owns only the play test and its renderer; Run disposes of everything else passed in.
    /// </summary>
    private sealed class Loop(HostOptions options, InputScript? script, GameEngine engine, LevelEditor editor, GameRenderer renderer, string contentDir, ILogSink log, IAudioDevice? audio) : IDisposable
    {
        // The editor never holds for lost focus, so the window's focus is not read.
        private readonly FrameInput _input = FrameInput.Choose(script, automated: true);
        /// <summary>
        /// Null while the editor is showing. It is set and cleared together with its renderer, and
        /// decides which engine gets input, steps and draws.
        /// </summary>
        private PlayTestSession? _session;
        private GameRenderer? _sessionRenderer;
        private bool _quit;
        private int _frame;

        public int Run(Func<GameParams?> takePlayTest)
        {
            var automated = options.Frames > 0 || script is not null;
            while (!_quit)
            {
                _frame++;
                if (Raylib.WindowShouldClose())
                {
                    CloseRequested();
                }

                _input.Read(_frame);
                // Automated runs step a fixed 1/60 s so they repeat alike; otherwise a stall of
                // 0.5 s advances only 0.1 s.
                var dt = automated ? 1f / 60f : MathF.Min(Raylib.GetFrameTime(), 0.1f);
                if (_session is { } session)
                {
                    if (Raylib.IsKeyPressed(KeyboardKey.Escape))
                    {
                        // Only asks for the end: the session is still stepped and drawn this
                        // frame, and is closed once its state is seen below.
                        session.Stop();
                    }

                    DesktopHost.FeedPointer(session.Engine, _input, withheld: false);
                    session.Step(dt);
                }
                else
                {
                    Keys();
                    DesktopHost.FeedPointer(engine, _input, withheld: false);
                    engine.Step(dt);
                    // Asked after the step, so a request raised during it is started in the same
                    // frame.
                    if (takePlayTest() is { } handed)
                    {
                        StartPlayTest(handed);
                    }
                }

                Draw();
                if (_session is { State: not PlayTestState.Running } ended)
                {
                    EndPlayTest(ended);
                }

                // Frames count from 1, so a limit of 3 stops after the third is drawn; 0 means no
                // limit.
                if (options.Frames > 0 && _frame >= options.Frames)
                {
                    break;
                }
            }

            return 0;
        }

        /// <summary>
        /// During a play test, closing the window ends only the test. In the editor it quits at
        /// once, or asks first when edits are unsaved, and the loop goes on until the answer sets
        /// _quit.
        /// </summary>
        private void CloseRequested()
        {
            if (_session is not null)
            {
                _session.Stop();
                return;
            }

            if (!editor.Maker.HasUnsavedEdits)
            {
                _quit = true;
                return;
            }

            editor.Maker.Ask("The level has unsaved edits. Quit without saving them?", () => _quit = true);
        }

        private void StartPlayTest(GameParams handed)
        {
            _session = PlayTestSession.Start(handed, new PlayTestOptions
            {
                LogSink = log,
                AudioDevice = audio,
                DateClock = new SystemDateClock(),
                ScreenWidth = Raylib.GetScreenWidth(),
                ScreenHeight = Raylib.GetScreenHeight(),
            });
            _sessionRenderer = new GameRenderer(_session.Engine, contentDir);
        }

        private void EndPlayTest(PlayTestSession session)
        {
            // The editor is told last, when the fields are already cleared and the next frame is
            // its own.
            session.Close();
            _sessionRenderer?.Dispose();
            _sessionRenderer = null;
            _session = null;
            editor.PlayTestEnded(session.EndMessage);
        }

        private void Draw()
        {
            // Two engines can exist at once, so the one about to be drawn is made current first.
            var playing = _session is not null && _sessionRenderer is not null;
            (playing ? _session!.Engine : engine).MakeCurrent();
            Raylib.BeginDrawing();
            if (playing)
            {
                _sessionRenderer!.Draw();
                Raylib.DrawText("Play test - Esc returns to the editor", 12, 10, 18, new Color(40, 30, 60, 255));
            }
            else
            {
                renderer.Draw();
            }

            // Same test as the loop's frame limit, so the picture is taken on the last frame,
            // before it is presented.
            if (options.Frames > 0 && _frame >= options.Frames && options.ScreenshotPath is not null)
            {
                (playing ? _sessionRenderer! : renderer).SaveScreenshot(options.ScreenshotPath);
            }

            Raylib.EndDrawing();
        }

        /// <summary>Typed values go into the inspector field being typed into; Enter keeps them, Esc drops them or answers a question with no.</summary>
        private void Keys()
        {
            // Empties the queue of typed characters, which ends with 0. It runs before Enter is
            // checked, so "12" and Enter arriving in one frame commit 12.
            for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            {
                editor.Type((char)c);
            }

            if (Raylib.IsKeyPressed(KeyboardKey.Backspace))
            {
                editor.Backspace();
            }

            if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            {
                editor.CommitTyping();
            }

            if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                // Typing comes first: with a field open, one Esc drops the text and only a second
                // reaches Cancel.
                if (editor.TypingField is not null)
                {
                    editor.CancelTyping();
                }
                else
                {
                    editor.Cancel();
                }
            }
        }

        public void Dispose()
        {
            // Matters when the loop ends during a play test, by frame limit or exception;
            // otherwise both are null.
            _session?.Close();
            _sessionRenderer?.Dispose();
        }
    }

    private static string? DefaultLevels()
    {
        // Null when no content folder is found; the file itself may be missing, which Run checks.
        var dir = GameContent.FindContentDirectory(Environment.CurrentDirectory);
        return dir is null ? null : Path.Combine(dir, "levels.txt");
    }

    private static string ContentDir()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        // A folder beside the program counts only if it holds fonts; it is also the last resort
        // when the search finds nothing.
        return Directory.Exists(Path.Combine(beside, "fonts")) ? beside : GameContent.FindContentDirectory(Environment.CurrentDirectory) ?? beside;
    }
}
