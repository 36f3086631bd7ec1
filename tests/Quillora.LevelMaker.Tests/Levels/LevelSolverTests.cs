using Quillora.LevelMaker;

namespace Quillora.LevelMaker.Tests.Levels;

public class LevelSolverTests
{
    // Cell k of a grid is (x, y, z) with k = y·SizeX·SizeZ + x·SizeZ + z. Facings: 0 +Z, 1 -Z, 2 +X, 3 -X, 4 +Y, 5 -Y.

    /// <summary>Three A in a row along x, all facing +X: only the front one is free at each step.</summary>
    private const string RowOfThree = "3|1|1|1|60|A2|A2|A2";

    /// <summary>Nine blocks in a row facing +X. They can only leave front first, as A A B B C ..., which fills the bar.</summary>
    private const string RowThatFillsTheBar = "9|1|1|3|60|C2|C2|B2|A2|C2|B2|B2|A2|A2";

    /// <summary>Four blocks in a 2×2 square, each facing the next one round the square, plus two free B.</summary>
    private const string RingOfFour = "3|1|2|2|60|A2|A1|A0|B3|B4|B4";

    /// <summary>Two A on one line facing each other with a gap between, plus one free A.</summary>
    private const string FacingEachOther = "4|1|1|1|60|A2|0|A3|A4";

    /// <summary>
    /// T (cell 0, +X) waits for S (cell 3, +Z), S for R (cell 5, -X, two cells away), R for P (cell 2, -Z)
    /// and P for T: no block of the loop can leave first. Tapping S slides it out of T's line.
    /// </summary>
    private const string LoopBrokenBySlide = "3|1|3|2|60|A2|0|A1|B0|0|A3|0|B4|B4";

    /// <summary>
    /// V (cell 4), W (cell 7) and B (cell 6) stand round an empty corner (cell 3) of a square; X (cell 0)
    /// faces into that corner. Tapping X first slides it into the corner and closes a ring.
    /// </summary>
    private const string TrapSlide = "3|1|3|2|60|A2|0|B4|0|B1|B4|A0|A3|0";

    public static TheoryData<string, SolveStatus> KnownBoards => new()
    {
        { RowOfThree, SolveStatus.Solved },
        { "3|1|2|2|60|A4|B4|B4|A4|A4|B4", SolveStatus.Solved },
        { LoopBrokenBySlide, SolveStatus.Solved },
        { TrapSlide, SolveStatus.Solved },
        { RowThatFillsTheBar, SolveStatus.Unsolvable },
        { RingOfFour, SolveStatus.Unsolvable },
        { FacingEachOther, SolveStatus.Unsolvable },
        { "2|1|2|2|60|A4|A4|B4|B4", SolveStatus.Unsolvable },
    };

    [Theory]
    [MemberData(nameof(KnownBoards))]
    public void The_solver_decides_known_boards_and_its_taps_win_when_played(string line, SolveStatus expected)
    {
        var level = Parse(line);

        var result = LevelSolver.Search(level);

        Assert.Equal(expected, result.Status);
        if (expected == SolveStatus.Solved)
        {
            var play = LevelSolver.Play(level, result.Taps!);
            Assert.Equal(PlayOutcome.Won, play.Outcome);
            Assert.Equal(result.Taps!.Count, play.TapsPlayed);
            Assert.Equal(result.Taps, LevelSolver.Solve(line));
        }
        else
        {
            Assert.Null(result.Taps);
            Assert.Null(LevelSolver.Solve(line));
        }
    }

    [Fact]
    public void A_row_of_blocks_can_only_be_cleared_front_first()
    {
        Assert.Equal([2, 1, 0], LevelSolver.Solve(RowOfThree));
    }

    [Fact]
    public void A_loop_of_waiting_blocks_needs_a_slide_to_be_won()
    {
        var level = Parse(LoopBrokenBySlide);

        var exitsOnly = LevelSolver.Search(level, new SolveOptions(AllowSlides: false));
        var taps = LevelSolver.Solve(LoopBrokenBySlide)!.ToList();

        Assert.Equal(SolveStatus.Unsolvable, exitsOnly.Status);
        Assert.True(taps.IndexOf(3) < taps.IndexOf(0), "S must be moved out of T's way before T can leave");
        Assert.Equal(PlayOutcome.Won, LevelSolver.Play(level, taps).Outcome);
    }

    [Fact]
    public void A_slide_that_closes_a_ring_makes_the_level_unwinnable()
    {
        var level = Parse(TrapSlide);

        var afterTrap = LevelSolver.Search(level, opening: [0]);
        var losingFirstTaps = LevelGenerator.FindLosingFirstTaps(level);

        Assert.Equal(SolveStatus.Unsolvable, afterTrap.Status);
        Assert.Equal([0], losingFirstTaps);
    }

