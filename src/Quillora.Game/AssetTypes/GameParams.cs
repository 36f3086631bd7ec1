using System.Globalization;
using Quillora.Engine.Diagnostics;

namespace Quillora;

/// <summary>
/// The level-parameters asset: one shared instance carries a level from the menu scene to the game scene.
/// <see cref="SetData"/> stores a level number and one line of the level text and parses the line at once.
/// Line format: SizeX|SizeY|SizeZ|Types|Duration|cell|cell|... where a cell is "0" (empty) or a kind letter
/// "A".."F" followed by a facing digit "0".."5". Cell k is grid cell
/// (x, y, z) = ((k mod (SizeX·SizeZ)) div SizeZ, k div (SizeX·SizeZ), k mod SizeZ).
/// </summary>
public sealed class GameParams
{
    /// <summary>The largest grid extent along each axis, in cells.</summary>
    public const int MaxSize = 64;

    /// <summary>
    /// The most layers a line's cell tokens may fill: tokens beyond the grid stack up as further layers, so a line
    /// holds at most SizeX·SizeZ·<see cref="MaxLayers"/> tokens (never more than 64·64·64).
    /// </summary>
    public const int MaxLayers = 64;

    private static readonly string[] HeaderNames = ["SizeX", "SizeY", "SizeZ", "Types", "Duration"];

    private int levelIndex;
    private string levelStringData = string.Empty;

    /// <summary>The level number given to <see cref="SetData"/> (0 for a play test from the authoring tool).</summary>
    public int Level => levelIndex;

    /// <summary>The line given to <see cref="SetData"/>, unchanged.</summary>
    public string LevelStringData => levelStringData;

    public int SizeX { get; private set; }

    public int SizeY { get; private set; }

    public int SizeZ { get; private set; }

    /// <summary>Number of block kinds in the level.</summary>
    public int Types { get; private set; }

    /// <summary>Time limit of the level in whole seconds.</summary>
    public int Duration { get; private set; }

    /// <summary>One entry per cell token of the line, in line order. A new list is made by every parse that gets past the header.</summary>
    public List<BlockData> Blocks { get; private set; } = [];

    /// <summary>
    /// Stores the level and its line and parses the line. An empty line changes nothing. A line whose header
    /// (the first five fields) is short or not made of 32-bit integers throws <see cref="FormatException"/> or
    /// <see cref="OverflowException"/>; the header values parsed before the bad field are already replaced. A line
    /// beyond the limits (a size outside 1 to <see cref="MaxSize"/>, more cell tokens than <see cref="MaxLayers"/>
    /// layers hold) throws <see cref="FormatException"/> before any cell is read.
    /// </summary>
    public void SetData(int level, string levelData)
    {
        levelIndex = level;
        levelStringData = levelData ?? string.Empty;
        ParseData();
    }

    private void ParseData()
    {
        var line = levelStringData;

        // Level texts use LF line ends; a CR left over from a CRLF file is not part of the line.
        if (line.EndsWith('\r'))
        {
            line = line[..^1];
        }

        if (line.Length == 0)
        {
            return;
        }

        var fields = line.Split('|');
        SizeX = ParseHeader(fields, 0, "SizeX");
        SizeY = ParseHeader(fields, 1, "SizeY");
        SizeZ = ParseHeader(fields, 2, "SizeZ");
        Types = ParseHeader(fields, 3, "Types");
        Duration = ParseHeader(fields, 4, "Duration");
        if (LimitProblem(SizeX, SizeY, SizeZ, fields.Length - 5) is { } beyond)
        {
            throw new FormatException(beyond);
        }

        var blocks = new List<BlockData>(Math.Max(0, fields.Length - 5));
        var badCount = 0;
        var firstBad = -1;
        for (var i = 5; i < fields.Length; i++)
        {
            var token = fields[i];
            var cell = new BlockData { type = BlockType.Empty, direction = BlockDirection.Front };
            if (token.Length >= 2)
            {
                var kind = token[0] - 'A';
                var facing = token[1] - '0';
                if (kind is >= 0 and <= 5 && facing is >= 0 and <= 5)
                {
                    cell.type = (BlockType)kind;
                    cell.direction = (BlockDirection)facing;
                }
                else
                {
                    badCount++;
                    firstBad = firstBad < 0 ? i : firstBad;
                }
            }
            else if (token != "0")
            {
                badCount++;
                firstBad = firstBad < 0 ? i : firstBad;
            }

            blocks.Add(cell);
        }

        Blocks = blocks;
        if (badCount > 0)
        {
            Log.Error("[GameParams] Level " + levelIndex.ToString(CultureInfo.InvariantCulture) + ": "
                + badCount.ToString(CultureInfo.InvariantCulture) + " cell token(s) name no block kind or facing (first: '"
                + fields[firstBad] + "', cell " + (firstBad - 5).ToString(CultureInfo.InvariantCulture)
                + "); they are read as empty cells.");
        }
    }

