/*
 * Drives the level maker through a headless editor and checks what its commands do to the places a
 * level can be: the text file, the parsed list, the working copy on the holder and the blocks
 * built from it. A test builds a rig on its own text, which leaves level 1 loaded, then sets
 * inspector fields, runs commands by name and reads back the file, the list and the last message.
 * Edits stay on the holder's copy until a save carries them to the list and the file. Level
 * numbers in levelIndex and in messages count from 1, while list positions and cells count from 0.
 */
using System.Numerics;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Rendering;

namespace Quillora.LevelMaker.Tests.Tool;

public class LevelMakerTests
{
    /// <summary>
    /// Level 1 is a 2x1x1 grid with one kind and 60 seconds, holding A0 (kind A, facing 0) and an
    /// empty cell. Level 2 is 1x1x3 with three B4 cells. The two differ in size, duration and
    /// content, so a mix-up between them shows in the asserts.
    /// </summary>
    private const string TwoLevels = "2|1|1|1|60|A0|0\n1|1|3|1|45|B4|B4|B4";

    [Fact]
    public void Loading_builds_one_block_per_cell_at_its_grid_place_showing_its_kind()
    {
        using var rig = new ToolRig(TwoLevels);
        var blocks = rig.Blocks;
        // The empty cell counts too: it gets a block like a filled one, which is what lets other
        // tests paint cell 1.
        Assert.Equal(2, blocks.Count);
        Assert.Equal("LevelHolder", rig.Holder.GameObject.Name);
        // A block sits at the middle of its unit cell, so its place is the grid position plus 0.5
        // on each axis; cell 1 is one step along X.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), blocks[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0.5f), blocks[1].Transform.LocalPosition);
        // A filled cell shows visual and hides eVisual; an empty cell does the reverse.
        Assert.True(blocks[0].visual!.ActiveSelf);
        Assert.False(blocks[0].eVisual!.ActiveSelf);
        Assert.Equal(0, blocks[0].visual!.GetComponent<MeshRenderer>()!.Variant);
        Assert.False(blocks[1].visual!.ActiveSelf);
        Assert.True(blocks[1].eVisual!.ActiveSelf);
    }

    /// <summary>
    /// With two levels in the list, 0 and 3 are the nearest indexes outside the range on either
    /// side.
    /// </summary>
    [Theory]
    [InlineData(0, "Level Index must be >= 1")]
    [InlineData(3, "Level Index is out of range")]
    public void Loading_a_level_index_outside_the_list_is_refused_and_changes_nothing(int index, string message)
    {
        using var rig = new ToolRig(TwoLevels);
        var holder = rig.Holder;
        rig.Set("levelIndex", index);
        rig.Run(nameof(LevelMaker.LoadLevel));
        Assert.Equal(message, rig.Maker.LastMessage);
        // The same holder object shows that the index was refused before the loaded level was torn
        // down.
        Assert.Same(holder, rig.Maker.Holder);
        Assert.True(rig.Host.Log.Contains(LogLevel.Error, "[LevelMaker] " + message));
    }

    [Fact]
    public void Editing_a_loaded_level_leaves_the_list_and_the_file_as_they_were_until_it_is_saved()
    {
        using var rig = new ToolRig(TwoLevels);
        rig.Paint(1, BlockType.C, BlockDirection.Up);

        // The list must not share cell objects with the holder, or the painted C would already
        // show here.
        Assert.Equal(BlockType.Empty, rig.Maker.levels[0].blocks[1].blockType);
        Assert.Equal(TwoLevels, rig.FileText);
        Assert.True(rig.Maker.HasUnsavedEdits);
        Assert.Equal(BlockType.C, rig.Holder.levelMakerData!.blocks[1].blockType);

        rig.Run(nameof(LevelMaker.Save));
        // The fourth field rises from 1 to 2 because the kinds are counted again at the save: A
        // and C are now both present. The new cell is written as C4, kind C facing Up.
        Assert.Equal("2|1|1|2|60|A0|C4\n1|1|3|1|45|B4|B4|B4", rig.FileText);
        Assert.Equal(BlockType.C, rig.Maker.levels[0].blocks[1].blockType);
        Assert.False(rig.Maker.HasUnsavedEdits);
        Assert.Equal("Level 1 saved to levels.txt.", rig.Maker.LastMessage);

        // After the save the list holds its own copy: further edits reach it only at the next save.
        rig.Paint(0, BlockType.D);
        Assert.Equal(BlockType.A, rig.Maker.levels[0].blocks[0].blockType);
    }

