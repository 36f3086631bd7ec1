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
    public const int MinimumWidth = 270;
    public const int MinimumHeight = 480;
    public const string Title = "Quillora 3D";
    public const ConfigFlags Flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;

    private const string NoWindowMessage =
        "Could not open the game window: no display was found. Without one, run the game under xvfb-run (see the README).";

    /// <summary>Opens the window, or logs why it cannot and returns false.</summary>
    public static bool Open(int width, int height, ILogSink log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // Raylib would crash trying to open a window without a display.
            log.Write(LogLevel.Error, NoWindowMessage);
            return false;
        }

        // Opened hidden at the smallest size: the monitor can only be asked once the window library runs,
        // and a window bigger than the screen fails inside the window system.
        Raylib.SetConfigFlags(Flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(MinimumWidth, MinimumHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            log.Write(LogLevel.Error, NoWindowMessage);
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

    public static void Close() => Raylib.CloseWindow();
}
