using Quillora.Engine;

namespace Quillora.LevelMaker;

/// <summary>
/// The holder of the level being edited, parent of its editable blocks. It shows one layer of the grid at
/// a time to reach inner cells, copies the blocks' data into its record, and hands its record to the game
/// as a play-test level with level number 0. Its commands run when the designer presses them.
/// </summary>
public sealed class LevelHolder : EditorBehaviour
{
    /// <summary>Where <see cref="PlayTest"/> puts the level; set by the level maker.</summary>
    public GameParams? gameParams;

    /// <summary>The record of the level being edited: a copy, committed to the level list only by a save.</summary>
    public LevelMakerData? levelMakerData;

    /// <summary>Told after <see cref="PlayTest"/> has filled <see cref="gameParams"/>; the editor host starts the game from there.</summary>
    public event Action<GameParams>? PlayTestReady;

    [InspectorCommand]
    public void ShowAllBlocks()
    {
        foreach (var child in Transform.Children)
        {
            child.GameObject.SetActive(true);
        }
    }

    public void ShowXLayer(int x) => ShowLayer(x, 0);

    public void ShowYLayer(int y) => ShowLayer(y, 1);

    public void ShowZLayer(int z) => ShowLayer(z, 2);

    /// <summary>Shows only the blocks whose coordinate on <paramref name="axis"/> (0 x, 1 y, 2 z) is <paramref name="value"/>; a value outside the grid changes nothing.</summary>
    private void ShowLayer(int value, int axis)
    {
        if (levelMakerData is not { } record)
        {
            return;
        }

        var size = axis switch { 0 => record.sizeX, 1 => record.sizeY, _ => record.sizeZ };
        if (value < 0 || value >= size)
        {
            return;
        }

        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<NormalBlock>() is not { } block)
            {
                continue;
            }

            var at = Utilities.Get3DIndex(block.blockData.blockIndex, record.sizeX, record.sizeY, record.sizeZ);
            var coordinate = axis switch { 0 => at.X, 1 => at.Y, _ => at.Z };
            child.GameObject.SetActive((int)coordinate == value);
        }
    }

    /// <summary>Copies every block's data into the record at its grid index.</summary>
    [InspectorCommand]
    public void RefreshData()
    {
        if (levelMakerData is not { } record)
        {
            return;
        }

        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<NormalBlock>() is { } block)
            {
                record.blocks[block.blockData.blockIndex] = new BlockData(block.blockData);
            }
        }
    }

    /// <summary>Writes the record as one level line into <see cref="gameParams"/> with level number 0, then tells the editor host.</summary>
    [InspectorCommand]
    public void PlayTest()
    {
        if (levelMakerData is not { } record || gameParams is null)
        {
            Quillora.Engine.Diagnostics.Log.Error("[LevelHolder] No level or no level parameters to play test.");
            return;
        }

        var line = LevelText.WriteLine(record);
        gameParams.SetData(0, line);
        PlayTestReady?.Invoke(gameParams);
    }
}