    // Edits on level 1 ("A0|0"): "cell=token" paints a cell with a cell token of the level text, "d+1" lengthens the time limit.
    [Theory]
    [InlineData("", false)]
    [InlineData("1=C4", true)]
    [InlineData("1=C4 1=0", false)]
    [InlineData("0=0", true)]
    [InlineData("0=A3 0=A0", false)]
    [InlineData("d+1", true)]
    public void Unsaved_edits_are_what_differs_from_the_level_as_loaded(string edits, bool unsaved)
    {
        using var rig = new ToolRig(TwoLevels);
        // The empty row gives no edits at all, so it checks that a freshly loaded level counts as
        // unsaved by nothing.
        foreach (var edit in edits.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (edit == "d+1")
            {
                rig.Editor.Nudge(rig.Field("levelMakerData.duration"), 1);
                continue;
            }

            // For "1=C4" the cell is '1' and the token is "C4": 'C' - 'A' gives 2, kind C, and '4'
            // - '0' gives 4, facing Up. Only one digit is read for the cell, so this notation
            // reaches cells 0 to 9.
            var token = edit[2..];
            var kind = token == "0" ? BlockType.Empty : (BlockType)(token[0] - 'A');
            // An empty cell read from the text faces Front, so painting "0" must use Front as well
            // for "1=C4 1=0" to end exactly where it began.
            var facing = token == "0" ? BlockDirection.Front : (BlockDirection)(token[1] - '0');
            rig.Paint(edit[0] - '0', kind, facing);
        }

        // The answer follows from values, not from whether a paint took place: A0 turned to A3 and
        // back to A0 leaves nothing unsaved.
        Assert.Equal(unsaved, rig.Maker.HasUnsavedEdits);
    }

    [Fact]
    public void Save_as_new_appends_the_edited_level_and_leaves_its_source_level_as_it_was()
    {
        using var rig = new ToolRig(TwoLevels);
        rig.Set("levelIndex", 2);
        rig.Run(nameof(LevelMaker.LoadLevel));
        rig.Paint(0, BlockType.E, BlockDirection.Down);
        rig.Run(nameof(LevelMaker.SaveAsNew));

        Assert.Equal(["2|1|1|1|60|A0|0", "1|1|3|1|45|B4|B4|B4", "1|1|3|2|45|E5|B4|B4"], rig.FileLines);
        Assert.Equal(3, rig.Maker.levelCount);
        Assert.Equal(3, rig.Maker.levelIndex);

        // A later save goes to the new level, not over its source.
        rig.Paint(1, BlockType.E, BlockDirection.Down);
        rig.Run(nameof(LevelMaker.Save));
        Assert.Equal(["2|1|1|1|60|A0|0", "1|1|3|1|45|B4|B4|B4", "1|1|3|2|45|E5|E5|B4"], rig.FileLines);
    }

