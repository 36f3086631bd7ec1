namespace Quillora;

/// <summary>One grid cell of a level: its kind and facing. A fresh record reads kind A, facing Front.</summary>
[Serializable]
public class BlockData
{
    public BlockType type;

    public BlockDirection direction;
}
