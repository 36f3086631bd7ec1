using System.Globalization;
using System.Text;

namespace Quillora.LevelMaker;

/// <summary>
/// One cell of a level as the solver and the generator see it: a kind (0 to 5 for A to F,
/// -1 for an empty cell) and a facing (0 Front +Z, 1 Back -Z, 2 Left +X, 3 Right -X, 4 Up +Y, 5 Down -Y).
/// </summary>
public readonly record struct SolverCell(int Kind, int Facing)
{
    public static readonly SolverCell Empty = new(-1, 0);

    public bool IsEmpty => Kind < 0;

    /// <summary>The cell's token in a level line: "0" for an empty cell, else kind letter and facing digit.</summary>
    public string Token => IsEmpty
        ? "0"
        : string.Concat((char)('A' + Kind), (char)('0' + Facing));
}

/// <summary>
/// A level line read into plain values for the level solver and generator. It is independent of the
/// game's own level parameters so that the tools can check a level text without a running game.
/// </summary>
public sealed class SolverLevel
{
    /// <summary>Largest grid extent the tools accept along any axis.</summary>
    public const int MaxExtent = 32;

    public const int KindCount = 6;
    public const int FacingCount = 6;

    private static readonly int[] _stepX = [0, 0, 1, -1, 0, 0];
    private static readonly int[] _stepY = [0, 0, 0, 0, 1, -1];
    private static readonly int[] _stepZ = [1, -1, 0, 0, 0, 0];

    private readonly SolverCell[] _cells;

    public SolverLevel(int sizeX, int sizeY, int sizeZ, int types, int durationSeconds, IReadOnlyList<SolverCell> cells)
    {
        if (sizeX < 1 || sizeY < 1 || sizeZ < 1 || sizeX > MaxExtent || sizeY > MaxExtent || sizeZ > MaxExtent)
        {
            throw new ArgumentOutOfRangeException(nameof(sizeX), $"grid {sizeX}x{sizeY}x{sizeZ} is outside 1..{MaxExtent} per axis");
        }

        ArgumentNullException.ThrowIfNull(cells);
        if (cells.Count != sizeX * sizeY * sizeZ)
        {
            throw new ArgumentException($"expected {sizeX * sizeY * sizeZ} cells, got {cells.Count}", nameof(cells));
        }

        foreach (var cell in cells)
        {
            if (cell.Kind < -1 || cell.Kind >= KindCount || cell.Facing < 0 || cell.Facing >= FacingCount)
            {
                throw new ArgumentException($"cell {cell} names no kind or facing", nameof(cells));
            }
        }

        SizeX = sizeX;
        SizeY = sizeY;
        SizeZ = sizeZ;
        Types = types;
        DurationSeconds = durationSeconds;
        _cells = [.. cells];
    }

    public int SizeX { get; }
    public int SizeY { get; }
    public int SizeZ { get; }

    /// <summary>The kind count written in the line's header.</summary>
    public int Types { get; }

    public int DurationSeconds { get; }

    public IReadOnlyList<SolverCell> Cells => _cells;

    public int CellCount => _cells.Length;

    public int BlockCount => _cells.Count(c => !c.IsEmpty);

    /// <summary>Number of blocks of each kind, indexed 0 (A) to 5 (F).</summary>
    public int[] CountByKind()
    {
        var counts = new int[KindCount];
        foreach (var cell in _cells)
        {
            if (!cell.IsEmpty)
            {
                counts[cell.Kind]++;
            }
        }

        return counts;
    }

    /// <summary>Number of different kinds that have at least one block.</summary>
    public int DistinctKinds => CountByKind().Count(c => c > 0);

    public int IndexOf(int x, int y, int z) => (y * SizeX * SizeZ) + (x * SizeZ) + z;

    public (int X, int Y, int Z) PositionOf(int cell)
    {
        var layer = SizeX * SizeZ;
        return ((cell % layer) / SizeZ, cell / layer, cell % SizeZ);
    }

    public bool Contains(int x, int y, int z) =>
        x >= 0 && y >= 0 && z >= 0 && x < SizeX && y < SizeY && z < SizeZ;

