namespace Quillora.LevelMaker;

/// <summary>Outline of the cluster inside its grid.</summary>
public enum LevelShape
{
    /// <summary>Every cell of the grid.</summary>
    Box,

    /// <summary>The grid with its eight corner cells cut off.</summary>
    Rounded,

    /// <summary>Layers that shrink by one cell on every side going up.</summary>
    Pyramid,

    /// <summary>Layers that shrink by one cell towards one corner going up.</summary>
    Stairs,

    /// <summary>A plus sign in every layer (the corner columns are left out).</summary>
    Cross,
}

/// <summary>What a generated level should look like.</summary>
/// <param name="Kinds">Number of block kinds (2 to 6).</param>
/// <param name="SecondsPerBlock">Time allowed per block; see <see cref="LevelGenerator.FairDurationSeconds"/>.</param>
/// <param name="HoleShare">Share of the shape's cells left empty at random.</param>
/// <param name="BlockedShare">How often a block is turned to face through cells that are occupied at the start,
/// so that it has to wait for others.</param>
/// <param name="BarPressure">How often the built-in solution opens a new kind in the bar instead of finishing
/// one already there (0 calm, 1 crowded).</param>
/// <param name="TargetNaiveWinShare">Among the candidates tried, the level whose share of won casual plays
/// comes nearest to this value is chosen.</param>
/// <param name="PlantTrap">Plant one tap that slides a block into a ring of blocks facing one another,
/// after which the level cannot be won (a tap a player will want to undo).</param>
public sealed record LevelRecipe(
    int SizeX,
    int SizeY,
    int SizeZ,
    LevelShape Shape,
    int Kinds,
    double SecondsPerBlock,
    double HoleShare = 0,
    double BlockedShare = 0.5,
    double BarPressure = 0.3,
    double TargetNaiveWinShare = 0.5,
    bool PlantTrap = false,
    int MinSeconds = LevelGenerator.MinDurationSeconds,
    int MaxSeconds = LevelGenerator.MaxDurationSeconds);

/// <param name="Solution">A winning tap order found by the solver (blocks named by starting cell).</param>
/// <param name="BlockedAtStart">Blocks whose line is not free before the first tap.</param>
/// <param name="NaiveWinShare">Share of casual plays (random sensible taps) that win.</param>
/// <param name="TrapTap">Starting cell of the planted trap block, when one was asked for.</param>
public sealed record GeneratedLevel(
    string Line,
    SolverLevel Level,
    IReadOnlyList<int> Solution,
    int BlockedAtStart,
    double NaiveWinShare,
    int? TrapTap);

/// <summary>
/// Builds levels that are solvable by construction and then proven by <see cref="LevelSolver"/>.
/// The cluster is taken apart in thought from the outside in: each block, when its turn comes, is
/// given a facing whose line is free of the blocks still there; kinds are dealt along that order so
/// that the bar never fills. Played forwards, that order is a win.
/// </summary>
public static class LevelGenerator
{
    public const int MinDurationSeconds = 45;
    public const int MaxDurationSeconds = 300;

    private const int CandidatesPerLevel = 6;
    private const int NaiveTrials = 60;

    /// <summary>A time limit for a level: blocks × seconds per block, rounded to 5 s, kept within bounds.</summary>
    public static int FairDurationSeconds(int blocks, double secondsPerBlock, int minSeconds = MinDurationSeconds, int maxSeconds = MaxDurationSeconds)
    {
        var raw = blocks * secondsPerBlock;
        var rounded = (int)Math.Round(raw / 5.0, MidpointRounding.AwayFromZero) * 5;
        return Math.Clamp(rounded, minSeconds, maxSeconds);
    }

    /// <summary>
    /// Generates a level for the recipe. Several candidates are built; each must be proven solvable
    /// (and, when asked, must carry a proven trap); the one whose casual win share is nearest the
    /// recipe's target is returned.
    /// </summary>
    /// <exception cref="InvalidOperationException">No candidate passed within the attempts.</exception>
    public static GeneratedLevel Generate(LevelRecipe recipe, Random random, int attempts = 200)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        ArgumentNullException.ThrowIfNull(random);
        if (recipe.Kinds < 1 || recipe.Kinds > SolverLevel.KindCount)
        {
            throw new ArgumentOutOfRangeException(nameof(recipe), $"kinds must be 1 to {SolverLevel.KindCount}");
        }

        GeneratedLevel? best = null;
        var found = 0;
        for (var attempt = 0; attempt < attempts && found < CandidatesPerLevel; attempt++)
        {
            var candidate = TryBuild(recipe, random);
            if (candidate == null)
            {
                continue;
            }

            found++;
            if (best == null || Math.Abs(candidate.NaiveWinShare - recipe.TargetNaiveWinShare) < Math.Abs(best.NaiveWinShare - recipe.TargetNaiveWinShare))
            {
                best = candidate;
            }
        }

