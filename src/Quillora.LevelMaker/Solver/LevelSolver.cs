using Quillora.Engine.Diagnostics;

namespace Quillora.LevelMaker;

public enum SolveStatus
{
    /// <summary>A winning tap order was found.</summary>
    Solved,

    /// <summary>The whole reachable space was searched: no tap order wins.</summary>
    Unsolvable,

    /// <summary>The search used up its state budget before it found an answer.</summary>
    GaveUp,

    /// <summary>An opening tap named no block that is still on the board.</summary>
    Invalid,
}

/// <param name="AllowSlides">Whether taps on blocked blocks (which slide up to their blocker) are tried.</param>
/// <param name="StateBudget">Most board states one search may expand before it gives up.</param>
/// <param name="ExitsOnlyBudget">When slides are allowed, the states spent on a first try with exits alone
/// before the full search (at most half of <paramref name="StateBudget"/>).</param>
public sealed record SolveOptions(bool AllowSlides = true, int StateBudget = 400_000, int ExitsOnlyBudget = 10_000)
{
    public static readonly SolveOptions Default = new();
}

/// <param name="Taps">The winning taps when solved: each block named by the cell it starts in.</param>
public sealed record SolveResult(SolveStatus Status, IReadOnlyList<int>? Taps, int StatesVisited, string Error)
{
    public bool IsSolved => Status == SolveStatus.Solved;
}

public enum PlayOutcome
{
    Won,
    Lost,
    Unfinished,
    InvalidTap,
}

/// <param name="TapsPlayed">Taps carried out before the play ended (a losing tap counts).</param>
/// <param name="Bar">The bar's kinds, slot by slot, when the play ended.</param>
public sealed record PlayResult(PlayOutcome Outcome, int TapsPlayed, IReadOnlyList<int> Bar, int BlocksLeft);

/// <summary>
/// Finds a tap order that clears a level under the tap rules, without boosters:
/// a tapped block whose line ahead is free leaves for the bar; a blocked block slides up to the
/// cell before its first blocker (an adjacent blocker leaves it where it is). The bar holds
/// <see cref="BarSlots"/> entries, three of a kind clear, and a full bar without a triple loses.
/// </summary>
public static class LevelSolver
{
    public const int BarSlots = 5;

    /// <summary>Winning taps of a level line (blocks named by their starting cell), or null when
    /// the line is malformed, no tap order wins, or the search gave up.</summary>
    public static IReadOnlyList<int>? Solve(string line)
    {
        if (!SolverLevel.TryParse(line, out var level, out var error))
        {
            Log.Warning("Level solver: the level line was refused: " + error);
            return null;
        }

        var result = Search(level!);
        return result.IsSolved ? result.Taps : null;
    }

    /// <summary>
    /// Depth-first search over board states with a memo of states known to lose. Exits alone are tried
    /// first; when they cannot win, slides are added. The search is complete within its budget: a
    /// finished search without a win proves the level unsolvable. <paramref name="opening"/> taps are
    /// played first, as a player would, and stay at the start of the returned taps.
    /// </summary>
    public static SolveResult Search(SolverLevel level, SolveOptions? options = null, IReadOnlyList<int>? opening = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        options ??= SolveOptions.Default;

        var counts = level.CountByKind();
        for (var k = 0; k < counts.Length; k++)
        {
            if (counts[k] % 3 != 0)
            {
                return new SolveResult(SolveStatus.Unsolvable, null, 0, $"kind {(char)('A' + k)} has {counts[k]} blocks, not a multiple of 3");
            }
        }

        var search = new BoardSearch(level);
        if (opening != null)
        {
            foreach (var tap in opening)
            {
                var outcome = search.TapStartCell(tap);
                if (outcome == TapEffect.NoBlock)
                {
                    return new SolveResult(SolveStatus.Invalid, null, 0, $"no block started in cell {tap} or it has already left");
                }

                if (outcome == TapEffect.Lost)
                {
                    return new SolveResult(SolveStatus.Unsolvable, null, 0, "the opening taps fill the bar");
                }
            }
        }

        // Most levels fall to exits alone; a short first try keeps a level that needs a slide from
        // paying for a long exits-only search, and the full search below is complete on its own.
        var exitsOnlyBudget = options.AllowSlides ? Math.Clamp(options.ExitsOnlyBudget, 1, Math.Max(1, options.StateBudget / 2)) : options.StateBudget;
        var exitsOnly = search.Run(slides: false, exitsOnlyBudget);
        var visited = search.StatesVisited;
        if (exitsOnly == SolveStatus.Solved || !options.AllowSlides)
        {
            return search.Result(exitsOnly, visited);
        }

        // The full search covers every exits-only order too, so its answer stands alone.
        var withSlides = search.Run(slides: true, options.StateBudget);
        visited += search.StatesVisited;
        return search.Result(withSlides, visited);
    }

