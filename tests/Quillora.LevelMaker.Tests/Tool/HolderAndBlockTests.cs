/*
 * Covers the block holder and its blocks inside the level maker tool: layer previews, edits, play
 * tests, clicks on the view and solver verdicts. Each test opens a ToolRig on a level line, acts
 * through the holder, the editor or the inspector, and compares the outcome with the record, the
 * saved text or the line handed to the game. A block's own data and the holder's record are
 * separate, and several tests check when a change passes from one to the other.
 */
using System.Numerics;
using Quillora.Engine.Rendering;

namespace Quillora.LevelMaker.Tests.Tool;

public class HolderAndBlockTests
{
    /// <summary>
    /// Builds a grid without gaps: Full(2, 1, 3) gives "2|1|3|1|60" followed by six times "A0".
    /// </summary>
    private static string Full(int x, int y, int z) =>
        string.Join("|", new[] { x, y, z, 1, 60 }.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).Concat(Enumerable.Repeat("A0", x * y * z)));

    private static int[] Shown(ToolRig rig) => rig.Blocks.Where(b => b.GameObject.ActiveSelf).Select(b => b.blockData.blockIndex).ToArray();

    // Layer notation: axis letter and value; "*" is every block.
    [Theory]
    [InlineData(3, 3, 3, "y1", new[] { 9, 10, 11, 12, 13, 14, 15, 16, 17 })]
    [InlineData(2, 1, 3, "z0", new[] { 0, 3 })]
    [InlineData(2, 1, 3, "x1", new[] { 3, 4, 5 })]
    public void A_layer_preview_shows_only_the_blocks_of_that_layer(int x, int y, int z, string layer, int[] shown)
    {
        using var rig = new ToolRig(Full(x, y, z));
        // Subtracting '0' turns the digit into its number, so the notation allows one-digit layers
        // only.
        var value = layer[1] - '0';
        switch (layer[0])
        {
            case 'x': rig.Holder.ShowXLayer(value); break;
            case 'y': rig.Holder.ShowYLayer(value); break;
            default: rig.Holder.ShowZLayer(value); break;
        }

        // Expected indices follow y·SizeX·SizeZ + x·SizeZ + z: in the 2×1×3 grid, z0 holds 0 and
        // 1·3 + 0 = 3, and x1 holds 3 to 5.
        Assert.Equal(shown, Shown(rig));
        rig.Holder.ShowAllBlocks();
        Assert.Equal(x * y * z, Shown(rig).Length);
    }

    [Fact]
    public void A_layer_outside_the_grid_changes_nothing_and_hidden_blocks_are_still_saved()
    {
        using var rig = new ToolRig(Full(3, 3, 3));
        rig.Holder.ShowYLayer(1);
        var before = Shown(rig);
        // Layers of this grid run from 0 to 2, so 3 and -1 lie just outside on either side; the
        // earlier y preview must survive both calls.
        rig.Holder.ShowXLayer(3);
        rig.Holder.ShowZLayer(-1);
        Assert.Equal(before, Shown(rig));

        rig.Paint(10, BlockType.B, BlockDirection.Left);
        rig.Run(nameof(LevelMaker.Save));
        // Only the 9 blocks of layer y1 are showing, yet 27 cells must be written: a save that
        // skipped hidden blocks would lose 18.
        Assert.Equal(27, rig.FileText.Split('|').Length - 5);
        Assert.Equal("B2", rig.FileText.Split('|')[5 + 10]);
    }

    [Fact]
    public void A_block_edited_in_the_inspector_turns_shows_its_kind_and_writes_into_the_record()
    {
        using var rig = new ToolRig("2|1|1|1|60|A0|A0");
        var block = rig.Blocks[1];
        Inspector.Edit(block, b => b.blockData.direction = BlockDirection.Up);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2), block.Transform.LocalRotation, new QuaternionClose());
        Assert.Equal(BlockDirection.Up, rig.Holder.levelMakerData!.blocks[1].direction);

        Inspector.Edit(block, b => b.blockData.blockType = BlockType.C);
        Assert.Equal(2, block.visual!.GetComponent<MeshRenderer>()!.Variant);
        Assert.Equal((BlockType.C, 1), (rig.Holder.levelMakerData.blocks[1].blockType, rig.Holder.levelMakerData.blocks[1].blockIndex));

        // An emptied block stays in the grid and only swaps its visual. The line below then holds
        // a plain "0" for it, without the Up facing set earlier.
        Inspector.Edit(block, b => b.blockData.blockType = BlockType.Empty);
        Assert.False(block.visual.ActiveSelf);
        Assert.True(block.eVisual!.ActiveSelf);
        rig.Editor.PlayTest();
        Assert.Equal("2|1|1|1|60|A0|0", rig.Maker.GameParams!.LevelStringData);
    }

    [Fact]
    public void A_play_test_hands_the_edited_line_to_the_game_with_level_number_zero()
    {
        using var rig = new ToolRig("2|1|1|1|60|A0|0");
        GameParams? handed = null;
        // The handler must be attached before the command runs, as the parameters reach the test
        // only through this event.
        rig.Editor.PlayTestReady += p => handed = p;
        rig.Paint(1, BlockType.A, BlockDirection.Up);
        rig.Run(nameof(LevelHolder.PlayTest));

        Assert.NotNull(handed);
        Assert.Equal(0, handed.Level);
        Assert.Equal("2|1|1|1|60|A0|A4", handed.LevelStringData);
        Assert.Equal(2, handed.Blocks.Count);
    }

    [Fact]
    public void Refresh_data_copies_every_block_into_the_record()
    {
        using var rig = new ToolRig("2|1|1|1|60|A0|A0");
        // This plain assignment, unlike Inspector.Edit, does not reach the record, which still
        // says A on the next line until RefreshData copies it.
        rig.Blocks[0].blockData.blockType = BlockType.D;
        Assert.Equal(BlockType.A, rig.Holder.levelMakerData!.blocks[0].blockType);
        rig.Run(nameof(LevelHolder.RefreshData));
        Assert.Equal(BlockType.D, rig.Holder.levelMakerData.blocks[0].blockType);
    }

    [Fact]
    public void A_click_on_the_view_paints_the_block_drawn_under_it()
    {
        using var rig = new ToolRig(Full(3, 2, 3));
        rig.Host.Step(2);
        var target = rig.Blocks[7];
        // Cell 7 lies in the lower layer (y 0, x 2, z 1), so another block may be drawn in front
        // of it. The test therefore checks the block that ClickAt returns, not cell 7.
        var screen = rig.Editor.Camera.WorldToScreenPoint(target.Transform.Position);
        rig.Editor.SetBrushKind(BlockType.E);
        rig.Editor.SetBrushFacing(BlockDirection.Down);
        var painted = rig.Editor.ClickAt(new Vector2(screen.X, screen.Y));

        Assert.NotNull(painted);
        var cell = rig.Holder.levelMakerData!.blocks[painted.blockData.blockIndex];
        Assert.Equal((BlockType.E, BlockDirection.Down), (cell.blockType, cell.direction));
        Assert.Same(painted, rig.Editor.Selected);
    }

    [Fact]
    public void The_solver_judges_the_edited_level_and_gives_a_winning_tap_order_on_request()
    {
        using var rig = new ToolRig("1|1|3|1|45|B4|B4|B4");
        Assert.StartsWith("Solvable: 3 taps", rig.Editor.Check()!.Text, StringComparison.Ordinal);
        // A check alone does not give the tap order away; the text stays empty until RevealTaps.
        Assert.Equal(string.Empty, rig.Editor.TapOrderText());
        rig.Editor.RevealTaps();
        Assert.StartsWith("Tap cells in order:\n", rig.Editor.TapOrderText(), StringComparison.Ordinal);

        // Every edit brings a fresh verdict.
        rig.Paint(2, BlockType.C, BlockDirection.Up);
        // Painting one of the three B as C leaves 2 B, which can never be cleared. The edit also
        // hides the revealed tap order again.
        Assert.Equal("Not solvable: kind B has 2 blocks, not a multiple of 3.", rig.Editor.Verdict!.Text);
        Assert.Equal(string.Empty, rig.Editor.TapOrderText());
    }

    private sealed class QuaternionClose : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// The absolute value is needed because q and -q are the same rotation. The limit of 0.9999
        /// accepts a difference of about 1.6 degrees.
        /// </summary>
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

        /// <summary>
        /// Equality with a tolerance cannot agree with a hash of the components, so one constant
        /// keeps the rule that equal values share a hash code.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }
}