    [Fact]
    public void Create_new_builds_the_whole_level_at_once_and_save_as_new_adds_it()
    {
        using var rig = new ToolRig(TwoLevels);
        rig.Set("sizeX", 2);
        rig.Set("sizeY", 2);
        rig.Set("sizeZ", 2);
        rig.Run(nameof(LevelMaker.CreateNew));

        var blocks = rig.Blocks;
        // Children come in cell order, 0 to 7 for a 2x2x2 grid, which the text depends on because
        // a cell's place in the line is its index.
        Assert.Equal(Enumerable.Range(0, 8), blocks.Select(b => b.blockData.blockIndex));
        Assert.All(blocks, b => Assert.Equal((BlockType.A, BlockDirection.Front), (b.blockData.blockType, b.blockData.direction)));
        Assert.Equal((1, 300), (rig.Holder.levelMakerData!.typeCount, rig.Holder.levelMakerData.duration));
        // Creating fills only the holder; the list still has two levels until SaveAsNew runs.
        Assert.Equal(2, rig.Maker.levels.Count);

        rig.Set("levelMakerData.duration", 90);
        rig.Run(nameof(LevelMaker.SaveAsNew));
        Assert.Equal("2|2|2|1|90|A0|A0|A0|A0|A0|A0|A0|A0", rig.FileLines[2]);
        Assert.Equal(3, rig.Maker.levelCount);
    }

    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(3, 21, 3)]
    [InlineData(3, 3, -1)]
    public void Create_new_refuses_sizes_outside_one_to_twenty(int x, int y, int z)
    {
        using var rig = new ToolRig(TwoLevels);
        // Each row breaks one axis, with zero, one above the limit and a negative number, so a
        // check missing on any axis would replace this holder.
        var holder = rig.Holder;
        rig.Set("sizeX", x);
        rig.Set("sizeY", y);
        rig.Set("sizeZ", z);
        rig.Run(nameof(LevelMaker.CreateNew));
        Assert.Same(holder, rig.Maker.Holder);
        Assert.StartsWith("Create New needs each size from 1 to 20", rig.Maker.LastMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void Unsaved_edits_are_thrown_away_only_after_a_confirmation()
    {
        using var rig = new ToolRig(TwoLevels);
        rig.Paint(0, BlockType.F);
        var holder = rig.Holder;
        rig.Set("levelIndex", 2);
        rig.Run(nameof(LevelMaker.LoadLevel));
        Assert.Same(holder, rig.Maker.Holder);
        // The question names the loaded level and the wanted one, and the load waits for the
        // answer while the edited holder stays in place.
        Assert.Equal("Level 1 has unsaved edits. Throw them away and load level 2?", rig.Maker.PendingQuestion);

        rig.Editor.Cancel();
        Assert.Null(rig.Maker.PendingQuestion);
        Assert.Same(holder, rig.Maker.Holder);

        // The cancel kept the edits, so CreateNew has to ask in its turn.
        rig.Run(nameof(LevelMaker.CreateNew));
        Assert.NotNull(rig.Maker.PendingQuestion);
        rig.Editor.Confirm();
        Assert.NotSame(holder, rig.Maker.Holder);
        Assert.True(holder.GameObject.IsDestroyed);
        // No size was set in this test, so the maker's own starting sizes give the 27 cells.
        Assert.Equal(27, rig.Blocks.Count);
        Assert.Equal(TwoLevels, rig.FileText);
    }

    [Fact]
    public void Saving_over_another_level_than_the_one_loaded_asks_first()
    {
        using var rig = new ToolRig(TwoLevels);
        // Only the index changes here; without LoadLevel the holder still carries level 1, which
        // is what makes the save ask.
        rig.Set("levelIndex", 2);
        rig.Run(nameof(LevelMaker.Save));
        Assert.Equal("Store the level loaded from level 1 over level 2? Level 2 as it is now will be lost.", rig.Maker.PendingQuestion);
        Assert.Equal(TwoLevels, rig.FileText);
        rig.Editor.Confirm();
        Assert.Equal(["2|1|1|1|60|A0|0", "2|1|1|1|60|A0|0"], rig.FileLines);
    }

    [Theory]
    [InlineData("AB..", 2)]
    [InlineData("AB", 2)]
    [InlineData("A...", 1)]
    [InlineData("....", 0)]
    public void The_kind_count_saved_counts_kinds_and_not_empty_cells(string cells, int kinds)
    {
        using var rig = new ToolRig("4|1|1|1|60|A0|A0|A0|A0");
        for (var i = 0; i < 4; i++)
        {
            // A dot and a place past the end of the string both paint an empty cell, so "AB" and
            // "AB.." give the same board and the same count of 2.
            rig.Paint(i, i < cells.Length && cells[i] != '.' ? Enum.Parse<BlockType>(cells[i].ToString()) : BlockType.Empty);
        }

        rig.Run(nameof(LevelMaker.Save));
        Assert.Equal(kinds.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.FileText.Split('|')[3]);
    }

    [Fact]
    public void A_text_that_does_not_read_replaces_nothing_and_is_never_written_over()
    {
        using var rig = new ToolRig(TwoLevels);
        var bad = "2|1|1|1|60|A0|0\n1|1|3|1|45|B4|X4|B4";
        File.WriteAllText(rig.Path_, bad);
        rig.Run(nameof(LevelMaker.ParseLevelData));
        Assert.Equal("levels.txt: line 2, field 7: kind 'X' is outside A-F. Nothing was replaced; the file will not be written until it reads.", rig.Maker.LastMessage);
        Assert.Equal(2, rig.Maker.levels.Count);
        Assert.Equal(3, rig.Maker.levels[1].blocks.Count);

        // The three commands that write are all tried, since any of them would otherwise put the
        // old list over the text that did not read.
        rig.Run(nameof(LevelMaker.SaveLevelFile));
        rig.Run(nameof(LevelMaker.Save));
        rig.Run(nameof(LevelMaker.SaveAsNew));
        Assert.Equal(bad, rig.FileText);
        Assert.StartsWith("levels.txt did not read (line 2, field 7", rig.Maker.LastMessage, StringComparison.Ordinal);

        File.WriteAllText(rig.Path_, TwoLevels);
        // A successful parse lifts the block; putting good text in the file is not enough until it
        // has been read.
        rig.Run(nameof(LevelMaker.ParseLevelData));
        rig.Run(nameof(LevelMaker.SaveAsNew));
        Assert.Equal(3, rig.FileLines.Length);
    }

    [Fact]
    public void A_field_edit_runs_the_edited_moment_and_creation_does_not()
    {
        using var rig = new ToolRig(TwoLevels);
        // The object starts inactive so that levels can be assigned before it wakes. A count of 0
        // after activation then shows that waking did not run the edited moment.
        var obj = new Engine.GameObject(rig.Host.Engine, "Other maker", active: false);
        var other = obj.AddComponent<LevelMaker>();
        other.levels = [new LevelMakerData(), new LevelMakerData()];
        obj.SetActive(true);
        Assert.Equal(0, other.levelCount);

        Assert.True(Inspector.Edit(Inspector.Fields(other).Single(f => f.Name == "sizeX"), 4));
        // Editing sizeX refreshes levelCount, a different field, from the two levels in the list.
        Assert.Equal(2, other.levelCount);
        Assert.False(Inspector.Edit(Inspector.Fields(other).Single(f => f.Name == "levelCount"), 9));
    }

    [Fact]
    public void The_inspector_lists_the_makers_numbers_and_runs_its_commands()
    {
        using var rig = new ToolRig(TwoLevels);
        // Sequences are compared in order, so moving a field or a command in the maker breaks
        // these asserts as surely as renaming one.
        Assert.Equal(["levelCount", "sizeX", "sizeY", "sizeZ", "levelIndex"], Inspector.Fields(rig.Maker).Select(f => f.Name));
        Assert.Equal(["ParseLevelData", "SaveLevelFile", "LoadLevel", "CreateNew", "Save", "SaveAsNew"], Inspector.Commands(rig.Maker).Select(c => c.Name));
        Assert.Equal(["ShowAllBlocks", "RefreshData", "PlayTest"], Inspector.Commands(rig.Holder).Select(c => c.Name));
        Assert.Equal(["Show All Blocks", "Refresh Data", "Play Test"], Inspector.Commands(rig.Holder).Select(c => c.Label));
        Assert.Contains(Inspector.Fields(rig.Holder), f => f.Name == "levelMakerData.duration" && !f.ReadOnly);
        // Sizes are read-only on a loaded level: a size changed alone would no longer match the
        // number of cells.
        Assert.Contains(Inspector.Fields(rig.Holder), f => f.Name == "levelMakerData.sizeX" && f.ReadOnly);
    }
}
