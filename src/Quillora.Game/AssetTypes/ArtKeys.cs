namespace Quillora;

/// <summary>
/// The names the game's templates give the host's 3D art, in one place: the templates set them on their
/// renderers and the desktop renderer looks them up here instead of guessing from names. The UI's sprite
/// names (block bodies and faces of the bar views among them) are in <see cref="UI.SpriteNames"/>.
/// </summary>
public static class ArtKeys
{
    /// <summary>
    /// <see cref="Engine.Rendering.MeshRenderer.Material"/> of a board block's body, drawn with the block art:
    /// skin = Style, kind = Variant, face = Expression.
    /// </summary>
    public const string BlockMaterial = "block";
}
