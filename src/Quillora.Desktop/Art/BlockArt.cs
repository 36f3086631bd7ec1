using System.Numerics;
using Raylib_cs;

namespace Quillora.Desktop.Art;

/// <summary>A rectangle of a texture, for drawing part of an atlas as a sprite.</summary>
public readonly record struct TextureRegion(Texture2D Texture, Rectangle Source)
{
    public void Draw(Rectangle dest, Color tint) => Raylib.DrawTexturePro(Texture, Source, dest, Vector2.Zero, 0, tint);
}

/// <summary>Squash, stretch and hop of a block character at one moment of an expression.</summary>
/// <param name="Scale">Scale along the block's own axes (x right, y up, z forward).</param>
/// <param name="Lift">Upward offset in block sizes.</param>
public readonly record struct BlockPose(Vector3 Scale, float Lift)
{
    public static BlockPose Rest { get; } = new(Vector3.One, 0);
}

/// <summary>
/// The look of the blocks: a rounded cube in the kind's colour and mark, an arrow on the four
/// side faces pointing where the block faces, and a little character face on the front.
/// Everything is drawn in Raylib space: the mesh's front is its local +Z, its up is +Y, and
/// the caller passes the block's model matrix (System.Numerics convention) with the block's
/// facing along the matrix's Z axis. Skins are built on first use (or by <see cref="Preload"/>).
/// Blocks are queued between <see cref="BeginBlocks"/> and <see cref="EndBlocks"/> and drawn with
/// one instanced draw per group (software GL pays per draw call), opaque, no blending.
/// </summary>
public sealed class BlockArt : IDisposable
{
    public const int KindCount = Palette.KindCount;

    // Expressions: the first four use the numbers of the game's block states.
    public const int Idle = 0;
    public const int Collision = 1;
    public const int Happy = 2;
    public const int Move = 3;
    public const int Blink = 4;
    public const int ExpressionCount = 5;

    private const int BandSteps = 1;

    private readonly Action<string> _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly BlockShader _shader;
    private readonly StyleSet?[] _styles = new StyleSet?[BlockStyle.All.Count];
    private readonly List<Group> _groups = [];
    private int _groupsInUse;
    private int _boundStyle = -1;
    private bool _disposed;

    private BlockArt(Action<string> log)
    {
        _log = log;

        // A group for every kind and face of one skin, made now, so no frame allocates one later.
        for (int g = 0; g < KindCount * ExpressionCount; g++)
        {
            _groups.Add(new Group());
        }

        _shader = new BlockShader();
        if (!_shader.IsValid)
        {
            _log("[Art] Block shader did not compile, blocks are drawn unlit, one by one");
        }
    }

    /// <summary>Number of block skins.</summary>
    public static int StyleCount => BlockStyle.All.Count;

    public static IReadOnlyList<BlockStyle> Styles => BlockStyle.All;

    /// <summary>Creates the block art (after the window is open). <paramref name="preloadStyles"/> are built at once.</summary>
    public static BlockArt Load(Action<string>? log = null, params int[] preloadStyles)
    {
        var art = new BlockArt(log ?? (m => Console.Error.WriteLine(m)));
        foreach (int style in preloadStyles)
        {
            art.Preload(style);
        }

        return art;
    }

    /// <summary>Builds the textures and meshes of a skin now instead of on its first draw.</summary>
    public void Preload(int style) => Resolve(style);

    /// <summary>
    /// Starts a frame's blocks: call inside <c>BeginMode3D</c>, then <see cref="DrawBlock(Matrix4x4,int,int,int,Color)"/>
    /// for each block, then <see cref="EndBlocks"/>, which draws them all (one instanced draw per
    /// skin, kind, expression and tint).
    /// </summary>
    public void BeginBlocks(Camera3D camera)
    {
        _shader.SetView(camera.Position);
        _boundStyle = -1;
        _groupsInUse = 0;
    }