    /// <summary>
    /// Why a level line cannot be played, named by its field, or null when it can: empty, a short or unreadable
    /// header, a value beyond the limits, or no block at all. Reads the line only; nothing is stored.
    /// </summary>
    public static string? Check(string? line)
    {
        line ??= string.Empty;
        if (line.EndsWith('\r'))
        {
            line = line[..^1];
        }

        if (line.Length == 0)
        {
            return "the line is empty";
        }

        var fields = line.Split('|');
        if (fields.Length < HeaderNames.Length)
        {
            return "the line has " + Num(fields.Length) + " field(s) where five header fields are needed";
        }

        var header = new int[HeaderNames.Length];
        for (var i = 0; i < header.Length; i++)
        {
            if (!int.TryParse(fields[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out header[i]))
            {
                return "field " + Num(i + 1) + " (" + HeaderNames[i] + ") '" + Short(fields[i]) + "' is not a whole number";
            }
        }

        if (LimitProblem(header[0], header[1], header[2], fields.Length - 5) is { } beyond)
        {
            return beyond;
        }

        for (var i = 5; i < fields.Length; i++)
        {
            var token = fields[i];
            if (token.Length >= 2 && token[0] is >= 'A' and <= 'F' && token[1] is >= '0' and <= '5')
            {
                return null;
            }
        }

        return "the line has no block";
    }

    /// <summary>A header value or token count beyond the limits, named by its field; null when within them.</summary>
    private static string? LimitProblem(int sizeX, int sizeY, int sizeZ, int tokens)
    {
        int[] sizes = [sizeX, sizeY, sizeZ];
        for (var i = 0; i < sizes.Length; i++)
        {
            if (sizes[i] is < 1 or > MaxSize)
            {
                return "field " + Num(i + 1) + " (" + HeaderNames[i] + ") is " + Num(sizes[i]) + ", outside 1 to " + Num(MaxSize);
            }
        }

        var mostTokens = (long)sizeX * sizeZ * MaxLayers;
        if (tokens > mostTokens)
        {
            return "the line has " + Num(tokens) + " cell tokens; a " + Num(sizeX) + "×" + Num(sizeZ) + " grid holds at most "
                + Num(mostTokens) + " (" + Num(MaxLayers) + " layers)";
        }

        return null;
    }

    private static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Short(string text) => text.Length <= 20 ? text : text[..17] + "...";

    private static int ParseHeader(string[] fields, int index, string name)
    {
        if (index >= fields.Length)
        {
            throw new FormatException("The level line has no " + name + " field (it needs five header fields, found "
                + fields.Length.ToString(CultureInfo.InvariantCulture) + ").");
        }

        try
        {
            return int.Parse(fields[index], NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            throw new FormatException("The level line's " + name + " field '" + fields[index] + "' is not an integer.");
        }
        catch (OverflowException)
        {
            throw new OverflowException("The level line's " + name + " field '" + fields[index] + "' is out of the 32-bit range.");
        }
    }
}