    [Fact]
    public void A_search_that_runs_out_of_states_gives_up_instead_of_calling_the_level_unsolvable()
    {
        var result = LevelSolver.Search(Parse(LoopBrokenBySlide), new SolveOptions(StateBudget: 3));

        Assert.Equal(SolveStatus.GaveUp, result.Status);
        Assert.Null(result.Taps);
    }

    [Fact]
    public void A_short_exits_only_try_that_runs_out_leaves_the_board_intact_for_the_full_search()
    {
        var level = Parse(LoopBrokenBySlide);

        var result = LevelSolver.Search(level, new SolveOptions(ExitsOnlyBudget: 2));

        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.Equal(PlayOutcome.Won, LevelSolver.Play(level, result.Taps!).Outcome);
    }

    [Fact]
    public void Opening_taps_are_kept_at_the_start_of_the_solution()
    {
        var level = Parse(LoopBrokenBySlide);

        var result = LevelSolver.Search(level, opening: [7, 3]);

        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.Equal([7, 3], result.Taps!.Take(2));
        Assert.Equal(PlayOutcome.Won, LevelSolver.Play(level, result.Taps!).Outcome);
    }

    [Theory]
    [InlineData(new[] { 8, 7, 6, 5 }, PlayOutcome.Unfinished, 4)]
    [InlineData(new[] { 8, 7, 6, 5, 4 }, PlayOutcome.Lost, 5)]
    [InlineData(new[] { 8, 7, 6, 5, 4, 3 }, PlayOutcome.Lost, 5)]
    [InlineData(new[] { 0 }, PlayOutcome.Unfinished, 1)]
    [InlineData(new[] { 8, 8 }, PlayOutcome.InvalidTap, 1)]
    public void Play_follows_the_tap_and_bar_rules(int[] taps, PlayOutcome expected, int tapsPlayed)
    {
        var result = LevelSolver.Play(Parse(RowThatFillsTheBar), taps);

        Assert.Equal(expected, result.Outcome);
        Assert.Equal(tapsPlayed, result.TapsPlayed);
    }

    [Theory]
    [InlineData(3, new[] { 0, 0, 1 })]
    [InlineData(4, new[] { 0, 0, 1, 2 })]
    [InlineData(5, new[] { 1, 2 })]
    [InlineData(9, new int[0])]
    public void The_bar_keeps_one_kind_together_and_clears_three_of_a_kind(int taps, int[] expectedBar)
    {
        // A row facing +X that leaves front first as A, B, A, C, A, B, C, B, C.
        var level = Parse("9|1|1|3|60|C2|B2|C2|B2|A2|C2|A2|B2|A2");

        var result = LevelSolver.Play(level, Enumerable.Range(0, taps).Select(i => 8 - i));

        Assert.Equal(expectedBar, result.Bar);
        Assert.Equal(taps == 9 ? PlayOutcome.Won : PlayOutcome.Unfinished, result.Outcome);
    }

    [Theory]
    [InlineData("")]
    [InlineData("3|1|1")]
    [InlineData("3|1|1|1|60|A2|A2")]
    [InlineData("3|1|1|1|60|A2|A2|A2|A2")]
    [InlineData("3|1|1|1|60|A2|A2|G2")]
    [InlineData("3|1|1|1|60|A2|A2|A6")]
    [InlineData("3|1|1|1|60|A2|A2|A23")]
    [InlineData("3|1|1|1|60| A2|A2|A2")]
    [InlineData("three|1|1|1|60|A2|A2|A2")]
    [InlineData("0|1|1|1|60")]
    [InlineData("99|99|99|1|60|A2")]
    public void A_malformed_line_is_refused_with_a_reason(string line)
    {
        var parsed = SolverLevel.TryParse(line, out var level, out var error);

        Assert.False(parsed);
        Assert.Null(level);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.Null(LevelSolver.Solve(line));
    }

    [Fact]
    public void A_line_parses_in_cell_order_and_writes_back_unchanged()
    {
        const string line = "2|1|2|2|60|A0|0|B4|A1";

        Assert.True(SolverLevel.TryParse(line + "\r", out var level, out _));

        Assert.Equal((2, 1, 2, 2, 60), (level!.SizeX, level.SizeY, level.SizeZ, level.Types, level.DurationSeconds));
        Assert.Equal([new SolverCell(0, 0), SolverCell.Empty, new SolverCell(1, 4), new SolverCell(0, 1)], level.Cells);
        Assert.Equal((1, 0, 1), level.PositionOf(3));
        Assert.Equal(line, level.ToLine());
    }

    private static SolverLevel Parse(string line)
    {
        Assert.True(SolverLevel.TryParse(line, out var level, out var error), error);
        return level!;
    }
}
