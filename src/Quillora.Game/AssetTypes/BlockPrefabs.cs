using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Physics;
using Quillora.Engine.Rendering;
using Quillora.Engine.Tweening;
using Quillora.MainGame;

namespace Quillora;

/// <summary>The templates of one block skin: the board block and the bar view of each kind, at list position = kind.</summary>
public class StyleBlockPrefabData
{
    /// <summary>The skin number the entry stands for (a label; lookups go by list position).</summary>
    public int styleIndex;

    public List<Prefab> prefabs = [];

    public List<Prefab> stackPrefabs = [];
}

/// <summary>
/// The block-template asset: which template to create for a board block of a kind, for its view in the
/// bar, and for its trail, under the skins the player has selected (read anew at every lookup).
/// </summary>
public sealed class BlockPrefabs
{
    /// <summary>Block skins made by <see cref="CreateDefault"/> (skin numbers 0 to 3; the player starts with 3).</summary>
    public const int DefaultBlockStyleCount = 4;

    /// <summary>Trail skins made by <see cref="CreateDefault"/> (trail numbers 0 to 5; the player starts with 0).</summary>
    public const int DefaultTrailStyleCount = 6;

    /// <summary>Number of block kinds, A to F.</summary>
    public const int KindCount = 6;

    private readonly List<StyleBlockPrefabData> styles;
    private readonly List<Prefab> trails;
    private int? _warnedStyle;

    public BlockPrefabs(List<StyleBlockPrefabData> styles, List<Prefab> trails)
    {
        this.styles = styles ?? throw new ArgumentNullException(nameof(styles));
        this.trails = trails ?? throw new ArgumentNullException(nameof(trails));
    }

    public IReadOnlyList<StyleBlockPrefabData> Styles => styles;

    public IReadOnlyList<Prefab> Trails => trails;

    /// <summary>The selected block skin; the default skin, with a warning, when the game has no skin of that number.</summary>
    private int ActiveBlockStyle
    {
        get
        {
            var style = GameDataManager.Instance?.UserData.CurrentBlockStyle ?? UserData.DefaultBlockStyle;
            if (style >= 0 && style < styles.Count)
            {
                return style;
            }

            var fallback = UserData.DefaultBlockStyle < styles.Count ? UserData.DefaultBlockStyle : 0;
            if (_warnedStyle == style)
            {
                return fallback;
            }

            _warnedStyle = style;
            Log.Warning("[BlockPrefabs] There is no block skin " + style.ToString(CultureInfo.InvariantCulture)
                + "; the board uses skin " + fallback.ToString(CultureInfo.InvariantCulture) + ".");
            return fallback;
        }
    }

    private static int ActiveTrailStyle => GameDataManager.Instance?.UserData.CurrentTrailStyle ?? 0;

    /// <summary>The board block template of a kind in the selected skin; none (with an error) for <see cref="BlockType.Empty"/>.</summary>
    public Prefab? GetPrefab(BlockType type)
    {
        if (type == BlockType.Empty)
        {
            Log.Error("Block empty is not displaying");
            return null;
        }

        return styles[ActiveBlockStyle].prefabs[(int)type];
    }

    /// <summary>The bar-view template of a kind in the selected skin; none (with an error) for <see cref="BlockType.Empty"/>.</summary>
    public Prefab? GetStackPrefab(BlockType type)
    {
        if (type == BlockType.Empty)
        {
            Log.Error("Block empty is not displaying");
            return null;
        }

        return styles[ActiveBlockStyle].stackPrefabs[(int)type];
    }

    /// <summary>The selected trail's template; the first trail when the selected number has none.</summary>
    public Prefab GetTrailPrefab()
    {
        var style = ActiveTrailStyle;
        return style >= 0 && style < trails.Count ? trails[style] : trails[0];
    }