        return best ?? throw new InvalidOperationException($"no solvable level found for {recipe}");
    }

    /// <summary>The cells a shape fills in a grid.</summary>
    public static bool[] ShapeCells(int sizeX, int sizeY, int sizeZ, LevelShape shape)
    {
        var filled = new bool[sizeX * sizeY * sizeZ];
        for (var y = 0; y < sizeY; y++)
        {
            for (var x = 0; x < sizeX; x++)
            {
                for (var z = 0; z < sizeZ; z++)
                {
                    filled[(y * sizeX * sizeZ) + (x * sizeZ) + z] = shape switch
                    {
                        LevelShape.Box => true,
                        LevelShape.Rounded => !((x == 0 || x == sizeX - 1) && (y == 0 || y == sizeY - 1) && (z == 0 || z == sizeZ - 1)),
                        LevelShape.Pyramid => x >= y && x < sizeX - y && z >= y && z < sizeZ - y,
                        LevelShape.Stairs => x < sizeX - y && z < sizeZ - y,
                        LevelShape.Cross => !((x == 0 || x == sizeX - 1) && (z == 0 || z == sizeZ - 1)),
                        _ => true,
                    };
                }
            }
        }

        return filled;
    }

    /// <summary>
    /// Share of casual plays that win: a casual player completes a triple when one can leave, otherwise
    /// taps a random block that leaves without filling the bar (favouring kinds already in the bar), and
    /// only when no block can leave safely taps a blocked block.
    /// </summary>
    public static double NaiveWinShare(SolverLevel level, Random random, int trials)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(random);
        if (trials <= 0)
        {
            return 0;
        }

        var wins = 0;
        for (var t = 0; t < trials; t++)
        {
            if (PlayCasually(level, random))
            {
                wins++;
            }
        }

        return (double)wins / trials;
    }

    /// <summary>Cells of blocks whose tap before any other tap leaves the level proven unsolvable.</summary>
    public static IReadOnlyList<int> FindLosingFirstTaps(SolverLevel level, SolveOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        var losing = new List<int>();
        for (var cell = 0; cell < level.CellCount; cell++)
        {
            if (!level.Cells[cell].IsEmpty && LevelSolver.Search(level, options, [cell]).Status == SolveStatus.Unsolvable)
            {
                losing.Add(cell);
            }
        }

        return losing;
    }

    /// <summary>Blocks whose line ahead holds another block before the first tap.</summary>
    public static int CountBlockedAtStart(SolverLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var blocked = 0;
        for (var cell = 0; cell < level.CellCount; cell++)
        {
            var block = level.Cells[cell];
            if (!block.IsEmpty && level.Ray(cell, block.Facing).Any(c => !level.Cells[c].IsEmpty))
            {
                blocked++;
            }
        }

        return blocked;
    }

    private static GeneratedLevel? TryBuild(LevelRecipe recipe, Random random)
    {
        var filled = ShapeCells(recipe.SizeX, recipe.SizeY, recipe.SizeZ, recipe.Shape);
        var cellsInShape = filled.Count(f => f);
        var holes = (int)Math.Round(cellsInShape * recipe.HoleShare);
        var blockCount = cellsInShape - holes;
        blockCount -= blockCount % 3;
        if (blockCount < 3 * recipe.Kinds)
        {
            throw new ArgumentException($"{recipe.Shape} {recipe.SizeX}x{recipe.SizeY}x{recipe.SizeZ} holds too few blocks for {recipe.Kinds} kinds", nameof(recipe));
        }

        CarveHoles(filled, cellsInShape - blockCount, recipe, random);

        var cells = Enumerable.Repeat(SolverCell.Empty, filled.Length).ToArray();
        var grid = new SolverLevel(recipe.SizeX, recipe.SizeY, recipe.SizeZ, recipe.Kinds, 0, cells);
        var (order, facings) = TakeApart(grid, filled, recipe.BlockedShare, random);
        var kinds = DealKinds(blockCount, recipe.Kinds, recipe.BarPressure, random);

        for (var i = 0; i < order.Count; i++)
        {
            cells[order[i]] = new SolverCell(kinds[i], facings[order[i]]);
        }

        var duration = FairDurationSeconds(blockCount, recipe.SecondsPerBlock, recipe.MinSeconds, recipe.MaxSeconds);
        var level = new SolverLevel(recipe.SizeX, recipe.SizeY, recipe.SizeZ, recipe.Kinds, duration, cells);

        int? trap = null;
        if (recipe.PlantTrap)
        {
            (level, trap) = PlantTrap(level, random);
            if (trap == null)
            {
                return null;
            }
        }

        var result = LevelSolver.Search(level);
        if (!result.IsSolved)
        {
            return null;
        }

        if (trap != null && LevelSolver.Search(level, null, [trap.Value]).Status != SolveStatus.Unsolvable)
        {
            return null;
        }

        var share = NaiveWinShare(level, random, NaiveTrials);
        return new GeneratedLevel(level.ToLine(), level, result.Taps!, CountBlockedAtStart(level), share, trap);
    }

    /// <summary>Empties cells at random, the upper layers first, until only the wanted number stay.</summary>
    private static void CarveHoles(bool[] filled, int toRemove, LevelRecipe recipe, Random random)
    {
        var layer = recipe.SizeX * recipe.SizeZ;
        for (var removed = 0; removed < toRemove;)
        {
            var cell = random.Next(filled.Length);
            if (!filled[cell])
            {
                continue;
            }

            // Favour holes high up and at the rim, so the cluster stays compact.
            var y = cell / layer;
            var x = (cell % layer) / recipe.SizeZ;
            var z = cell % recipe.SizeZ;
            var rim = x == 0 || z == 0 || x == recipe.SizeX - 1 || z == recipe.SizeZ - 1;
            var weight = (0.4 + (0.6 * (y + 1) / recipe.SizeY)) * (rim ? 1.0 : 0.5);
            if (random.NextDouble() < weight)
            {
                filled[cell] = false;
                removed++;
            }
        }
    }

    /// <summary>
    /// Picks a removal order and facings: each block, in turn, faces along a line that is free of the
    /// blocks not yet removed. With <paramref name="blockedShare"/> it prefers a line through blocks that
    /// were removed before it (so it is blocked at the start), otherwise a line that is free from the start.
    /// </summary>
    private static (List<int> Order, int[] Facings) TakeApart(SolverLevel grid, bool[] filled, double blockedShare, Random random)
    {
        var present = (bool[])filled.Clone();
        var facings = new int[filled.Length];
        var order = new List<int>();
        var left = filled.Count(f => f);
        var free = new List<int>(SolverLevel.FacingCount);
        var blockedFree = new List<int>(SolverLevel.FacingCount);
        var openFree = new List<int>(SolverLevel.FacingCount);
        var candidates = new List<int>();

        while (left > 0)
        {
            candidates.Clear();
            for (var cell = 0; cell < present.Length; cell++)
            {
                if (present[cell] && HasFreeLine(grid, present, cell))
                {
                    candidates.Add(cell);
                }
            }

            var pick = candidates[random.Next(candidates.Count)];
            free.Clear();
            blockedFree.Clear();
            openFree.Clear();
            for (var f = 0; f < SolverLevel.FacingCount; f++)
            {
                var ray = grid.Ray(pick, f);
                if (ray.Any(c => present[c]))
                {
                    continue;
                }

                free.Add(f);
                (ray.Any(c => filled[c]) ? blockedFree : openFree).Add(f);
            }

            var choices = blockedFree.Count > 0 && random.NextDouble() < blockedShare ? blockedFree
                : openFree.Count > 0 ? openFree
                : free;
            facings[pick] = choices[random.Next(choices.Count)];
            present[pick] = false;
            order.Add(pick);
            left--;
        }

        return (order, facings);
    }

    private static bool HasFreeLine(SolverLevel grid, bool[] present, int cell)
    {
        for (var f = 0; f < SolverLevel.FacingCount; f++)
        {
            if (!grid.Ray(cell, f).Any(c => present[c]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Deals kinds along the removal order as a bar that never fills: every kind gets whole triples,
    /// and each arrival either completes a kind already in the bar or, with <paramref name="pressure"/>,
    /// opens a new one while that stays safe.
    /// </summary>
    private static int[] DealKinds(int blockCount, int kinds, double pressure, Random random)
    {
        // Whole triples, spread as evenly as possible; the kinds that get one more are drawn at random.
        var triples = blockCount / 3;
        var quota = new int[kinds];
        var extra = Enumerable.Range(0, kinds).OrderBy(_ => random.Next()).Take(triples % kinds).ToHashSet();
        for (var k = 0; k < kinds; k++)
        {
            quota[k] = 3 * ((triples / kinds) + (extra.Contains(k) ? 1 : 0));
        }

        var bar = new int[kinds];
        var dealt = new int[blockCount];
        var open = new List<int>();
        var finish = new List<int>();
        for (var i = 0; i < blockCount; i++)
        {
            var total = bar.Sum();
            var hasPair = bar.Any(c => c == 2);
            open.Clear();
            finish.Clear();
            for (var k = 0; k < kinds; k++)
            {
                if (quota[k] == 0)
                {
                    continue;
                }

                if (bar[k] > 0)
                {
                    // Completing a triple is always safe; a second entry needs room for the third.
                    if (bar[k] == 2 || total + 1 < LevelSolver.BarSlots)
                    {
                        finish.Add(k);
                    }
                }
                else if (total + 1 <= LevelSolver.BarSlots - 2 || (total + 1 == LevelSolver.BarSlots - 1 && hasPair))
                {
                    open.Add(k);
                }
            }

            var pool = open.Count > 0 && (finish.Count == 0 || random.NextDouble() < pressure) ? open : finish;
            var kind = pool[random.Next(pool.Count)];
            dealt[i] = kind;
            quota[kind]--;
            bar[kind] = (bar[kind] + 1) % 3;
        }

        return dealt;
    }

    /// <summary>
    /// Looks for an empty cell c with blocks on three corners of a square beside it and one more block X
    /// behind c, turns the three into a ring around the square and X towards c. Tapping X then slides it
    /// into c and closes the ring for good.
    /// </summary>
    private static (SolverLevel Level, int? Trap) PlantTrap(SolverLevel level, Random random)
    {
        var cells = level.Cells.ToArray();
        var spots = new List<(int X, int B, int W, int V, int U, int Side)>();
        for (var c = 0; c < cells.Length; c++)
        {
            if (!cells[c].IsEmpty)
            {
                continue;
            }

            for (var u = 0; u < SolverLevel.FacingCount; u++)
            {
                for (var v = 0; v < SolverLevel.FacingCount; v++)
                {
                    if (u / 2 == v / 2)
                    {
                        continue;
                    }

                    var x = level.Step(c, SolverLevel.Opposite(u));
                    var b = level.Step(c, u);
                    var w = b < 0 ? -1 : level.Step(b, v);
                    var vv = level.Step(c, v);
                    if (x < 0 || b < 0 || w < 0 || vv < 0)
                    {
                        continue;
                    }

                    if (cells[x].IsEmpty || cells[b].IsEmpty || cells[w].IsEmpty || cells[vv].IsEmpty)
                    {
                        continue;
                    }

                    spots.Add((x, b, w, vv, u, v));
                }
            }
        }

        if (spots.Count == 0)
        {
            return (level, null);
        }

        var spot = spots[random.Next(spots.Count)];
        cells[spot.X] = cells[spot.X] with { Facing = spot.U };
        cells[spot.B] = cells[spot.B] with { Facing = spot.Side };
        cells[spot.W] = cells[spot.W] with { Facing = SolverLevel.Opposite(spot.U) };
        cells[spot.V] = cells[spot.V] with { Facing = SolverLevel.Opposite(spot.Side) };
        return (level.WithCells(cells), spot.X);
    }

    private static bool PlayCasually(SolverLevel level, Random random)
    {
        var board = new int[level.CellCount];
        var facing = new int[level.CellCount];
        var left = 0;
        for (var cell = 0; cell < level.CellCount; cell++)
        {
            board[cell] = level.Cells[cell].IsEmpty ? -1 : level.Cells[cell].Kind;
            facing[cell] = level.Cells[cell].Facing;
            if (!level.Cells[cell].IsEmpty)
            {
                left++;
            }
        }

        var bar = new int[SolverLevel.KindCount];
        var triples = new List<int>();
        var matching = new List<int>();
        var others = new List<int>();
        var slides = new List<(int From, int To)>();
        for (var steps = 0; left > 0 && steps < 10_000; steps++)
        {
            triples.Clear();
            matching.Clear();
            others.Clear();
            slides.Clear();
            var total = bar.Sum();
            for (var cell = 0; cell < board.Length; cell++)
            {
                if (board[cell] < 0)
                {
                    continue;
                }

                var ray = level.Ray(cell, facing[cell]);
                var ahead = Array.FindIndex(ray, c => board[c] >= 0);
                if (ahead < 0)
                {
                    var count = bar[board[cell]];
                    if (count == 2)
                    {
                        triples.Add(cell);
                    }
                    else if (total + 1 < LevelSolver.BarSlots)
                    {
                        (count == 1 ? matching : others).Add(cell);
                    }
                }
                else if (ahead > 0)
                {
                    slides.Add((cell, ray[ahead - 1]));
                }
            }

            if (triples.Count + matching.Count + others.Count == 0)
            {
                if (slides.Count == 0)
                {
                    return false;
                }

                var (from, to) = slides[random.Next(slides.Count)];
                board[to] = board[from];
                facing[to] = facing[from];
                board[from] = -1;
                continue;
            }

            var pool = triples.Count > 0 ? triples
                : matching.Count > 0 && (others.Count == 0 || random.NextDouble() < 0.6) ? matching
                : others;
            var pick = pool[random.Next(pool.Count)];
            var kind = board[pick];
            board[pick] = -1;
            left--;
            bar[kind] = (bar[kind] + 1) % 3;
            if (bar.Sum() >= LevelSolver.BarSlots)
            {
                return false;
            }
        }

        return left == 0;
    }
}
