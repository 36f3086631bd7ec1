namespace Quillora;

/// <summary>
/// The datum of "RemoveBlockFromLevel": which cluster blocks the hammer takes. <see cref="type"/> is a
/// <see cref="BlockType"/> value, or -1 for the kind of the cluster's first active block (then up to three
/// blocks go and <see cref="count"/> is not read).
/// </summary>
[Serializable]
public class RemoveBlockFromLevelData
{
    public int type;

    public int count;
}