    /// <summary>
    /// Queues one block for <see cref="EndBlocks"/>. <paramref name="model"/> maps the unit cube
    /// (edge 1, front on +Z) into Raylib world space.
    /// </summary>
    public void DrawBlock(Matrix4x4 model, int style, int kind, int expression, Color tint)
    {
        StyleSet set = Resolve(style);
        kind = CheckKind(kind);
        expression = CheckExpression(expression);
        Group group = FindGroup(set, kind, expression, tint);
        if (group.Count == group.Transforms.Length)
        {
            Array.Resize(ref group.Transforms, group.Transforms.Length * 2);
        }

        // Raylib reads matrices in the transposed (column-vector) layout.
        group.Transforms[group.Count++] = Matrix4x4.Transpose(model);
    }

    /// <summary>Draws every block queued since <see cref="BeginBlocks"/>. Call before <c>EndMode3D</c>.</summary>
    public void EndBlocks()
    {
        for (int g = 0; g < _groupsInUse; g++)
        {
            Group group = _groups[g];
            if (group.Count == 0)
            {
                continue;
            }

            StyleSet set = group.Set;
            Material material = set.Materials[group.Kind];
            unsafe
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = group.Tint;
            }

            Mesh mesh = set.Meshes[group.Expression];
            if (_shader.IsValid)
            {
                if (_boundStyle != set.Style.Id)
                {
                    _shader.SetStyle(set.Style);
                    _boundStyle = set.Style.Id;
                }

                Raylib.DrawMeshInstanced(mesh, material, group.Transforms, group.Count);
            }
            else
            {
                for (int i = 0; i < group.Count; i++)
                {
                    Raylib.DrawMesh(mesh, material, group.Transforms[i]);
                }
            }

            group.Count = 0;
        }

