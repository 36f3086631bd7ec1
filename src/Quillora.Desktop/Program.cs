using System.Globalization;
using Quillora.Desktop.Art;
using Quillora.Desktop.Bench;

// Minimal entry point for now: art preview and the bare drawing benchmark.
if (args.Length >= 2 && args[0] == "--art-preview")
{
    return ArtPreview.Run(args[1]) ? 0 : 1;
}

if (args.Length >= 1 && args[0] == "--bare-cube-loop")
{
    int cubes = args.Length >= 2 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) ? c : 120;
    int frames = args.Length >= 3 && int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) ? f : 300;
    double median = BareCubeLoop.Run(cubes, frames);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare cube loop: {cubes} cubes, {frames} frames, median {median:F3} ms"));
    return 0;
}

Console.Error.WriteLine("usage: Quillora --art-preview FILE.png | --bare-cube-loop [CUBES] [FRAMES]");
return 2;
