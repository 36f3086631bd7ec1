using System.Globalization;
using System.Text;

namespace Quillora.LevelMaker;

/// <summary>
/// The authoring tool's reader and writer of the whole level text: one level per line, lines joined by a
/// single line feed with none after the last, each line five header numbers (sizes, kind count, seconds)
/// and then exactly sizeX·sizeY·sizeZ cell tokens, all joined by "|". A cell is "0" (empty) or a kind
/// letter A-F followed by a facing digit 0-5.
///
/// The reader is strict so that nothing it accepts can change on the way back out: a text with any
/// fault is refused whole, with the first fault as "line N, field F: ...", both counted from 1.
/// </summary>
public static class LevelText
{
    private static readonly string[] HeaderNames = ["sizeX", "sizeY", "sizeZ", "typeCount", "duration"];

    /// <summary>Reads every line of <paramref name="text"/>; on the first fault returns false with its message and no levels.</summary>
    public static bool TryRead(string text, out List<LevelMakerData> levels, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        levels = [];
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            if (!TryReadLine(lines[n], n + 1, out var level, out error))
            {
                levels = [];
                return false;
            }

            levels.Add(level!);
        }

        error = string.Empty;
        return true;
    }

    /// <summary>Reads one level line; <paramref name="lineNumber"/> only names the line in the message.</summary>
    public static bool TryReadLine(string line, int lineNumber, out LevelMakerData? level, out string error)
    {
        level = null;
        string Fault(int field, string what) =>
            "line " + lineNumber.ToString(CultureInfo.InvariantCulture) + ", field " + field.ToString(CultureInfo.InvariantCulture) + ": " + what;

        if (line.Length == 0)
        {
            error = Fault(1, "the line is empty (a level line starts with five header numbers)");
            return false;
        }

        var fields = line.Split('|');
        var header = new int[5];
        for (var i = 0; i < 5; i++)
        {
            if (i >= fields.Length)
            {
                error = Fault(i + 1, HeaderNames[i] + " is missing (a level line starts with five header numbers)");
                return false;
            }

            var field = fields[i];
            if (field.Contains('\r', StringComparison.Ordinal))
            {
                error = Fault(i + 1, "a carriage return is not allowed (the level text uses line feeds only)");
                return false;
            }

            if (!int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out header[i]))
            {
                error = Fault(i + 1, HeaderNames[i] + " '" + field + "' is not a whole number");
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            if (header[i] < 1)
            {
                error = Fault(i + 1, HeaderNames[i] + " " + header[i].ToString(CultureInfo.InvariantCulture) + " must be at least 1");
                return false;
            }
        }

        if (header[3] < 0)
        {
            error = Fault(4, "typeCount " + header[3].ToString(CultureInfo.InvariantCulture) + " must not be negative");
            return false;
        }

        if (header[4] < 1)
        {
            error = Fault(5, "duration " + header[4].ToString(CultureInfo.InvariantCulture) + " must be at least 1 second");
            return false;
        }

        var cellCount = (long)header[0] * header[1] * header[2];
        var cells = new List<BlockData>((int)Math.Min(cellCount, fields.Length));
        for (var j = 5; j < fields.Length; j++)
        {
            if (!TryReadCell(fields[j], out var kind, out var facing, out var what))
            {
                error = Fault(j + 1, what);
                return false;
            }

            if (j - 5 >= cellCount)
            {
                error = Fault(j + 1, "one cell more than the " + Grid(header) + " grid holds (" + cellCount.ToString(CultureInfo.InvariantCulture) + " cells)");
                return false;
            }

            cells.Add(new BlockData { blockType = kind, direction = facing, blockIndex = j - 5 });
        }

        if (cells.Count < cellCount)
        {
            error = Fault(fields.Length + 1, "cell " + cells.Count.ToString(CultureInfo.InvariantCulture) + " is missing (the " + Grid(header)
                + " grid needs " + cellCount.ToString(CultureInfo.InvariantCulture) + " cells, the line has "
                + cells.Count.ToString(CultureInfo.InvariantCulture) + ")");
            return false;
        }

        level = new LevelMakerData { sizeX = header[0], sizeY = header[1], sizeZ = header[2], typeCount = header[3], duration = header[4], blocks = cells };
        error = string.Empty;
        return true;
    }

    private static string Grid(int[] header) => string.Create(CultureInfo.InvariantCulture, $"{header[0]}x{header[1]}x{header[2]}");

    private static bool TryReadCell(string token, out BlockType kind, out BlockDirection facing, out string what)
    {
        kind = BlockType.Empty;
        facing = BlockDirection.Front;
        what = string.Empty;
        if (token.Contains('\r', StringComparison.Ordinal))
        {
            what = "a carriage return is not allowed (the level text uses line feeds only)";
            return false;
        }

        if (token == "0")
        {
            return true;
        }

        if (token.Length != 2)
        {
            what = "'" + token + "' is not a cell (a cell is 0, or a kind A-F followed by a facing 0-5)";
            return false;
        }

        if (token[0] < 'A' || token[0] > 'F')
        {
            what = "kind '" + token[0] + "' is outside A-F";
            return false;
        }

        if (token[1] < '0' || token[1] > '5')
        {
            what = "facing '" + token[1] + "' is outside 0-5";
            return false;
        }

        kind = (BlockType)(token[0] - 'A');
        facing = (BlockDirection)(token[1] - '0');
        return true;
    }

    /// <summary>
    /// One level as a line: the five header numbers, then one token for each of the first sizeX·sizeY·sizeZ
    /// cells. Throws <see cref="ArgumentOutOfRangeException"/> when the record has fewer cells, and
    /// <see cref="InvalidDataException"/> for a cell whose kind or facing has no token.
    /// </summary>
    public static string WriteLine(LevelMakerData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var text = new StringBuilder();
        foreach (var number in (ReadOnlySpan<int>)[level.sizeX, level.sizeY, level.sizeZ, level.typeCount, level.duration])
        {
            text.Append(number.ToString(CultureInfo.InvariantCulture)).Append('|');
        }

        var n = level.CellCount;
        if (n > level.blocks.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(level), "the level has " + level.blocks.Count.ToString(CultureInfo.InvariantCulture)
                + " cells, fewer than the " + n.ToString(CultureInfo.InvariantCulture) + " its sizes need");
        }

        for (var k = 0; k < n; k++)
        {
            if (k > 0)
            {
                text.Append('|');
            }

            text.Append(Token(level.blocks[k], k));
        }

        return text.ToString();
    }

    /// <summary>All levels, one line each, joined by "\n", with no line feed after the last.</summary>
    public static string Write(IReadOnlyList<LevelMakerData> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var text = new StringBuilder();
        for (var i = 0; i < levels.Count; i++)
        {
            text.Append(WriteLine(levels[i]));
            if (i < levels.Count - 1)
            {
                text.Append('\n');
            }
        }

        return text.ToString();
    }

    private static string Token(BlockData cell, int k)
    {
        if (cell.blockType == BlockType.Empty)
        {
            return "0";
        }

        if (cell.blockType is < BlockType.A or > BlockType.F || cell.direction is < BlockDirection.Front or > BlockDirection.Down)
        {
            throw new InvalidDataException("cell " + k.ToString(CultureInfo.InvariantCulture) + " has kind " + ((int)cell.blockType).ToString(CultureInfo.InvariantCulture)
                + " and facing " + ((int)cell.direction).ToString(CultureInfo.InvariantCulture) + ", which have no token");
        }

        return string.Concat(cell.blockType.ToString(), ((int)cell.direction).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The text that writing <paramref name="levels"/> gives, or null with a message when it cannot be
    /// written or would not read back as exactly these levels.
    /// </summary>
    public static string? WriteChecked(IReadOnlyList<LevelMakerData> levels, out string error)
    {
        string text;
        try
        {
            text = Write(levels);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidDataException)
        {
            error = "The level text was not written: " + e.Message + ".";
            return null;
        }

        if (!TryRead(text, out var back, out var readError))
        {
            error = "The level text was not written: it would not read back (" + readError + ").";
            return null;
        }

        for (var i = 0; i < levels.Count; i++)
        {
            if (!back[i].SameAs(levels[i]))
            {
                error = "The level text was not written: level " + (i + 1).ToString(CultureInfo.InvariantCulture)
                    + " would not read back as it is (its cell list does not match its sizes, or its cells are out of order).";
                return null;
            }
        }

        error = string.Empty;
        return text;
    }
}
