using System.Globalization;
using System.Runtime.InteropServices;
using Quillora.Desktop.Host;
using Quillora.Engine;
using Quillora.Engine.Analytics;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Platform;
using Quillora.Engine.Storage;

namespace Quillora.Desktop;

/// <summary>Checks what the desktop game needs before its window opens, installs the game into the engine and starts it.</summary>
public static class GameStartup
{
    /// <summary>Told when no display can be found or opened.</summary>
    public const string NoWindowMessage =
        "Could not open the game window: no display was found. Without one, run the game under xvfb-run (see the README).";

    /// <summary>Installs the game; analytics go to <paramref name="dataDir"/>, or nowhere when the run keeps no files (null).</summary>
    public static void Install(GameEngine engine, string contentDir, string? dataDir)
    {
        // The first scene and the managers are made before the first frame, so the engine must already be the running one.
        engine.MakeCurrent();
        if (dataDir is not null)
        {
            AnalyticsServices.Set(engine, new JsonLinesAnalyticsClient(Path.Combine(dataDir, "analytics.jsonl")));
        }

        WebPageServices.Set(engine, new Platform.DesktopWebPageOpener(engine.LogSink));
        GameBootstrap.Install(engine, GameContent.Load(contentDir));
    }

    /// <summary>
    /// Starts in the loading scene, or straight in a level when <paramref name="level"/> is above 0. What the
    /// storage has to tell the player (a data folder that cannot be used) waits as a notice for the menu.
    /// </summary>
    public static void Start(GameEngine engine, int level, GameStorage? storage = null)
    {
        if (storage?.Notice is not null)
        {
            engine.Events.Emit(EventName.OpenNotice, storage.Notice);
        }

        if (level > 0 && LevelStart.StartLevel(engine, level))
        {
            return;
        }

        engine.Scenes.LoadScene(GameBootstrap.FirstScene);
    }

    /// <summary>
    /// Why no game window can open on this machine, or null when one can (or when it cannot be told here).
    /// On Linux a display must be named (DISPLAY or WAYLAND_DISPLAY), and an X display named by DISPLAY must
    /// accept a connection: the window library crashes on one that does not.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? NoWindowMessage : null;
        }

        return X11.CanOpen(display) == false
            ? "Could not open the game window: the display '" + display + "' named by DISPLAY cannot be opened. "
              + "Check DISPLAY, or run the game under xvfb-run (see the README)."
            : null;
    }

    /// <summary>
    /// Opens where this run keeps the record, the log and the analytics. A folder given with --data-dir that cannot
    /// be used gives null and the one line to report (the game then exits with 2). The default folder that cannot be
    /// used gives a run with the log on the console and the record in memory, and a notice for the player.
    /// Benchmarks without --data-dir play in a fresh folder of their own.
    /// </summary>
    public static GameStorage? OpenStorage(HostOptions options, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(options);
        refusal = null;
        var console = new ConsoleLogSink();
        string dir;
        try
        {
            dir = options.BenchMode is not null && options.DataDir is null
                ? FreshBenchFolder()
                : options.ResolveDataDir();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or PlatformNotSupportedException)
        {
            return InMemory(console, options, null, "the data folder could not be found (" + e.Message.TrimEnd('.') + ")", out refusal);
        }

        if (FolderProblem(dir) is { } problem)
        {
            return InMemory(console, options, dir, "the data folder '" + dir + "' cannot be used: " + problem, out refusal);
        }

        ILogSink log = console;
        FileLogSink? fileLog = null;
        try
        {
            fileLog = new FileLogSink(Path.Combine(dir, "quillora.log"));
            log = new TeeLogSink(fileLog, console);
        }
        catch (UnauthorizedAccessException e)
        {
            console.Write(LogLevel.Warning, "The log file cannot be written (" + e.Message + "); the log goes to the console only.");
        }

        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var prefs = new JsonFilePreferenceStore(Path.Combine(dir, "prefs.json"), log.Write, stamp);
        return new GameStorage(dir, log, prefs, notice: null, fileLog);
    }

    /// <summary>
    /// The run of a data folder that cannot be used: refused for --data-dir; for the default folder, the log on the
    /// console and the record in memory, starting from the saved file when it can still be read.
    /// </summary>
    private static GameStorage? InMemory(ConsoleLogSink console, HostOptions options, string? dir, string problem, out string? refusal)
    {
        if (options.DataDir is not null)
        {
            refusal = "Could not use --data-dir: " + problem + ".";
            return null;
        }

        refusal = null;
        console.Write(LogLevel.Warning, "Progress is not saved in this run: " + problem + ". The log goes to the console and the record stays in memory.");
        var saved = dir is null
            ? new Dictionary<string, string>()
            : JsonFilePreferenceStore.ReadEntries(Path.Combine(dir, "prefs.json"), console.Write);
        return new GameStorage(null, console, new MemoryPreferenceStore(saved),
            "Your progress cannot be saved in this run: " + problem + ".", fileLog: null);
    }

    /// <summary>Why a folder cannot hold the game's files (it cannot be made, or nothing can be written in it); null when it can.</summary>
    public static string? FolderProblem(string dir)
    {
        for (var up = Path.GetDirectoryName(Path.GetFullPath(dir)); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up))
            {
                return "'" + up + "' is a file";
            }
        }

        if (File.Exists(dir))
        {
            return "it is a file";
        }

        var probe = Path.Combine(dir, ".write-test-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(dir);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message.TrimEnd('.');
        }
    }

    private static string FreshBenchFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "Quillora3D-bench");
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }

        return dir;
    }

    /// <summary>Asks the X library whether a display accepts a connection.</summary>
    private static class X11
    {
        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(string? name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        /// <summary>True or false when the X library answered; null when it is not installed.</summary>
        public static bool? CanOpen(string name)
        {
            try
            {
                var d = XOpenDisplay(name);
                if (d == IntPtr.Zero)
                {
                    return false;
                }

                _ = XCloseDisplay(d);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }
    }
}

/// <summary>Where one run keeps the player's record, its log and its analytics, and what the player is told about it.</summary>
public sealed class GameStorage : IDisposable
{
    private readonly FileLogSink? _fileLog;

    public GameStorage(string? dataDir, ILogSink log, IPreferenceStore preferences, string? notice, FileLogSink? fileLog)
    {
        DataDir = dataDir;
        Log = log;
        Preferences = preferences;
        Notice = notice;
        _fileLog = fileLog;
    }

    /// <summary>The data folder, or null when this run keeps everything in memory.</summary>
    public string? DataDir { get; }

    public ILogSink Log { get; }

    public IPreferenceStore Preferences { get; }

    /// <summary>What the player is told at start, or null.</summary>
    public string? Notice { get; }

    public void Dispose() => _fileLog?.Dispose();
}
