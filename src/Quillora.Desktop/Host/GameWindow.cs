using Quillora.Engine.Diagnostics;
using Quillora.Engine.Rendering;
using Raylib_cs;

namespace Quillora.Desktop.Host;

/// <summary>
/// The game's window: portrait, resizable, 4× MSAA, at the size asked for but within the monitor and
/// never below <see cref="MinimumWidth"/> × <see cref="MinimumHeight"/>. Esc is not its exit key: only
/// closing the window ends the game (Esc is the game's back press).
/// </summary>
internal static class GameWindow
{
    /// <summary>The window's size when no other is asked for.</summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public const int MinimumWidth = 270;
    public const int MinimumHeight = 480;
    public const string Title = "Quillora 3D";
    public const ConfigFlags Flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;

    /// <summary>Opens the window, or logs why it cannot and returns false. The display was checked before (<see cref="GameStartup.DisplayProblem"/>).</summary>
    public static bool Open(int width, int height, ILogSink log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // Opened hidden at the smallest size: the monitor can only be asked once the window library runs,
        // and a window bigger than the screen fails inside the window system.
        Raylib.SetConfigFlags(Flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(MinimumWidth, MinimumHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            log.Write(LogLevel.Error, GameStartup.NoWindowMessage);
            return false;
        }

        var monitor = Raylib.GetCurrentMonitor();
        var (w, h, warning) = WindowFit.Fit(width, height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), MinimumWidth, MinimumHeight);
        if (warning is not null)
        {
            log.Write(LogLevel.Warning, warning);
        }

        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(Math.Max(0, (Raylib.GetMonitorWidth(monitor) - w) / 2), Math.Max(0, (Raylib.GetMonitorHeight(monitor) - h) / 2));
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetTargetFPS(60);
        return true;
    }

    /// <summary>
    /// A yardstick's window: the game's flags, title and frame rate at the default size, opened as it is
    /// (not hidden first, not fitted to the monitor). Closed with <see cref="Close"/>.
    /// </summary>
    public static void OpenBare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        Raylib.SetTargetFPS(60);
    }

    public static void Close() => Raylib.CloseWindow();
}
