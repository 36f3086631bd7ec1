using System.ComponentModel;
using System.Diagnostics;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Platform;

namespace Quillora.Desktop.Platform;

/// <summary>
/// Opens a web page in the desktop's browser through the system's own opener: "xdg-open" on Linux and the BSDs,
/// "open" on macOS, "explorer.exe" on Windows. The opener is started directly, never through a shell, with the
/// address as its one argument, and the game does not wait for it. Only absolute https addresses are handed on.
/// Where no opener is installed (a bare Linux, Xvfb) a log line says so and nothing is started.
/// </summary>
public sealed class DesktopWebPageOpener(ILogSink log) : IWebPageOpener
{
    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || address.Scheme != Uri.UriSchemeHttps)
        {
            log.Write(LogLevel.Warning, "[WebPages] Only https pages are opened; refused: " + address.OriginalString);
            return false;
        }

        var (name, path) = FindOpener();
        if (path is null)
        {
            log.Write(LogLevel.Warning, "[WebPages] No web-page opener (" + name + ") was found on this system; the page was not opened: " + address.AbsoluteUri);
            return false;
        }

        var start = new ProcessStartInfo(path) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            log.Write(LogLevel.Info, "[WebPages] Opening " + address.AbsoluteUri + " with " + name + ".");
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log.Write(LogLevel.Warning, "[WebPages] " + name + " could not be started (" + e.Message + "); the page was not opened: " + address.AbsoluteUri);
            return false;
        }
    }

    /// <summary>The opener's name, and its full path when it is installed.</summary>
    private static (string Name, string? Path) FindOpener()
    {
        if (OperatingSystem.IsWindows())
        {
            var windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
            var explorer = Path.Combine(windows, "explorer.exe");
            return ("explorer.exe", File.Exists(explorer) ? explorer : null);
        }

        var name = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir))
            {
                // A relative entry would find a file of the working folder; only installed openers are used.
                continue;
            }

            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return (name, candidate);
            }
        }

        return (name, null);
    }
}
