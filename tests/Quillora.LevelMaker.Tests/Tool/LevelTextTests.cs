/*
 * Checks the level text in both directions: reading into levels, writing back, and refusing what
 * would not survive the trip. The shipped file is used as a large sample, both directly and
 * through the tool's save command, and must come back with the same bytes. Short texts written in
 * the tests pin down the cell tokens, the wording and place of faults, and the levels the writer
 * turns down. The last test covers the grid helpers that turn a cell index or a facing into
 * vectors.
 */
namespace Quillora.LevelMaker.Tests.Tool;

public class LevelTextTests
{
    [Fact]
    public void The_shipped_level_text_reads_and_writes_back_byte_for_byte()
    {
        var bytes = File.ReadAllBytes(ToolRig.ShippedPath);
        // This decoder throws on invalid UTF-8 instead of putting in replacement characters, and
        // GetString leaves a byte order mark in the text, so neither can slip through unseen.
        var text = new System.Text.UTF8Encoding(false, true).GetString(bytes);
        Assert.True(LevelText.TryRead(text, out var levels, out var error), error);
        // One level per piece of the split means no line feed after the last level; a closing one
        // would add an empty line, which the reader refuses.
        Assert.Equal(text.Split('\n').Length, levels.Count);
        Assert.Equal(bytes, System.Text.Encoding.UTF8.GetBytes(LevelText.Write(levels)));
    }

    [Fact]
    public void Saving_the_shipped_text_through_the_tool_leaves_the_file_byte_identical()
    {
        using var rig = new ToolRig(ToolRig.ShippedText);
        var before = File.ReadAllBytes(rig.Path_);
        rig.Run(nameof(LevelMaker.SaveLevelFile));
        Assert.Equal(before, File.ReadAllBytes(rig.Path_));
        // 0xEF is the first byte of a UTF-8 byte order mark, which the save must not add.
        Assert.NotEqual(0xEF, File.ReadAllBytes(rig.Path_)[0]);
        // No temporary file may stay beside the level text once the save is done.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(rig.Path_)!, "*.tmp"));
    }

    [Fact]
    public void A_line_reads_into_cells_with_their_grid_index_and_writes_back_unchanged()
    {
        Assert.True(LevelText.TryRead("2|1|1|1|60|A0|0\n1|1|2|2|45|C4|F5", out var levels, out var error), error);
        Assert.Equal(2, levels.Count);
        var first = levels[0];
        Assert.Equal((2, 1, 1, 1, 60), (first.sizeX, first.sizeY, first.sizeZ, first.typeCount, first.duration));
        Assert.Equal((BlockType.A, BlockDirection.Front, 0), (first.blocks[0].blockType, first.blocks[0].direction, first.blocks[0].blockIndex));
        // The token 0 carries no facing, so the cell gets Front, and it still takes up its index
        // 1.
        Assert.Equal((BlockType.Empty, BlockDirection.Front, 1), (first.blocks[1].blockType, first.blocks[1].direction, first.blocks[1].blockIndex));
        Assert.Equal((BlockType.C, BlockDirection.Up), (levels[1].blocks[0].blockType, levels[1].blocks[0].direction));
        Assert.Equal("2|1|1|1|60|A0|0\n1|1|2|2|45|C4|F5", LevelText.Write(levels));
    }

    // A bad text is refused with the line and field (both from 1) of its first fault.
    [Theory]
    [InlineData("2|1|1|1|60|A0|G0", "line 1, field 7: kind 'G' is outside A-F")]
    [InlineData("2|1|1|1|60|A0|0\n2|1|1|1|60|A6|0", "line 2, field 6: facing '6' is outside 0-5")]
    [InlineData("2|1|1|1|60|A0|0\r\n2|1|1|1|60|A0|0", "line 1, field 7: a carriage return is not allowed (the level text uses line feeds only)")]
    [InlineData("2|1|1|1|60|A0|B1\r", "line 1, field 7: a carriage return is not allowed (the level text uses line feeds only)")]
    [InlineData("2|1|1|1|60|A0|0\n", "line 2, field 1: the line is empty (a level line starts with five header numbers)")]
    [InlineData("2|1|1", "line 1, field 4: typeCount is missing (a level line starts with five header numbers)")]
    [InlineData("2|x|1|1|60|A0|0", "line 1, field 2: sizeY 'x' is not a whole number")]
    [InlineData("2|1|0|1|60", "line 1, field 3: sizeZ 0 must be at least 1")]
    [InlineData("2|1|1|1|0|A0|0", "line 1, field 5: duration 0 must be at least 1 second")]
    [InlineData("2|1|1|1|60|A0||", "line 1, field 7: '' is not a cell (a cell is 0, or a kind A-F followed by a facing 0-5)")]
    [InlineData("2|1|1|1|60|A0|B", "line 1, field 7: 'B' is not a cell (a cell is 0, or a kind A-F followed by a facing 0-5)")]
    [InlineData("2|1|1|1|60|A0|B3x", "line 1, field 7: 'B3x' is not a cell (a cell is 0, or a kind A-F followed by a facing 0-5)")]
    [InlineData("2|1|1|1|60|A0", "line 1, field 7: cell 1 is missing (the 2x1x1 grid needs 2 cells, the line has 1)")]
    [InlineData("1|1|1|1|60|A0|B1", "line 1, field 7: one cell more than the 1x1x1 grid holds (1 cells)")]
    public void A_bad_text_is_refused_with_the_place_of_its_first_fault(string text, string expected)
    {
        Assert.False(LevelText.TryRead(text, out var levels, out var error));
        Assert.Equal(expected, error);
        Assert.Empty(levels);
    }

    [Fact]
    public void A_level_that_would_not_read_back_as_it_is_is_not_written()
    {
        // A 2x1x1 grid needs two cells and gets one.
        var tooFew = new LevelMakerData(2, 1, 1, 1, 60, [new BlockData()]);
        Assert.Null(LevelText.WriteChecked([tooFew], out var error));
        Assert.Contains("fewer than the 2 its sizes need", error, StringComparison.Ordinal);

        // The second cell has the correct index 1, so the surplus cell is the only thing wrong
        // with this level.
        var tooMany = new LevelMakerData(1, 1, 1, 1, 60, [new BlockData(), new BlockData { blockIndex = 1 }]);
        Assert.Null(LevelText.WriteChecked([tooMany], out error));
        Assert.Equal("The level text was not written: level 1 would not read back as it is (its cell list does not match its sizes, or its cells are out of order).", error);

        // C# allows a cast to an enum value that has no name, so a kind of 9 can get into a level
        // and has to be caught when writing.
        var badKind = new LevelMakerData(1, 1, 1, 1, 60, [new BlockData { blockType = (BlockType)9 }]);
        Assert.Null(LevelText.WriteChecked([badKind], out error));
        Assert.Contains("cell 0 has kind 9", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Tool_utilities_give_grid_positions_and_facings()
    {
        // X runs fastest, then Y, then Z: in a 2x1x3 grid, index 5 is 1 + 2 * (0 + 1 * 2), which
        // gives (1, 0, 2).
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), Utilities.Get3DIndex(5, 2, 1, 3));
        Assert.Equal(new System.Numerics.Vector3(-90, 0, 0), Utilities.GetRotationByDirection(BlockDirection.Up));
        Assert.Equal(new System.Numerics.Vector3(-1, 0, 0), Utilities.GetDirectionVector(BlockDirection.Right));
        // Facings run from 0 to 5, so 6 is the first value outside them.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Utilities.GetRotationByDirection((BlockDirection)6));
        Assert.Equal("direction", e.ParamName);
    }
}
