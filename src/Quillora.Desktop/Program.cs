using System.Globalization;
using Quillora.Desktop;
using Quillora.Desktop.Art;
using Quillora.Desktop.Bench;
using Quillora.Desktop.Host;
using Quillora.Desktop.Rendering;

// Every mode below opens a window: a missing display, or one that cannot be opened, is reported in one line
// before the window library could crash on it.
int? NoDisplay()
{
    if (GameStartup.DisplayProblem() is { } problem)
    {
        Console.Error.WriteLine(problem);
        return 1;
    }

    return null;
}

// Art and drawing checks that need no game.
if (args.Length >= 2 && args[0] == "--art-preview" && NoDisplay() is { } noArtDisplay)
{
    return noArtDisplay;
}

if (args.Length >= 2 && args[0] == "--art-preview")
{
    return ArtPreview.Run(args[1]) ? 0 : 1;
}

if (args.Length >= 1 && args[0] is "--ui-gallery" or "--bare-cube-loop" && NoDisplay() is { } noToolDisplay)
{
    return noToolDisplay;
}

if (args.Length >= 2 && args[0] == "--ui-gallery")
{
    int width = args.Length >= 4 && int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) ? w : 540;
    int height = args.Length >= 4 && int.TryParse(args[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h) ? h : 960;
    return UiGallery.Run(args[1], width, height) ? 0 : 1;
}

if (args.Length >= 1 && args[0] == "--bare-cube-loop")
{
    int cubes = args.Length >= 2 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) ? c : 120;
    int frames = args.Length >= 3 && int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) ? f : 300;
    double median = BareCubeLoop.Run(cubes, frames, screenshotPath: args.Length >= 4 ? args[3] : null);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare cube loop: {cubes} cubes, {frames} frames, median {median:F3} ms"));
    return 0;
}

HostOptions options;
try
{
    options = HostOptions.Parse(args);
}
catch (HostOptions.HelpRequested)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}
catch (ArgumentException e)
{
    // One line: what is wrong, and where the options are listed.
    Console.Error.WriteLine(e.Message + " Try --help.");
    return 2;
}

if (NoDisplay() is { } noDisplay)
{
    return noDisplay;
}

if (options.Editor)
{
    return Quillora.Desktop.Editor.EditorHost.Run(options);
}

// A --data-dir that cannot hold the game's files is refused in one line; the default folder falls back to memory.
using var storage = GameStartup.OpenStorage(options, out var refusal);
if (storage is null)
{
    Console.Error.WriteLine(refusal);
    return 2;
}

return new DesktopHost(options, storage).Run();
