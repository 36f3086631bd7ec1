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
    /// <see cref="OverflowException"/>; the header values parsed before the bad field are already replaced.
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
