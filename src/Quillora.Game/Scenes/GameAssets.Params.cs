namespace Quillora;

public sealed partial class GameAssets
{
    /// <summary>The shared level-parameters asset, filled by the level loader and read by the game scene.</summary>
    public GameParams GameParams { get; } = new();
}
