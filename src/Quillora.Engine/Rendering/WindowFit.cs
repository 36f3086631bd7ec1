namespace Quillora.Engine.Rendering;

/// <summary>
/// The size a host opens its window at: the size asked for, brought within the monitor and never below
/// the smallest size the game's layout is made for. A size that had to change comes with one line that
/// says what was asked and what is used, for the host to log as a warning.
/// </summary>
public static class WindowFit
{
    /// <summary>
    /// Fits <paramref name="requestedWidth"/> × <paramref name="requestedHeight"/> into the monitor
    /// (a monitor size of 0 or less is unknown and limits nothing), then raises it to the minimum.
    /// </summary>
    public static (int Width, int Height, string? Warning) Fit(
        int requestedWidth, int requestedHeight, int monitorWidth, int monitorHeight, int minimumWidth, int minimumHeight)
    {
        var width = requestedWidth;
        var height = requestedHeight;
        if (monitorWidth > 0)
        {
            width = Math.Min(width, monitorWidth);
        }

        if (monitorHeight > 0)
        {
            height = Math.Min(height, monitorHeight);
        }

        width = Math.Max(width, minimumWidth);
        height = Math.Max(height, minimumHeight);
        if (width == requestedWidth && height == requestedHeight)
        {
            return (width, height, null);
        }

        var reason = width < requestedWidth || height < requestedHeight
            ? $"the monitor is {monitorWidth}x{monitorHeight}"
            : $"the smallest window is {minimumWidth}x{minimumHeight}";
        return (width, height, $"The window cannot be {requestedWidth}x{requestedHeight} ({reason}); it opens at {width}x{height}.");
    }
}
