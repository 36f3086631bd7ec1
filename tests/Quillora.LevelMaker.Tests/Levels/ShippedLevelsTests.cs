/*
 * Validates the shipped levels.txt, found by walking up from the test binaries to the solution
 * folder and read once for the whole class. Lines splits the text into levels, and level numbers
 * count from 1, so level n is Lines[n - 1]. A theory runs over each level, checking its format and
 * limits before the solver has to win it. The remaining tests pin the character of single levels,
 * such as 7, 15 and 20, so reordering or inserting lines can break them even when each level is
 * sound.
 */
using Quillora.LevelMaker;

namespace Quillora.LevelMaker.Tests.Levels;

/// <summary>Checks the level text that ships with the game: format, kinds, time limits and that every
/// level can be won without boosters.</summary>
public class ShippedLevelsTests
{
    /// <summary>
    /// Serves both as the least number of levels the text must hold and as the last level checked
    /// for blocked blocks; the winning test covers levels beyond it too.
    /// </summary>
    private const int PlayedLevels = 30;

    /// <summary>
    /// The file is read on first use and then shared. Lazy also keeps an exception from its
    /// factory, so a missing file fails each later use in the same way.
    /// </summary>
    private static readonly Lazy<string> _text = new(() => File.ReadAllText(LevelsPath()));

    /// <summary>The levels, one per line. A line feed after the last level is harmless (the game never picks
    /// the empty piece after it); any other empty line would shift the levels after it.</summary>
    private static string[] Lines
    {
        get
        {
            var lines = _text.Value.Split('\n');
            // Drops one empty piece at most: "a\nb\n" gives two levels, while "a\n\n" keeps an
            // empty second one for the line test to report. An empty file stays as one empty line.
            return lines.Length > 1 && lines[^1].Length == 0 ? lines[..^1] : lines;
        }
    }

    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= Lines.Length; n++)
        {
            data.Add(n);
        }

        return data;
    }

    [Fact]
    public void The_level_text_holds_at_least_thirty_levels_separated_by_line_feeds_only()
    {
        // The split is on line feeds alone, so a carriage return would remain at the end of a
        // level's last cell.
        Assert.DoesNotContain('\r', _text.Value);
        Assert.True(Lines.Length >= PlayedLevels, $"{Lines.Length} levels, fewer than {PlayedLevels}");
        Assert.All(Lines, line => Assert.False(string.IsNullOrEmpty(line), "an empty line shifts every later level"));
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_level_is_well_formed_and_can_be_won_without_boosters(int number)
    {
        var line = Lines[number - 1];
        var fields = line.Split('|');
        Assert.True(fields.Length > 5, $"level {number} has no cells");
        var cellCount = int.Parse(fields[0], System.Globalization.CultureInfo.InvariantCulture)
            * int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture)
            * int.Parse(fields[2], System.Globalization.CultureInfo.InvariantCulture);
        // Five header fields come before the cells: "2|1|1|1|60|A0|0" has 7 fields, 7 - 5 = 2
        // cells, and 2×1×1 = 2. Counting here keeps the check independent of the parser.
        Assert.Equal(cellCount, fields.Length - 5);
        Assert.True(SolverLevel.TryParse(line, out var level, out var error), $"level {number}: {error}");

        var counts = level!.CountByKind();
        Assert.All(counts, c => Assert.Equal(0, c % 3));
        Assert.InRange(level.DistinctKinds, 2, 6);
        Assert.Equal(level.DistinctKinds, level.Types);
        Assert.InRange(level.DurationSeconds, LevelGenerator.MinDurationSeconds, LevelGenerator.MaxDurationSeconds);

        var result = LevelSolver.Search(level);
        // A search that gives up fails as well as a proven loss; the status and the number of
        // states in the message tell the two apart.
        Assert.True(result.IsSolved, $"level {number}: {result.Status} after {result.StatesVisited} states");
        // Replaying the taps checks the search's answer against the play rules instead of relying
        // on its status alone.
        Assert.Equal(PlayOutcome.Won, LevelSolver.Play(level, result.Taps!).Outcome);
    }

    [Fact]
    public void The_first_level_is_tiny_and_every_block_can_leave_at_once()
    {
        var level = Level(1);

        Assert.InRange(level.BlockCount, 3, 9);
        Assert.Equal(0, LevelGenerator.CountBlockedAtStart(level));
    }

    [Fact]
    public void Levels_after_the_fifth_have_blocks_that_must_wait()
    {
        for (var n = 6; n <= PlayedLevels; n++)
        {
            var level = Level(n);
            // At least a fifth of the blocks must be blocked, without integer division: 27 blocks
            // need 6 (30 >= 27), since 5 give only 25.
            Assert.True(LevelGenerator.CountBlockedAtStart(level) * 5 >= level.BlockCount, $"level {n} has too few blocked blocks");
        }
    }

    [Fact]
    public void The_hammer_level_has_more_kinds_than_its_neighbours()
    {
        Assert.True(Level(7).DistinctKinds > Level(6).DistinctKinds);
        Assert.True(Level(7).DistinctKinds > Level(8).DistinctKinds);
    }

    [Fact]
    public void The_extra_time_level_is_big_and_gives_less_time_per_block_than_its_neighbours()
    {
        // The cast keeps the fraction: 100 seconds for 30 blocks is 3.33, where integer division
        // would give 3 and could make different levels look equal.
        double SecondsPerBlock(SolverLevel level) => (double)level.DurationSeconds / level.BlockCount;

        var extraTime = Level(15);

        Assert.True(extraTime.BlockCount > Level(14).BlockCount);
        Assert.True(SecondsPerBlock(extraTime) < SecondsPerBlock(Level(14)));
        Assert.True(SecondsPerBlock(extraTime) < SecondsPerBlock(Level(16)));
    }

    [Fact]
    public void The_undo_level_has_a_first_tap_after_which_it_cannot_be_won()
    {
        var level = Level(20);

        // Only taps that keep the block on the board can trap it there; the solver proves the rest.
        var trapped = Enumerable.Range(0, level.CellCount)
            .Where(c => !level.Cells[c].IsEmpty && LevelSolver.Play(level, [c]).BlocksLeft == level.BlockCount)
            .Where(c => LevelSolver.Search(level, opening: [c]).Status == SolveStatus.Unsolvable)
            .ToList();

        // One losing first tap is enough. A search that gives up does not count as trapped, so
        // what remains in the list is proven.
        Assert.NotEmpty(trapped);
    }

    /// <summary>
    /// Takes the number counted from 1; a line that does not parse fails the calling test with that
    /// number and the parser's reason.
    /// </summary>
    private static SolverLevel Level(int number)
    {
        Assert.True(SolverLevel.TryParse(Lines[number - 1], out var level, out var error), $"level {number}: {error}");
        return level!;
    }

    private static string LevelsPath()
    {
        // Climbs one folder at a time, so the depth of the build output does not matter. Parent is
        // null above the root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillora.slnx")))
            {
                return Path.Combine(dir.FullName, "content", "levels.txt");
            }
        }

        throw new DirectoryNotFoundException($"no folder with Quillora.slnx above {AppContext.BaseDirectory}");
    }
}
