using System.Globalization;
using Quillora.Animation;

namespace Quillora;

/// <summary>
/// The names the game's templates give the host's art, in one place: the templates set them on their
/// renderers and images, and the desktop renderer looks them up here instead of guessing from names.
/// </summary>
public static class ArtKeys
{
    /// <summary>
    /// <see cref="Engine.Rendering.MeshRenderer.Material"/> of a board block's body, drawn with the block art:
    /// skin = Style, kind = Variant, face = Expression.
    /// </summary>
    public const string BlockMaterial = "block";

    private static readonly string[] _bodies = BuildBodies();

    /// <summary>Sprite of a bar view's body: the block character of skin <paramref name="style"/> and kind <paramref name="kind"/>.</summary>
    public static string BlockBodySprite(int style, int kind) =>
        style >= 0 && style < BlockPrefabs.DefaultBlockStyleCount && kind >= 0 && kind < BlockPrefabs.KindCount
            ? _bodies[style * BlockPrefabs.KindCount + kind]
            : BodyKey(style, kind);

    /// <summary>Sprite of a block character's face showing <paramref name="expression"/> (a <see cref="FaceExpression"/> value).</summary>
    public static string FaceSprite(int expression) => FaceExpression.SpriteKey(expression);

    private static string BodyKey(int style, int kind) =>
        "block_" + style.ToString(CultureInfo.InvariantCulture) + "_" + kind.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildBodies()
    {
        var keys = new string[BlockPrefabs.DefaultBlockStyleCount * BlockPrefabs.KindCount];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = BodyKey(i / BlockPrefabs.KindCount, i % BlockPrefabs.KindCount);
        }

        return keys;
    }
}
