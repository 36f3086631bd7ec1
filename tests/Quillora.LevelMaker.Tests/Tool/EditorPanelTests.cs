/*
 * Operates the level maker's panel as a user would, by tapping the screen position of a label
 * found by its text. One scenario runs through brush, level check, an unsaved edit, the question
 * it raises on loading, and the confirmed reload. Its steps depend on each other, so their order
 * matters.
 */
using System.Numerics;
using Quillora.Engine.UI;

namespace Quillora.LevelMaker.Tests.Tool;

public class EditorPanelTests
{
    private static Vector2 CentreOf(ToolRig rig, string text)
    {
        // Takes the first label whose text matches exactly and throws when there is none, so a
        // renamed button breaks the test here. The centre is converted because Tap is given a
        // screen position.
        var label = rig.Host.Engine.FindObjectsOfType<Label>().First(l => l.Text == text);
        var rect = label.DrawRect;
        return label.Canvas!.CanvasToScreen(rect.Center);
    }

    private static void TapLabel(ToolRig rig, string text)
    {
        rig.Host.Tap(CentreOf(rig, text));
        rig.Host.Step(2);
    }

    [Fact]
    public void The_panel_runs_commands_paints_with_its_palette_and_a_question_blocks_everything_but_its_answers()
    {
        using var rig = new ToolRig("1|1|3|1|45|B4|B4|B4\n2|1|1|1|60|A0|0");
        EditorPanel.Build(rig.Editor, new Vector2(1280, 800));
        rig.Host.Step(2);

        TapLabel(rig, "Up");
        TapLabel(rig, "Check Level");
        Assert.Equal(BlockDirection.Up, rig.Editor.BrushFacing);
        Assert.StartsWith("Solvable", rig.Editor.Verdict!.Text, StringComparison.Ordinal);

        // This edit is what makes the next load ask: the question is about unsaved changes.
        rig.Paint(0, BlockType.C, BlockDirection.Up);
        var holder = rig.Holder;
        TapLabel(rig, "Load Level");
        Assert.NotNull(rig.Maker.PendingQuestion);

        // Under the question the panel's other buttons do nothing.
        TapLabel(rig, "Create New");
        Assert.Same(holder, rig.Maker.Holder);
        Assert.StartsWith("Level 1 has unsaved edits", rig.Maker.PendingQuestion, StringComparison.Ordinal);

        TapLabel(rig, "Yes, go on");
        Assert.Null(rig.Maker.PendingQuestion);
        Assert.NotSame(holder, rig.Maker.Holder);
        // Cell 0 was painted C, so finding B again shows that the edit was discarded and the level
        // reloaded.
        Assert.Equal(BlockType.B, rig.Blocks[0].blockData.blockType);
        Assert.Empty(rig.Host.Errors);
    }
}
