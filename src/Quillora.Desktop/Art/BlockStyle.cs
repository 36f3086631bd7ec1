namespace Quillora.Desktop.Art;

/// <summary>
/// One block skin: how round the cube is and how it takes the light. The painted look
/// of its faces (gloss, flat pastel, wood grain, jelly) is chosen by <see cref="Id"/>.
/// </summary>
/// <param name="Id">Skin number as stored in the player's record.</param>
/// <param name="Name">Shown in the skin window.</param>
/// <param name="Roundness">Edge radius of the unit cube, 0 (sharp) to 0.5 (ball).</param>
/// <param name="Ambient">Light that reaches faces turned away from the lamp, 0..1.</param>
/// <param name="Specular">Strength of the highlight.</param>
/// <param name="Shininess">Tightness of the highlight (higher is smaller and sharper).</param>
/// <param name="Rim">Glow along the silhouette.</param>
/// <param name="Wrap">How far the diffuse light wraps round the back (softer look).</param>
/// <param name="RimTint">0 gives a white rim, 1 a rim in the block's own colour.</param>
public sealed record BlockStyle(
    int Id,
    string Name,
    float Roundness,
    float Ambient,
    float Specular,
    float Shininess,
    float Rim,
    float Wrap,
    float RimTint)
{
    /// <summary>The block skins, at list position = skin number. Skin 3 is the one every player starts with.</summary>
    public static IReadOnlyList<BlockStyle> All { get; } =
    [
        new(0, "Candy", 0.15f, 0.42f, 0.75f, 48f, 0.18f, 0.35f, 0.0f),
        new(1, "Pastel", 0.12f, 0.72f, 0.0f, 8f, 0.05f, 0.8f, 0.0f),
        new(2, "Toy Wood", 0.07f, 0.58f, 0.12f, 12f, 0.06f, 0.5f, 0.0f),
        new(3, "Jelly", 0.2f, 0.5f, 0.55f, 28f, 0.4f, 0.6f, 0.6f),
    ];

    /// <summary>The skin that new players have.</summary>
    public const int DefaultId = 3;
}