        _groupsInUse = 0;
    }

    private Group FindGroup(StyleSet set, int kind, int expression, Color tint)
    {
        for (int g = 0; g < _groupsInUse; g++)
        {
            Group candidate = _groups[g];
            if (candidate.Set == set && candidate.Kind == kind && candidate.Expression == expression
                && candidate.Tint.R == tint.R && candidate.Tint.G == tint.G && candidate.Tint.B == tint.B && candidate.Tint.A == tint.A)
            {
                return candidate;
            }
        }

        if (_groupsInUse == _groups.Count)
        {
            _groups.Add(new Group());
        }

        Group group = _groups[_groupsInUse++];
        group.Set = set;
        group.Kind = kind;
        group.Expression = expression;
        group.Tint = tint;
        group.Count = 0;
        return group;
    }

    /// <summary>Draws one block of edge <paramref name="size"/> at <paramref name="centre"/>, facing along the rotated +Z.</summary>
    public void DrawBlock(Vector3 centre, Quaternion rotation, float size, int style, int kind, int expression) =>
        DrawBlock(ModelMatrix(centre, rotation, size, BlockPose.Rest), style, kind, expression, Palette.White);

    /// <summary>The model matrix of a block with a pose applied (scale about its centre, then lift).</summary>
    public static Matrix4x4 ModelMatrix(Vector3 centre, Quaternion rotation, float size, BlockPose pose) =>
        Matrix4x4.CreateScale(pose.Scale * size)
        * Matrix4x4.CreateTranslation(0, pose.Lift * size, 0)
        * Matrix4x4.CreateFromQuaternion(rotation)
        * Matrix4x4.CreateTranslation(centre);

    /// <summary>
    /// The model matrix of a block whose position and rotation are in the engine's left-handed
    /// space (+Z forward into the screen). The Z mirror that maps the engine onto Raylib sends a
    /// block's local +Z to Raylib's local −Z, so the mesh is also turned half round its up axis to
    /// keep the character's face on the block's forward side.
    /// </summary>
    public static Matrix4x4 ModelMatrixFromEngine(Vector3 enginePosition, Quaternion engineRotation, float size, BlockPose pose)
    {
        var position = new Vector3(enginePosition.X, enginePosition.Y, -enginePosition.Z);
        var rotation = new Quaternion(-engineRotation.X, -engineRotation.Y, engineRotation.Z, engineRotation.W);
        return ModelMatrix(position, rotation * HalfTurn, size, pose);
    }

    private static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>
    /// Squash and stretch for an expression, <paramref name="seconds"/> after it started:
    /// idle breathes, move stretches forward, collision squashes and wobbles back, happy hops.
    /// </summary>
    public static BlockPose Pose(int expression, float seconds)
    {
        float t = MathF.Max(seconds, 0);
        switch (expression)
        {
            case Move:
                {
                    float wobble = 0.025f * MathF.Sin(t * 22f);
                    return new BlockPose(new Vector3(0.93f - wobble, 0.93f + wobble, 1.12f), 0);
                }

            case Collision:
                {
                    float k = 0.2f * MathF.Exp(-t * 7f) * MathF.Cos(t * 20f);
                    return new BlockPose(new Vector3(1 + k * 0.5f, 1 + k * 0.5f, 1 - k), 0);
                }

            case Happy:
                {
                    float phase = t * 2.6f % 1f;
                    float hop = MathF.Sin(phase * MathF.PI);
                    float squash = phase < 0.12f ? 1 - (0.12f - phase) * 1.2f : 1;
                    return new BlockPose(new Vector3(2 - squash, squash + hop * 0.06f, 2 - squash), hop * 0.18f);
                }

            default:
                {
                    float b = 0.025f * MathF.Sin(t * MathF.Tau / 1.8f);
                    return new BlockPose(new Vector3(1 - b * 0.5f, 1 + b, 1 - b * 0.5f), 0);
                }
        }
    }

    /// <summary>The painted front of a block (for the user interface: skin window, bar views).</summary>
    public TextureRegion GetFaceTexture(int style, int kind, int expression)
    {
        StyleSet set = Resolve(style);
        var (col, row) = BlockFaces.FrontCell(CheckExpression(expression));
        return new TextureRegion(set.Atlases[CheckKind(kind)], CellRect(col, row));
    }

    /// <summary>The painted side of a block: arrow pointing up and the kind's mark.</summary>
    public TextureRegion GetSideTexture(int style, int kind)
    {
        StyleSet set = Resolve(style);
        return new TextureRegion(set.Atlases[CheckKind(kind)], CellRect(BlockFaces.SideCell.Column, BlockFaces.SideCell.Row));
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var set in _styles)
        {
            set?.Unload();
        }

        _shader.Dispose();
    }

    private static Rectangle CellRect(int col, int row) =>
        new(col * BlockFaces.Cell, row * BlockFaces.Cell, BlockFaces.Cell, BlockFaces.Cell);

    private StyleSet Resolve(int style)
    {
        if (style < 0 || style >= _styles.Length)
        {
            Report($"[Art] Block style {style} does not exist, drawing style {BlockStyle.DefaultId}");
            style = BlockStyle.DefaultId;
        }

        return _styles[style] ??= BuildStyle(BlockStyle.All[style]);
    }

    private int CheckKind(int kind)
    {
        if (kind >= 0 && kind < KindCount)
        {
            return kind;
        }

        Report($"[Art] Block kind {kind} does not exist, drawing kind 0");
        return 0;
    }

    private int CheckExpression(int expression)
    {
        if (expression >= 0 && expression < ExpressionCount)
        {
            return expression;
        }

        Report($"[Art] Block expression {expression} does not exist, drawing idle");
        return Idle;
    }

    private void Report(string message)
    {
        if (_reported.Add(message))
        {
            _log(message);
        }
    }

    private static readonly Lazy<Canvas[]> PaintedFeatures = new(() =>
    {
        var features = new Canvas[ExpressionCount];
        Parallel.For(0, features.Length, e => features[e] = BlockFaces.PaintFeatures(e));
        return features;
    });

    /// <summary>
    /// The characters' features, one canvas per expression, painted once on first use (any thread) and only
    /// read afterwards: every skin's atlases and the bar's faces are made from them.
    /// </summary>
    internal static Canvas[] Features => PaintedFeatures.Value;

    /// <summary>A skin's six atlases painted and baked, with each kind's plain front, ready to upload (any thread).</summary>
    internal sealed record PaintedStyle(int Style, BakedPixels[] Atlases, Color[][] PlainFronts);

    /// <summary>Paints a skin's atlases in parallel; needs no window.</summary>
    internal static PaintedStyle Paint(int styleId)
    {
        var style = BlockStyle.All[Math.Clamp(styleId, 0, BlockStyle.All.Count - 1)];
        var shared = Features;
        var atlases = new BakedPixels[KindCount];
        var plains = new Color[KindCount][];
        Parallel.For(0, KindCount, kind =>
        {
            var atlas = BlockFaces.PaintAtlas(style, kind, shared);
            plains[kind] = atlas.Cell(BlockFaces.PlainCell.Column, BlockFaces.PlainCell.Row, BlockFaces.Cell);
            atlases[kind] = atlas.Bake();
        });
        return new PaintedStyle(style.Id, atlases, plains);
    }

    /// <summary>Creates the block art (after the window is open) with a skin painted beforehand by <see cref="Paint"/>.</summary>
    internal static BlockArt Load(Action<string>? log, PaintedStyle painted)
    {
        var art = new BlockArt(log ?? (m => Console.Error.WriteLine(m)));
        art._styles[painted.Style] = art.Upload(painted);
        return art;
    }

    /// <summary>The front of a kind without features or mark, as painted (for the bar's block characters).</summary>
    internal Color[] PlainFront(int style, int kind) => Resolve(style).PlainFronts[CheckKind(kind)];

    private StyleSet BuildStyle(BlockStyle style) => Upload(Paint(style.Id));

    private StyleSet Upload(PaintedStyle painted)
    {
        var style = BlockStyle.All[painted.Style];
        var atlases = new Texture2D[KindCount];
        var materials = new Material[KindCount];
        for (int kind = 0; kind < KindCount; kind++)
        {
            atlases[kind] = painted.Atlases[kind].Upload();
            materials[kind] = Raylib.LoadMaterialDefault();
            if (_shader.IsValid)
            {
                materials[kind].Shader = _shader.Shader;
            }

            Raylib.SetMaterialTexture(ref materials[kind], MaterialMapIndex.Albedo, atlases[kind]);
        }

        var meshes = new Mesh[ExpressionCount];
        for (int e = 0; e < ExpressionCount; e++)
        {
            var front = BlockFaces.FrontCell(e);
            meshes[e] = BuildMesh(style.Roundness, front);
        }

        return new StyleSet(style, atlases, materials, meshes, painted.PlainFronts);
    }

    /// <summary>The block mesh with its front mapped to the given atlas cell (shared with the bench loop).</summary>
    internal static Mesh BuildMesh(float roundness, (int Column, int Row) front)
    {
        const float w = 1f / BlockFaces.Columns;
        const float h = 1f / BlockFaces.Rows;
        return BlockMesh.Build(roundness, BandSteps, face =>
        {
            var (col, row) = face switch
            {
                BlockFace.Front => front,
                BlockFace.Back => BlockFaces.BackCell,
                _ => BlockFaces.SideCell,
            };
            return (new Vector2(col * w, row * h), new Vector2(w, h));
        });
    }

    private sealed class Group
    {
        public StyleSet Set = null!;
        public int Kind;
        public int Expression;
        public Color Tint;
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public int Count;
    }

    private sealed class StyleSet(BlockStyle style, Texture2D[] atlases, Material[] materials, Mesh[] meshes, Color[][] plainFronts)
    {
        public Color[][] PlainFronts { get; } = plainFronts;

        public BlockStyle Style { get; } = style;

        public Texture2D[] Atlases { get; } = atlases;

        public Material[] Materials { get; } = materials;

        public Mesh[] Meshes { get; } = meshes;

        public unsafe void Unload()
        {
            foreach (var m in Meshes)
            {
                Raylib.UnloadMesh(m);
            }

            // UnloadMaterial would also unload the shared shader and the atlas, so free only the map array.
            foreach (var m in Materials)
            {
                Raylib.MemFree(m.Maps);
            }

            foreach (var t in Atlases)
            {
                Raylib.UnloadTexture(t);
            }
        }
    }
}
