using Raylib_cs;

namespace Quillora.Desktop.Art;

/// <summary>How a trail is drawn: loose sprites left behind, or one ribbon strip following the block.</summary>
public enum TrailKind
{
    Particles,
    Ribbon,
}

/// <summary>
/// One trail skin, as data: what a block leaves behind while it flies out. Distances are in
/// block sizes (the world unit), times in seconds. <see cref="Trail"/> turns it into sprites.
/// </summary>
/// <param name="Id">Trail skin number as stored in the player's record.</param>
/// <param name="Name">Shown in the skin window.</param>
/// <param name="Kind">Sprites or ribbon.</param>
/// <param name="Shape">Sprite used for the particles (ignored by ribbons).</param>
/// <param name="Colours">Particle colours picked in turn; a ribbon fades from the first to the last.</param>
/// <param name="UseBlockColour">Mixes the flying block's own colour into every particle.</param>
/// <param name="PerUnit">Particles spawned per unit travelled (ribbons: points per unit).</param>
/// <param name="LifeSeconds">How long a particle (or ribbon point) lasts.</param>
/// <param name="StartSize">Size when spawned.</param>
/// <param name="EndSize">Size when it dies.</param>
/// <param name="Scatter">Random offset from the trail line when spawned.</param>
/// <param name="Rise">Upward drift speed (negative falls).</param>
/// <param name="SpinDegrees">Turning speed of the sprite, degrees per second (random sign).</param>
public sealed record TrailStyle(
    int Id,
    string Name,
    TrailKind Kind,
    ParticleShape Shape,
    Color[] Colours,
    bool UseBlockColour,
    float PerUnit,
    float LifeSeconds,
    float StartSize,
    float EndSize,
    float Scatter,
    float Rise,
    float SpinDegrees)
{
    /// <summary>The trail skins, at list position = trail number; trail 0 is the one every player starts with.</summary>
    public static IReadOnlyList<TrailStyle> All { get; } =
    [
        new(0, "Sparkle", TrailKind.Particles, ParticleShape.Sparkle,
            [new(255, 255, 255, 255), new(255, 236, 150, 255), new(255, 214, 90, 255)], false,
            9f, 0.45f, 0.34f, 0.02f, 0.22f, 0.15f, 90f),
        new(1, "Ribbon", TrailKind.Ribbon, ParticleShape.Circle,
            [new(255, 255, 255, 210), new(255, 255, 255, 0)], true,
            12f, 0.3f, 0.42f, 0.04f, 0f, 0f, 0f),
        new(2, "Bubbles", TrailKind.Particles, ParticleShape.Bubble,
            [new(190, 235, 255, 255), new(230, 248, 255, 255), new(170, 220, 255, 255)], false,
            5f, 0.7f, 0.14f, 0.36f, 0.3f, 0.7f, 0f),
        new(3, "Stars", TrailKind.Particles, ParticleShape.Star,
            [new(255, 214, 60, 255), new(255, 244, 170, 255), new(255, 170, 60, 255)], false,
            6f, 0.55f, 0.38f, 0.08f, 0.25f, 0.25f, 240f),
        new(4, "Hearts", TrailKind.Particles, ParticleShape.Heart,
            [new(255, 92, 122, 255), new(255, 150, 180, 255), new(255, 200, 215, 255)], false,
            5f, 0.65f, 0.3f, 0.12f, 0.25f, 0.55f, 30f),
        new(5, "Confetti", TrailKind.Particles, ParticleShape.Confetti,
            [new(255, 92, 122, 255), new(255, 210, 60, 255), new(88, 204, 106, 255), new(74, 168, 255, 255), new(166, 108, 240, 255)], false,
            10f, 0.7f, 0.2f, 0.14f, 0.3f, -0.6f, 400f),
    ];

    /// <summary>The trail that new players have.</summary>
    public const int DefaultId = 0;

    /// <summary>The trail of that number, or trail 0 for a number outside the list.</summary>
    public static TrailStyle Get(int id) => id >= 0 && id < All.Count ? All[id] : All[DefaultId];
}
