using System.Globalization;

namespace Quillora.Desktop.Host;

/// <summary>Command-line options of the desktop game.</summary>
public sealed class HostOptions
{
    public string? DataDir { get; private set; }

    /// <summary>Quit after this many frames (0 = run until the window closes).</summary>
    public int Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? ScriptPath { get; private set; }

    /// <summary>Start straight in this level (0 = normal start through the loading scene).</summary>
    public int Level { get; private set; }

    public int Width { get; private set; } = GameWindow.DefaultWidth;

    public int Height { get; private set; } = GameWindow.DefaultHeight;

    public string? ArtPreviewPath { get; private set; }

    public string? BenchMode { get; private set; }

    /// <summary>Open the level editor instead of the game, on <see cref="LevelsPath"/> or the repository's level text.</summary>
    public bool Editor { get; private set; }

    public string? LevelsPath { get; private set; }

    /// <summary>Show the developer's tools (the menu's level debug widget).</summary>
    public bool Dev { get; private set; }

    /// <summary>Automated runs step a fixed 1/60 s per frame and never hold the game for lost focus.</summary>
    public bool Automated => Frames > 0 || ScriptPath is not null || BenchMode is not null;

    /// <summary>The most frames a run may be asked to last (about four and a half hours at 60 frames a second).</summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>
    /// Reads the options; a bad one (unknown, without its value, a number that is not a whole number within its
    /// range, an empty folder or file name) throws <see cref="ArgumentException"/> with one line saying which.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException($"Option {a} needs a value.");
                }

                return args[++i];
            }

            int NextInt(int max = int.MaxValue)
            {
                var v = Next();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0 || n > max)
                {
                    throw new ArgumentException(max == int.MaxValue
                        ? $"Option {a} needs a whole number, not '{v}'."
                        : $"Option {a} needs a whole number from 0 to {max.ToString(CultureInfo.InvariantCulture)}, not '{v}'.");
                }

                return n;
            }

            string NextPath()
            {
                var v = Next();
                if (string.IsNullOrWhiteSpace(v))
                {
                    throw new ArgumentException($"Option {a} needs a path, not an empty value.");
                }

                return v;
            }

            switch (a)
            {
                case "--data-dir": o.DataDir = NextPath(); break;
                case "--frames": o.Frames = NextInt(MaxFrames); break;
                case "--screenshot": o.ScreenshotPath = NextPath(); break;
                case "--script": o.ScriptPath = NextPath(); break;
                case "--level": o.Level = Math.Max(1, NextInt()); break;
                case "--width": o.Width = Math.Max(200, NextInt()); break;
                case "--height": o.Height = Math.Max(200, NextInt()); break;
                case "--art-preview": o.ArtPreviewPath = NextPath(); break;
                case "--bench": o.BenchMode = Next(); break;
                case "--editor": o.Editor = true; break;
                case "--levels": o.LevelsPath = Next(); break;
                case "--dev": o.Dev = true; break;
                case "--help" or "-h":
                    throw new HelpRequested();
                default:
                    throw new ArgumentException($"Unknown option '{a}'.");
            }
        }

        return o;
    }

    public const string Usage = """
        Quillora 3D
          --data-dir DIR     keep the save and analytics files in DIR
          --frames N         quit after N frames
          --screenshot FILE  save a PNG of the last frame
          --script FILE      replay taps and drags (lines: FRAME tap X Y | down X Y | move X Y | up | drag X1 Y1 X2 Y2 FRAMES | focus 0/1 | minimize 0/1)
          --level N          start straight in level N
          --width W --height H  window size (default 540x960)
          --bench render     measure the frame cost of the largest level against a bare loop
          --editor           open the level editor (window 1280x800 unless --width/--height)
          --levels FILE      the level text the editor opens (default: content/levels.txt of the repository)
          --dev              show the developer's tools (the menu's level stepper)
        """;

    public sealed class HelpRequested : Exception;

    /// <summary>The save folder: the option, or the user's data folder for the game.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrEmpty(DataDir))
        {
            return Path.GetFullPath(DataDir);
        }

        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, "Quillora3D");
    }
}
