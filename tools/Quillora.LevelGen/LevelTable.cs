/*
 * Sets out the levels as data for the generator, which takes the recipes from first to last, so a
 * recipe's position decides its level number. Program passes one random generator through the
 * whole list. Adding, removing or changing a recipe can therefore alter the levels after it, even
 * with the same seed, while those before it stay as they were. New levels are best added at the
 * end for that reason. What is written here are targets: the generator reports the blocked blocks
 * and the casual win share it reached, and Program prints them beside the sizes.
 */
using Quillora.LevelMaker;

namespace Quillora.LevelGen;

/// <summary>
/// The shipped levels, in order. Sizes, kinds and trickiness grow gently; level 7 crowds the bar
/// (the hammer arrives), level 15 is large with a short timer (extra time arrives), level 20 holds a
/// tempting tap that can only be taken back with undo.
/// </summary>
internal static class LevelTable
{
    /// <summary>
    /// A row gives the three grid sizes, the shape and the number of kinds, then named shares
    /// between 0 and 1; a share left out falls back to its default. The climb is broken on purpose
    /// in three places. Level 7 has the highest BarPressure, 0.85, and a win share of 0.1 between
    /// neighbours at 0.7 and 0.6. Level 15 has 2.6 after its kind count between 4 and 3.9, with a
    /// slightly easier win share of 0.45. Level 20 alone sets PlantTrap. Moving a row would take
    /// these away from the level numbers they belong to.
    /// </summary>
    public static readonly IReadOnlyList<LevelRecipe> Recipes =
    [
        // 1-5: learn to tap, then learn that some blocks must wait.
        new(3, 1, 2, LevelShape.Box, 2, 10, BlockedShare: 0, BarPressure: 0, TargetNaiveWinShare: 1),
        new(3, 1, 3, LevelShape.Box, 2, 7, BlockedShare: 0.15, BarPressure: 0.1, TargetNaiveWinShare: 1),
        new(3, 2, 2, LevelShape.Box, 3, 5.5, BlockedShare: 0.25, BarPressure: 0.2, TargetNaiveWinShare: 0.95),
        new(3, 2, 3, LevelShape.Box, 3, 5, BlockedShare: 0.3, BarPressure: 0.25, TargetNaiveWinShare: 0.9),
        new(3, 3, 3, LevelShape.Box, 3, 4.6, HoleShare: 0.1, BlockedShare: 0.35, BarPressure: 0.3, TargetNaiveWinShare: 0.85),

        // 6-10
        new(3, 3, 3, LevelShape.Box, 4, 4.5, BlockedShare: 0.45, BarPressure: 0.35, TargetNaiveWinShare: 0.7),
        new(4, 3, 3, LevelShape.Box, 5, 5, HoleShare: 0.08, BlockedShare: 0.5, BarPressure: 0.85, TargetNaiveWinShare: 0.1),
        new(4, 2, 4, LevelShape.Box, 4, 4.5, BlockedShare: 0.5, BarPressure: 0.4, TargetNaiveWinShare: 0.6),
        new(5, 3, 5, LevelShape.Pyramid, 4, 4.4, BlockedShare: 0.5, BarPressure: 0.4, TargetNaiveWinShare: 0.55),
        new(4, 3, 3, LevelShape.Box, 5, 4.3, BlockedShare: 0.55, BarPressure: 0.45, TargetNaiveWinShare: 0.5),

        // 11-15
        new(4, 3, 4, LevelShape.Rounded, 5, 4.2, BlockedShare: 0.55, BarPressure: 0.45, TargetNaiveWinShare: 0.45),
        new(4, 3, 4, LevelShape.Box, 5, 4.1, HoleShare: 0.12, BlockedShare: 0.6, BarPressure: 0.5, TargetNaiveWinShare: 0.4),
        new(5, 3, 4, LevelShape.Cross, 5, 4, BlockedShare: 0.6, BarPressure: 0.5, TargetNaiveWinShare: 0.4),
        new(5, 5, 5, LevelShape.Stairs, 5, 4, BlockedShare: 0.6, BarPressure: 0.5, TargetNaiveWinShare: 0.35),
        new(5, 3, 5, LevelShape.Rounded, 5, 2.6, BlockedShare: 0.55, BarPressure: 0.4, TargetNaiveWinShare: 0.45),

        // 16-20
        new(4, 4, 4, LevelShape.Rounded, 6, 3.9, BlockedShare: 0.6, BarPressure: 0.5, TargetNaiveWinShare: 0.35),
        new(5, 3, 4, LevelShape.Box, 6, 3.8, HoleShare: 0.05, BlockedShare: 0.6, BarPressure: 0.55, TargetNaiveWinShare: 0.3),
        new(4, 5, 4, LevelShape.Cross, 6, 3.7, BlockedShare: 0.65, BarPressure: 0.55, TargetNaiveWinShare: 0.3),
        new(5, 4, 4, LevelShape.Rounded, 6, 3.6, HoleShare: 0.12, BlockedShare: 0.65, BarPressure: 0.55, TargetNaiveWinShare: 0.3),
        new(4, 4, 4, LevelShape.Box, 5, 4, HoleShare: 0.2, BlockedShare: 0.6, BarPressure: 0.5, TargetNaiveWinShare: 0.35, PlantTrap: true),

        // 21-25
        new(5, 4, 5, LevelShape.Cross, 6, 3.5, HoleShare: 0.2, BlockedShare: 0.65, BarPressure: 0.55, TargetNaiveWinShare: 0.25),
        new(5, 3, 5, LevelShape.Box, 6, 3.4, HoleShare: 0.04, BlockedShare: 0.65, BarPressure: 0.6, TargetNaiveWinShare: 0.25),
        new(5, 4, 4, LevelShape.Box, 6, 3.3, HoleShare: 0.06, BlockedShare: 0.7, BarPressure: 0.6, TargetNaiveWinShare: 0.2),
        new(5, 4, 5, LevelShape.Rounded, 6, 3.3, HoleShare: 0.15, BlockedShare: 0.7, BarPressure: 0.6, TargetNaiveWinShare: 0.2),
        new(5, 5, 4, LevelShape.Cross, 6, 3.2, BlockedShare: 0.7, BarPressure: 0.65, TargetNaiveWinShare: 0.2),

        // 26-30
        new(5, 4, 5, LevelShape.Box, 6, 3.1, HoleShare: 0.16, BlockedShare: 0.7, BarPressure: 0.65, TargetNaiveWinShare: 0.15),
        new(5, 5, 5, LevelShape.Cross, 6, 3, HoleShare: 0.14, BlockedShare: 0.75, BarPressure: 0.65, TargetNaiveWinShare: 0.15),
        new(5, 5, 5, LevelShape.Rounded, 6, 2.95, HoleShare: 0.18, BlockedShare: 0.75, BarPressure: 0.7, TargetNaiveWinShare: 0.12),
        new(5, 5, 5, LevelShape.Rounded, 6, 2.85, HoleShare: 0.1, BlockedShare: 0.75, BarPressure: 0.7, TargetNaiveWinShare: 0.1),
        new(5, 5, 5, LevelShape.Box, 6, 2.8, HoleShare: 0.15, BlockedShare: 0.8, BarPressure: 0.75, TargetNaiveWinShare: 0.1),
    ];
}