    /// <summary>
    /// Plays taps on a level by the tap rules and reports how the play ends. Taps name blocks by the cell
    /// they started in. Used to check a solution independently of the search.
    /// </summary>
    public static PlayResult Play(SolverLevel level, IEnumerable<int> taps)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(taps);

        // board cell -> starting cell of the block standing there (-1: empty)
        var board = new int[level.CellCount];
        var kindOf = new Dictionary<int, SolverCell>();
        for (var cell = 0; cell < level.CellCount; cell++)
        {
            board[cell] = level.Cells[cell].IsEmpty ? -1 : cell;
            if (!level.Cells[cell].IsEmpty)
            {
                kindOf[cell] = level.Cells[cell];
            }
        }

        var bar = new List<int>();
        var played = 0;
        foreach (var tap in taps)
        {
            var at = Array.IndexOf(board, tap);
            if (tap < 0 || at < 0)
            {
                return new PlayResult(PlayOutcome.InvalidTap, played, bar, kindOf.Count);
            }

            played++;
            var block = kindOf[tap];
            var ray = level.Ray(at, block.Facing);
            var ahead = Array.FindIndex(ray, c => board[c] >= 0);
            if (ahead < 0)
            {
                board[at] = -1;
                kindOf.Remove(tap);
                var last = bar.LastIndexOf(block.Kind);
                bar.Insert(last < 0 ? bar.Count : last + 1, block.Kind);
                if (bar.Count(k => k == block.Kind) == 3)
                {
                    bar.RemoveAll(k => k == block.Kind);
                }
                else if (bar.Count >= BarSlots)
                {
                    return new PlayResult(PlayOutcome.Lost, played, bar, kindOf.Count);
                }
            }
            else if (ahead > 0)
            {
                board[ray[ahead - 1]] = tap;
                board[at] = -1;
            }
        }