    /// <summary>The neighbour of a cell one step along a facing, or -1 outside the grid.</summary>
    public int Step(int cell, int facing)
    {
        var (x, y, z) = PositionOf(cell);
        x += _stepX[facing];
        y += _stepY[facing];
        z += _stepZ[facing];
        return Contains(x, y, z) ? IndexOf(x, y, z) : -1;
    }

    /// <summary>The cells ahead of a cell along a facing, nearest first, up to the grid's edge.</summary>
    public int[] Ray(int cell, int facing)
    {
        var result = new List<int>(MaxExtent);
        for (var next = Step(cell, facing); next >= 0; next = Step(next, facing))
        {
            result.Add(next);
        }

        return [.. result];
    }

    public static int Opposite(int facing) => facing ^ 1;

    /// <summary>A copy with other cells (same grid); the header values stay.</summary>
    public SolverLevel WithCells(IReadOnlyList<SolverCell> cells) =>
        new(SizeX, SizeY, SizeZ, Types, DurationSeconds, cells);

    /// <summary>The level line: five header numbers and one token per cell, joined by "|".</summary>
    public string ToLine()
    {
        var text = new StringBuilder();
        text.Append(SizeX.ToString(CultureInfo.InvariantCulture)).Append('|')
            .Append(SizeY.ToString(CultureInfo.InvariantCulture)).Append('|')
            .Append(SizeZ.ToString(CultureInfo.InvariantCulture)).Append('|')
            .Append(Types.ToString(CultureInfo.InvariantCulture)).Append('|')
            .Append(DurationSeconds.ToString(CultureInfo.InvariantCulture));
        foreach (var cell in _cells)
        {
            text.Append('|').Append(cell.Token);
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads a level line strictly: five plain decimal header numbers, then exactly
    /// SizeX·SizeY·SizeZ tokens, each "0" or a kind letter A-F followed by a facing digit 0-5.
    /// A single carriage return at the end of the line is dropped. Never throws.
    /// </summary>
    public static bool TryParse(string? line, out SolverLevel? level, out string error)
    {
        level = null;
        if (string.IsNullOrEmpty(line))
        {
            error = "the level line is empty";
            return false;
        }

        if (line.EndsWith('\r'))
        {
            line = line[..^1];
        }

        var fields = line.Split('|');
        if (fields.Length < 5)
        {
            error = $"the level line has {fields.Length} fields, fewer than the five header numbers";
            return false;
        }

        var header = new int[5];
        string[] names = ["SizeX", "SizeY", "SizeZ", "Types", "Duration"];
        for (var i = 0; i < 5; i++)
        {
            if (!int.TryParse(fields[i], NumberStyles.None, CultureInfo.InvariantCulture, out header[i]))
            {
                error = $"header field {names[i]} is not a plain decimal number: '{fields[i]}'";
                return false;
            }
        }

        var (sizeX, sizeY, sizeZ) = (header[0], header[1], header[2]);
        if (sizeX < 1 || sizeY < 1 || sizeZ < 1 || sizeX > MaxExtent || sizeY > MaxExtent || sizeZ > MaxExtent)
        {
            error = $"grid {sizeX}x{sizeY}x{sizeZ} is outside 1..{MaxExtent} per axis";
            return false;
        }

        var cellCount = sizeX * sizeY * sizeZ;
        if (fields.Length - 5 != cellCount)
        {
            error = $"the grid has {cellCount} cells but the line has {fields.Length - 5} cell tokens";
            return false;
        }

        var cells = new SolverCell[cellCount];
        for (var k = 0; k < cellCount; k++)
        {
            var token = fields[5 + k];
            if (token == "0")
            {
                cells[k] = SolverCell.Empty;
            }
            else if (token.Length == 2 && token[0] >= 'A' && token[0] <= 'F' && token[1] >= '0' && token[1] <= '5')
            {
                cells[k] = new SolverCell(token[0] - 'A', token[1] - '0');
            }
            else
            {
                error = $"cell {k} has the token '{token}', which names no kind and facing";
                return false;
            }
        }

        level = new SolverLevel(sizeX, sizeY, sizeZ, header[3], header[4], cells);
        error = string.Empty;
        return true;
    }
}
