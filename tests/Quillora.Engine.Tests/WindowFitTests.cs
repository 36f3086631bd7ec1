/*
 * Checks how WindowFit.Fit limits a requested window size to the monitor and to a smallest size,
 * and when it returns a warning.
 */
using Quillora.Engine.Rendering;

namespace Quillora.Engine.Tests;

public class WindowFitTests
{
    // requested w, h; monitor w, h (0 = unknown); expected w, h; warned
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960, false)]
    [InlineData(100000, 960, 1280, 1024, 1280, 960, true)]
    [InlineData(540, 100000, 1280, 1024, 540, 1024, true)]
    [InlineData(100000, 100000, 1920, 1080, 1920, 1080, true)]
    [InlineData(200, 200, 1280, 1024, 270, 480, true)]
    [InlineData(100000, 960, 0, 0, 100000, 960, false)]
    [InlineData(540, 960, 200, 300, 270, 480, true)]
    public void A_window_is_kept_within_the_monitor_and_never_below_the_smallest_size(
        int width, int height, int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight, bool warned)
    {
        // The smallest size wins over the monitor: a 200x300 monitor still gives 270x480. An
        // unknown monitor sets no upper limit, so 100000 passes unchanged and without a warning.
        var (w, h, warning) = WindowFit.Fit(width, height, monitorWidth, monitorHeight, 270, 480);

        Assert.Equal((expectedWidth, expectedHeight), (w, h));
        Assert.Equal(warned, warning is not null);
        // A warning has to name both the requested and the resulting size.
        if (warning is not null)
        {
            Assert.Contains($"{width}x{height}", warning, StringComparison.Ordinal);
            Assert.Contains($"{w}x{h}", warning, StringComparison.Ordinal);
        }
    }
}
