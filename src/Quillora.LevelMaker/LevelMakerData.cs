namespace Quillora.LevelMaker;

/// <summary>One level as the authoring tool edits it: grid sizes, kind count, time limit and its cells in grid-index order.</summary>
public sealed class LevelMakerData
{
    [InspectorReadOnly]
    public int sizeX;

    [InspectorReadOnly]
    public int sizeY;

    [InspectorReadOnly]
    public int sizeZ;

    /// <summary>The number of kinds, as written in the level text (the game does not read it).</summary>
    [InspectorReadOnly]
    public int typeCount;

    /// <summary>The level's time limit in seconds.</summary>
    public int duration;

    public List<BlockData> blocks = [];

    public LevelMakerData()
    {
    }

    /// <summary>A deep copy: it shares no cell with <paramref name="data"/>.</summary>
    public LevelMakerData(LevelMakerData data)
        : this(data.sizeX, data.sizeY, data.sizeZ, data.typeCount, data.duration, data.blocks)
    {
    }

    public LevelMakerData(int x, int y, int z, int typeCount, int time, IEnumerable<BlockData> blocks)
    {
        sizeX = x;
        sizeY = y;
        sizeZ = z;
        this.typeCount = typeCount;
        duration = time;
        this.blocks = blocks.Select(b => new BlockData(b)).ToList();
    }

    /// <summary>Number of cells the sizes call for.</summary>
    public long CellCount => (long)sizeX * sizeY * sizeZ;

    public bool SameAs(LevelMakerData other)
    {
        if (sizeX != other.sizeX || sizeY != other.sizeY || sizeZ != other.sizeZ || typeCount != other.typeCount
            || duration != other.duration || blocks.Count != other.blocks.Count)
        {
            return false;
        }

        for (var i = 0; i < blocks.Count; i++)
        {
            if (!blocks[i].SameAs(other.blocks[i]))
            {
                return false;
            }
        }

        return true;
    }
}
