/*
 * Tests the level generator against the parser and solver rather than against stored levels. A
 * recipe and a seeded Random go into Generate; the resulting line is parsed again, measured
 * against the recipe, and won by playing the generator's own solution. Further tests cover
 * repeatability, the share of blocked blocks, and the helpers for time limits, shape cells and
 * casual play. Random sources are seeded throughout, so a failure can be repeated.
 */
using Quillora.LevelMaker;

namespace Quillora.LevelMaker.Tests.Levels;

public class LevelGeneratorTests
{
    /// <summary>
    /// The first recipe is the tightest: 3×1×2 gives 6 cells, and 2 kinds in multiples of three
    /// need all 6. Only the last one plants a trap, so it alone reaches the trap branch of the
    /// test.
    /// </summary>
    public static TheoryData<LevelRecipe> Recipes => new()
    {
        new LevelRecipe(3, 1, 2, LevelShape.Box, 2, 10, BlockedShare: 0, BarPressure: 0),
        new LevelRecipe(3, 3, 3, LevelShape.Rounded, 3, 5, BlockedShare: 0.5),
        new LevelRecipe(5, 3, 5, LevelShape.Pyramid, 4, 4.5, BlockedShare: 0.7, BarPressure: 0.8),
        new LevelRecipe(4, 3, 4, LevelShape.Cross, 6, 4, HoleShare: 0.1, BlockedShare: 0.7, BarPressure: 0.6),
        new LevelRecipe(4, 4, 4, LevelShape.Box, 5, 4, HoleShare: 0.2, BlockedShare: 0.6, PlantTrap: true),
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void A_generated_level_fits_its_recipe_and_is_proven_winnable(LevelRecipe recipe)
    {
        var generated = LevelGenerator.Generate(recipe, new Random(7));

        // Works on the parsed text instead of the generated level object, so a mistake in writing
        // the line fails here too.
        Assert.True(SolverLevel.TryParse(generated.Line, out var level, out var error), error);
        Assert.Equal((recipe.SizeX, recipe.SizeY, recipe.SizeZ), (level!.SizeX, level.SizeY, level.SizeZ));
        Assert.Equal(recipe.Kinds, level.DistinctKinds);
        Assert.Equal(recipe.Kinds, level.Types);
        // Blocks leave the bar in threes of one kind, so a kind with a remainder could never be
        // cleared.
        Assert.All(level.CountByKind(), c => Assert.Equal(0, c % 3));
        Assert.Equal(LevelGenerator.FairDurationSeconds(level.BlockCount, recipe.SecondsPerBlock), level.DurationSeconds);

        var shape = LevelGenerator.ShapeCells(recipe.SizeX, recipe.SizeY, recipe.SizeZ, recipe.Shape);
        // The check runs one way: a cell outside the shape must be empty, but a cell inside may be
        // empty as well, since recipes can ask for holes.
        Assert.All(Enumerable.Range(0, level.CellCount), c => Assert.True(shape[c] || level.Cells[c].IsEmpty, $"cell {c} lies outside the shape"));

        Assert.Equal(PlayOutcome.Won, LevelSolver.Play(level, generated.Solution).Outcome);
        Assert.Equal(LevelGenerator.CountBlockedAtStart(level), generated.BlockedAtStart);
        if (recipe.PlantTrap)
        {
            Assert.NotNull(generated.TrapTap);
            // The search is forced to begin with the trap tap and must prove the level lost;
            // running out of states gives another status and fails the test.
            Assert.Equal(SolveStatus.Unsolvable, LevelSolver.Search(level, opening: [generated.TrapTap.Value]).Status);
        }
        else
        {
            Assert.Null(generated.TrapTap);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_level_and_another_seed_another()
    {
        var recipe = new LevelRecipe(4, 3, 3, LevelShape.Box, 4, 5);

        // Each call gets a new Random, because a shared one would have moved on after the first
        // level and the second could not match.
        var first = LevelGenerator.Generate(recipe, new Random(11)).Line;
        var again = LevelGenerator.Generate(recipe, new Random(11)).Line;
        var other = LevelGenerator.Generate(recipe, new Random(12)).Line;

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Blocks_can_be_turned_to_wait_for_others_or_to_leave_at_once()
    {
        var calm = LevelGenerator.Generate(new LevelRecipe(4, 3, 4, LevelShape.Box, 4, 5, BlockedShare: 0), new Random(3));
        var tangled = LevelGenerator.Generate(new LevelRecipe(4, 3, 4, LevelShape.Box, 4, 5, BlockedShare: 1), new Random(3));

        Assert.True(tangled.BlockedAtStart > calm.BlockedAtStart);
        // Multiplying avoids integer division and asks for more than a third: with 48 blocks, 17
        // blocked pass (51 > 48) but 16 do not (48 > 48 is false).
        Assert.True(tangled.BlockedAtStart * 3 > tangled.Level.BlockCount, $"only {tangled.BlockedAtStart} blocked");
    }

    [Theory]
    [InlineData(6, 10, 60)]
    [InlineData(13, 4.5, 60)]
    [InlineData(33, 5, 165)]
    [InlineData(5, 5, 45)]
    [InlineData(200, 3, 300)]
    public void A_fair_time_limit_is_rounded_to_five_seconds_within_bounds(int blocks, double secondsPerBlock, int expected)
    {
        // The cases cover rounding and both bounds: 13 × 4.5 = 58.5 becomes 60, 5 × 5 = 25 is
        // raised to 45, and 200 × 3 = 600 is cut to 300.
        Assert.Equal(expected, LevelGenerator.FairDurationSeconds(blocks, secondsPerBlock));
    }

    [Theory]
    [InlineData(3, 3, 3, LevelShape.Box, 27)]
    [InlineData(3, 3, 3, LevelShape.Rounded, 19)]
    [InlineData(5, 3, 5, LevelShape.Pyramid, 35)]
    [InlineData(3, 3, 3, LevelShape.Stairs, 14)]
    [InlineData(5, 2, 4, LevelShape.Cross, 32)]
    public void Shapes_fill_the_expected_number_of_cells(int x, int y, int z, LevelShape shape, int expected)
    {
        // The counts can be worked out by hand: the 5×3×5 pyramid has 25 + 9 + 1 = 35 cells, and
        // the rounded cube has 27 less its 8 corners = 19.
        Assert.Equal(expected, LevelGenerator.ShapeCells(x, y, z, shape).Count(f => f));
    }

    [Fact]
    public void Casual_play_always_wins_a_level_where_every_block_is_free_and_two_kinds_share_the_bar()
    {
        Assert.True(SolverLevel.TryParse("3|1|2|2|60|A4|B4|B4|A4|A4|B4", out var level, out _));

        // No tap order can lose here. Two kinds leave at most 2 + 2 = 4 unmatched blocks in the
        // bar, and a fifth must complete a three, whereas a loss takes five that stay.
        Assert.Equal(1.0, LevelGenerator.NaiveWinShare(level!, new Random(1), 20));
    }
}