        var won = kindOf.Count == 0 && bar.Count == 0;
        return new PlayResult(won ? PlayOutcome.Won : PlayOutcome.Unfinished, played, bar, kindOf.Count);
    }

    internal enum TapEffect
    {
        Exited,
        Slid,
        Stayed,
        Lost,
        NoBlock,
    }

    private readonly record struct Candidate(int Block, int Target, int Rank);

    /// <summary>One level of the search: the moves of a board, the next one to try, and where the
    /// block of the move being tried stood before it.</summary>
    private sealed class Frame(Candidate[] moves)
    {
        public Candidate[] Moves { get; } = moves;
        public int Next { get; set; }
        public int From { get; set; }
        public bool Applied { get; set; }
    }

    /// <summary>The searchable board: blocks with positions, an occupancy grid and a position hash.
    /// The bar needs no storage of its own: with every kind a multiple of three, a kind's bar count is
    /// (blocks of that kind that have left) mod 3.</summary>
    private sealed class BoardSearch
    {
        private readonly int[][] _rays;
        private readonly int _blockCount;
        private readonly int[] _kind;
        private readonly int[] _facing;
        private readonly int[] _startCell;
        private readonly int[] _position;
        private readonly bool[] _alive;
        private readonly int[] _grid;
        private readonly int[] _total = new int[SolverLevel.KindCount];
        private readonly int[] _remaining = new int[SolverLevel.KindCount];
        private readonly ulong[] _zobrist;
        private readonly List<int> _opening = [];
        private readonly List<int> _path = [];

        // Scratch for one board, filled by Expand and used before the next board is expanded.
        private readonly int[] _blocker;
        private readonly int[] _distance;
        private readonly int[] _blocksBehind;
        private readonly int[] _next;
        private readonly byte[] _mark;
        private readonly int[] _exitableByKind = new int[SolverLevel.KindCount];

        private HashSet<ulong> _lost = [];
        private int _aliveCount;
        private ulong _hash;
        private bool _slides;
        private int _budget;
        private bool _gaveUp;

        public BoardSearch(SolverLevel level)
        {
            _rays = new int[level.CellCount * SolverLevel.FacingCount][];
            for (var cell = 0; cell < level.CellCount; cell++)
            {
                for (var f = 0; f < SolverLevel.FacingCount; f++)
                {
                    _rays[(cell * SolverLevel.FacingCount) + f] = level.Ray(cell, f);
                }
            }

            _grid = new int[level.CellCount];
            Array.Fill(_grid, -1);
            var blocks = new List<int>();
            for (var cell = 0; cell < level.CellCount; cell++)
            {
                if (!level.Cells[cell].IsEmpty)
                {
                    blocks.Add(cell);
                }
            }

            _blockCount = blocks.Count;
            _kind = new int[_blockCount];
            _facing = new int[_blockCount];
            _startCell = new int[_blockCount];
            _position = new int[_blockCount];
            _alive = new bool[_blockCount];
            _blocker = new int[_blockCount];
            _distance = new int[_blockCount];
            _blocksBehind = new int[_blockCount];
            _next = new int[_blockCount];
            _mark = new byte[_blockCount];

            var seed = 0x9E3779B97F4A7C15UL;
            _zobrist = new ulong[level.CellCount * SolverLevel.KindCount * SolverLevel.FacingCount];
            for (var i = 0; i < _zobrist.Length; i++)
            {
                _zobrist[i] = SplitMix(ref seed);
            }

            for (var b = 0; b < _blockCount; b++)
            {
                var cell = blocks[b];
                _kind[b] = level.Cells[cell].Kind;
                _facing[b] = level.Cells[cell].Facing;
                _startCell[b] = cell;
                _position[b] = cell;
                _alive[b] = true;
                _grid[cell] = b;
                _total[_kind[b]]++;
                _remaining[_kind[b]]++;
                _hash ^= Key(b, cell);
            }

            _aliveCount = _blockCount;
        }

        public int StatesVisited { get; private set; }

        public SolveResult Result(SolveStatus status, int visited)
        {
            if (status != SolveStatus.Solved)
            {
                return new SolveResult(status, null, visited, status == SolveStatus.GaveUp ? "the state budget ran out" : string.Empty);
            }

            var taps = new List<int>(_opening);
            taps.AddRange(_path.Select(b => _startCell[b]));
            return new SolveResult(status, taps, visited, string.Empty);
        }

        /// <summary>Plays one opening tap. The block is named by its starting cell.</summary>
        public TapEffect TapStartCell(int startCell)
        {
            var b = Array.IndexOf(_startCell, startCell);
            if (b < 0 || !_alive[b])
            {
                return TapEffect.NoBlock;
            }

            _opening.Add(startCell);
            var (blocker, distance) = FirstBlocker(b);
            if (blocker < 0)
            {
                var k = _kind[b];
                var countAfter = BarCount(k) + 1;
                var lost = countAfter < 3 && BarTotal() + 1 >= BarSlots;
                Exit(b);
                return lost ? TapEffect.Lost : TapEffect.Exited;
            }

            if (distance == 1)
            {
                return TapEffect.Stayed;
            }

            MoveTo(b, _rays[(_position[b] * SolverLevel.FacingCount) + _facing[b]][distance - 2]);
            return TapEffect.Slid;
        }

        public SolveStatus Run(bool slides, int budget)
        {
            _slides = slides;
            _budget = budget;
            _gaveUp = false;
            _lost = [];
            _path.Clear();
            StatesVisited = 0;
            if (Dfs())
            {
                return SolveStatus.Solved;
            }

            // Undo leaves the board as the opening left it.
            return _gaveUp ? SolveStatus.GaveUp : SolveStatus.Unsolvable;
        }

        /// <summary>Depth-first search with an explicit stack, so that the depth of a level is not
        /// limited by the thread's stack.</summary>
        private bool Dfs()
        {
            if (_aliveCount == 0)
            {
                return true;
            }

            var stack = new List<Frame>();
            if (!Enter(stack))
            {
                return false;
            }

            while (stack.Count > 0)
            {
                var frame = stack[^1];
                if (frame.Applied)
                {
                    Undo(frame);
                }

                if (_gaveUp)
                {
                    // Put the board back as the search found it before reporting.
                    for (var i = stack.Count - 1; i >= 0; i--)
                    {
                        if (stack[i].Applied)
                        {
                            Undo(stack[i]);
                        }
                    }

                    return false;
                }

                if (frame.Next == frame.Moves.Length)
                {
                    _lost.Add(_hash);
                    stack.RemoveAt(stack.Count - 1);
                    continue;
                }

                var move = frame.Moves[frame.Next++];
                frame.From = _position[move.Block];
                frame.Applied = true;
                if (move.Target < 0)
                {
                    Exit(move.Block);
                }
                else
                {
                    MoveTo(move.Block, move.Target);
                }

                _path.Add(move.Block);
                if (_aliveCount == 0)
                {
                    return true;
                }

                Enter(stack);
            }

            return false;
        }

        /// <summary>Opens a frame for the current board unless it is known to lose or the budget is spent.</summary>
        private bool Enter(List<Frame> stack)
        {
            if (_lost.Contains(_hash))
            {
                return false;
            }

            if (++StatesVisited > _budget)
            {
                _gaveUp = true;
                return false;
            }

            stack.Add(new Frame(Expand()));
            return true;
        }

        private void Undo(Frame frame)
        {
            var move = frame.Moves[frame.Next - 1];
            _path.RemoveAt(_path.Count - 1);
            if (move.Target < 0)
            {
                Return(move.Block, frame.From);
            }
            else
            {
                MoveTo(move.Block, frame.From);
            }

            frame.Applied = false;
        }

        /// <summary>The moves worth trying from the current board, best first; none when the board is
        /// stuck for good.</summary>
        private Candidate[] Expand()
        {
            Array.Clear(_exitableByKind);
            for (var b = 0; b < _blockCount; b++)
            {
                _blocksBehind[b] = 0;
            }

            for (var b = 0; b < _blockCount; b++)
            {
                if (!_alive[b])
                {
                    continue;
                }

                var (blocker, distance) = FirstBlocker(b);
                _blocker[b] = blocker;
                _distance[b] = distance;
                if (blocker < 0)
                {
                    _exitableByKind[_kind[b]]++;
                    continue;
                }

                // Two blocks on one line facing each other, nothing between: neither can ever pass.
                if (_facing[blocker] == SolverLevel.Opposite(_facing[b]))
                {
                    return [];
                }

                // Moving the blocker only helps when it can leave this line.
                if (_facing[blocker] / 2 != _facing[b] / 2)
                {
                    _blocksBehind[blocker]++;
                }
            }

            if (HasStuckRing())
            {
                return [];
            }

            var barTotal = BarTotal();
            var pairKinds = 0;
            for (var k = 0; k < SolverLevel.KindCount; k++)
            {
                if (BarCount(k) == 2)
                {
                    pairKinds++;
                }
            }

            var moves = new List<Candidate>();
            for (var b = 0; b < _blockCount; b++)
            {
                if (!_alive[b])
                {
                    continue;
                }

                if (_blocker[b] < 0)
                {
                    var k = _kind[b];
                    var count = BarCount(k);
                    int rank;
                    if (count == 2)
                    {
                        rank = 0;
                    }
                    else
                    {
                        var totalAfter = barTotal + 1;
                        if (totalAfter >= BarSlots)
                        {
                            continue;
                        }

                        // Four entries without a pair: the next arrival fills the bar whatever it is.
                        var pairAfter = count == 1 || pairKinds > 0;
                        if (totalAfter == BarSlots - 1 && !pairAfter)
                        {
                            continue;
                        }

                        rank = count == 1 ? 1000 : _exitableByKind[k] >= 3 ? 2000 : 3000;
                        rank -= 10 * Math.Min(_exitableByKind[k], 50);
                    }

                    moves.Add(new Candidate(b, -1, rank - _blocksBehind[b]));
                }
                else if (_slides && _distance[b] > 1)
                {
                    var ray = _rays[(_position[b] * SolverLevel.FacingCount) + _facing[b]];
                    var rank = (_blocksBehind[b] > 0 ? 5000 : 6000) - _blocksBehind[b];
                    moves.Add(new Candidate(b, ray[_distance[b] - 2], rank));
                }
            }

            var result = moves.ToArray();
            Array.Sort(result, static (a, c) => a.Rank != c.Rank ? a.Rank.CompareTo(c.Rank) : a.Block.CompareTo(c.Block));
            return result;
        }

        /// <summary>True when some blocks each face an adjacent block of the same ring: none of them can
        /// ever move first.</summary>
        private bool HasStuckRing()
        {
            for (var b = 0; b < _blockCount; b++)
            {
                _next[b] = _alive[b] && _distance[b] == 1 ? _blocker[b] : -1;
                _mark[b] = 0;
            }

            for (var b = 0; b < _blockCount; b++)
            {
                if (_mark[b] != 0)
                {
                    continue;
                }

                var at = b;
                while (at >= 0 && _mark[at] == 0)
                {
                    _mark[at] = 1;
                    at = _next[at];
                }

                if (at >= 0 && _mark[at] == 1)
                {
                    return true;
                }

                for (at = b; at >= 0 && _mark[at] == 1; at = _next[at])
                {
                    _mark[at] = 2;
                }
            }

            return false;
        }

        private (int Blocker, int Distance) FirstBlocker(int b)
        {
            var ray = _rays[(_position[b] * SolverLevel.FacingCount) + _facing[b]];
            for (var i = 0; i < ray.Length; i++)
            {
                var other = _grid[ray[i]];
                if (other >= 0)
                {
                    return (other, i + 1);
                }
            }

            return (-1, 0);
        }

        private int BarCount(int kind) => (_total[kind] - _remaining[kind]) % 3;

        private int BarTotal()
        {
            var sum = 0;
            for (var k = 0; k < SolverLevel.KindCount; k++)
            {
                sum += BarCount(k);
            }

            return sum;
        }

        private ulong Key(int b, int cell) =>
            _zobrist[(((cell * SolverLevel.KindCount) + _kind[b]) * SolverLevel.FacingCount) + _facing[b]];

        private void Exit(int b)
        {
            _hash ^= Key(b, _position[b]);
            _grid[_position[b]] = -1;
            _alive[b] = false;
            _remaining[_kind[b]]--;
            _aliveCount--;
        }

        private void Return(int b, int cell)
        {
            _position[b] = cell;
            _grid[cell] = b;
            _alive[b] = true;
            _remaining[_kind[b]]++;
            _aliveCount++;
            _hash ^= Key(b, cell);
        }

        private void MoveTo(int b, int cell)
        {
            _hash ^= Key(b, _position[b]) ^ Key(b, cell);
            _grid[_position[b]] = -1;
            _grid[cell] = b;
            _position[b] = cell;
        }

        private static ulong SplitMix(ref ulong state)
        {
            state += 0x9E3779B97F4A7C15UL;
            var z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
