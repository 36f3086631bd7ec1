namespace Quillora;

/// <summary>
/// The game's shared assets, the ones an editor would hold as asset files: the level text, the
/// level-parameters asset that carries a level from the menu to the game scene, and the block templates.
/// One instance per installed game; it outlives scene loads.
/// </summary>
public sealed partial class GameAssets
{
    public GameAssets(GameContent content)
    {
        Content = content;
    }

    public GameContent Content { get; }
}
