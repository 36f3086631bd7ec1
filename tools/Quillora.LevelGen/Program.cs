/*
 * Turns the recipes into one text file, printing a table row for each level as it goes. Main reads
 * the options, settles the output path, then generates the levels in order and plays back each
 * solution before keeping its line. The file is touched only after all levels have passed, so a
 * failed run leaves the old text in place. The exit code is 0 when the file was written, 1 when a
 * level could not be made or its solution does not win, and 2 for bad arguments or no output
 * folder.
 */
using System.Globalization;
using Quillora.LevelMaker;

namespace Quillora.LevelGen;

/// <summary>
/// Writes the shipped level text from the recipe table below. The same seed always gives the same text.
/// Usage: Quillora.LevelGen [--out FILE] [--seed N]
/// Without --out the file is content/levels.txt of the repository that holds the working folder.
/// </summary>
internal static class Program
{
    private const int DefaultSeed = 20240611;

    private static int Main(string[] args)
    {
        string? output = null;
        var seed = DefaultSeed;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // When --out comes last with no value, the guard fails and the default case
                // reports it as incomplete.
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                // NumberStyles.None takes digits only, so "-5" or "+5" ends in the usage message.
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete argument: {args[i]}");
                    Console.Error.WriteLine("usage: Quillora.LevelGen [--out FILE] [--seed N]");
                    return 2;
            }
        }

        output ??= DefaultOutput();
        if (output == null)
        {
            Console.Error.WriteLine("no folder with Quillora.slnx above the working folder; pass --out FILE");
            return 2;
        }

        // Shared by all the levels, so each one depends on the draws made before it.
        var random = new Random(seed);
        var lines = new List<string>();
        Console.WriteLine("level | grid  | shape   | blocks | kinds | seconds | blocked at start | casual wins | trap");
        for (var n = 0; n < LevelTable.Recipes.Count; n++)
        {
            var recipe = LevelTable.Recipes[n];
            GeneratedLevel level;
            try
            {
                level = LevelGenerator.Generate(recipe, random);
            }
            catch (InvalidOperationException ex)
            {
                Console.Error.WriteLine($"level {n + 1}: {ex.Message}");
                return 1;
            }

            // Plays the stored taps on the finished level, so a level without a working solution
            // stops the run.
            var check = LevelSolver.Play(level.Level, level.Solution);
            if (check.Outcome != PlayOutcome.Won)
            {
                Console.Error.WriteLine($"level {n + 1}: the solver's taps end {check.Outcome}");
                return 1;
            }

            lines.Add(level.Line);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n + 1,5} | {recipe.SizeX}x{recipe.SizeY}x{recipe.SizeZ} | {recipe.Shape,-7} | {level.Level.BlockCount,6} | {recipe.Kinds,5} | {level.Level.DurationSeconds,7} | {level.BlockedAtStart,16} | {level.NaiveWinShare,11:0.00} | {(level.TrapTap is { } t ? "cell " + t : "-")}"));
        }

        // Lines are joined without a closing line feed, because the level reader refuses an empty
        // last line.
        var text = string.Join('\n', lines);
        var folder = Path.GetDirectoryName(Path.GetFullPath(output));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Written beside the target and then moved over it, so a write that breaks off leaves the
        // earlier file whole.
        var temporary = output + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, output, overwrite: true);
        Console.WriteLine($"wrote {lines.Count} levels to {output}");
        return 0;
    }

    private static string? DefaultOutput()
    {
        // Climbs from the working folder to the root, where Parent is null, and takes the nearest
        // folder that holds the solution file.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillora.slnx")))
            {
                return Path.Combine(dir.FullName, "content", "levels.txt");
            }
        }

        return null;
    }
}