    /// <summary>The game's own templates: <see cref="DefaultBlockStyleCount"/> block skins of six kinds and <see cref="DefaultTrailStyleCount"/> trails.</summary>
    public static BlockPrefabs CreateDefault()
    {
        var styles = new List<StyleBlockPrefabData>();
        for (var s = 0; s < DefaultBlockStyleCount; s++)
        {
            var entry = new StyleBlockPrefabData { styleIndex = s };
            for (var k = 0; k < KindCount; k++)
            {
                entry.prefabs.Add(BlockTemplates.Block((BlockType)k, s));
                entry.stackPrefabs.Add(UI.BarViewTemplates.Create((BlockType)k, s));
            }

            styles.Add(entry);
        }

        var trails = new List<Prefab>();
        for (var t = 0; t < DefaultTrailStyleCount; t++)
        {
            trails.Add(BlockTemplates.Trail(t));
        }

        return new BlockPrefabs(styles, trails);
    }
}

/// <summary>How the board blocks and their trails are made.</summary>
public static class BlockTemplates
{
    /// <summary>Edge of a block's body; a little under one cell, so neighbours read as separate blocks.</summary>
    public const float BodySize = 0.9f;

    // One colour per kind, in the order of the block art: A red, B orange, C yellow, D green, E blue, F purple.
    private static readonly Vector4[] _kindColors =
    [
        new(0.93f, 0.33f, 0.31f, 1f),
        new(0.98f, 0.56f, 0.20f, 1f),
        new(0.98f, 0.80f, 0.22f, 1f),
        new(0.36f, 0.78f, 0.37f, 1f),
        new(0.25f, 0.55f, 0.95f, 1f),
        new(0.66f, 0.43f, 0.90f, 1f),
    ];

    // Sparkle, ribbon, bubbles, stars, hearts, confetti.
    private static readonly Vector4[] _trailColors =
    [
        new(1f, 0.93f, 0.60f, 0.95f),
        new(1f, 1f, 1f, 0.8f),
        new(0.75f, 0.92f, 1f, 0.9f),
        new(1f, 0.84f, 0.24f, 0.95f),
        new(1f, 0.36f, 0.48f, 0.95f),
        new(1f, 1f, 1f, 0.95f),
    ];

    /// <summary>The colour of a kind (RGBA 0..1).</summary>
    public static Vector4 KindColor(BlockType type) =>
        type is >= BlockType.A and <= BlockType.F ? _kindColors[(int)type] : Vector4.One;

    /// <summary>
    /// A board block: on the block layer with a unit box collider, the block component, its collision
    /// puff and its character; the body ("Visual", a rounded cube with the facing's arrow) is a child so
    /// the character's squash and bob never move the block itself.
    /// </summary>
    public static Prefab Block(BlockType type, int blockStyle)
    {
        var name = "Block_" + blockStyle.ToString(CultureInfo.InvariantCulture) + "_" + type;
        return new Prefab(name, root =>
        {
            root.Layer = BlockController.BlockLayerIndex;
            root.AddComponent<BoxCollider>().Size = Vector3.One;

            var visual = new GameObject(root.Engine, "Visual");
            visual.Transform.SetParent(root.Transform, worldPositionStays: false);
            var body = visual.AddComponent<MeshRenderer>();
            body.Shape = MeshShape.RoundedCube;
            body.Material = "block";
            body.Style = blockStyle;
            body.Variant = (int)type;
            body.ShowForwardArrow = true;
            body.Color = KindColor(type);
            body.Size = new Vector3(BodySize);

            var puff = root.AddComponent<ParticleEffect>();
            puff.Effect = "puff";
            puff.Color = KindColor(type);
            puff.Count = 10;
            puff.DurationSeconds = 0.4f;

            var block = root.AddComponent<BlockController>();
            block.speed = 10f;
            block.blockMoveTime = 0.35f;
            block.blockExitEase = Ease.InQuad;
            block.blockNotExitEase = Ease.OutQuad;
            block.collisionFx = puff;

            BlockAnimation.AddTo(root, visual.Transform, body, blockStyle);
        });
    }

    /// <summary>A trail skin: the streak a block leaves while it flies out.</summary>
    public static Prefab Trail(int trailStyle)
    {
        var color = _trailColors[Math.Clamp(trailStyle, 0, _trailColors.Length - 1)];
        return new Prefab("Trail_" + trailStyle.ToString(CultureInfo.InvariantCulture), root =>
        {
            var trail = root.AddComponent<TrailRenderer>();
            trail.Style = trailStyle;
            trail.Color = color;
            trail.TimeSeconds = 0.35f;
            trail.Width = 0.45f;
        });
    }
}
