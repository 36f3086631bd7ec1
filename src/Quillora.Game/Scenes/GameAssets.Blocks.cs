namespace Quillora;

public sealed partial class GameAssets
{
    /// <summary>The block templates: board blocks, bar views and trails for every skin.</summary>
    public BlockPrefabs BlockPrefabs { get; } = BlockPrefabs.CreateDefault();
}
