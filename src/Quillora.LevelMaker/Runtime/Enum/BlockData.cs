namespace Quillora.LevelMaker;

/// <summary>One grid cell of a level being edited: its facing, its kind (or <see cref="BlockType.Empty"/>) and its grid index.</summary>
public sealed class BlockData
{
    public BlockDirection direction = BlockDirection.Front;

    public BlockType blockType = BlockType.A;

    /// <summary>The cell's linear grid index: y·(sizeX·sizeZ) + x·sizeZ + z.</summary>
    public int blockIndex;

    public BlockData()
    {
    }

    public BlockData(BlockData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        direction = other.direction;
        blockType = other.blockType;
        blockIndex = other.blockIndex;
    }

    public bool SameAs(BlockData other) =>
        direction == other.direction && blockType == other.blockType && blockIndex == other.blockIndex;
}
