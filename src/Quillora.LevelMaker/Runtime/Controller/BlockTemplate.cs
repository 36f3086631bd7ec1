using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Physics;
using Quillora.Engine.Rendering;

namespace Quillora.LevelMaker;

/// <summary>The look of one kind on an editable block: drawn as the game draws its blocks, in the kind's colour and mark.</summary>
public sealed record BlockMaterial(int Kind, Vector4 Color)
{
    public void ApplyTo(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.Material = "block";
        renderer.Variant = Kind;
        renderer.Color = Color;
    }

    /// <summary>The six looks, A to F, in the game's colours.</summary>
    public static List<BlockMaterial> GameLooks() =>
        Enumerable.Range(0, 6).Select(k => new BlockMaterial(k, global::Quillora.BlockTemplates.KindColor((global::Quillora.BlockType)k))).ToList();
}

/// <summary>The editable block template: a unit collider for picking, the body as its first child and the empty-cell marker as its second.</summary>
public static class BlockTemplate
{
    /// <summary>Layer of the editable blocks, the same as the game's block layer.</summary>
    public const int Layer = 6;

    public static Prefab Create(IReadOnlyList<BlockMaterial> looks) => new("NormalBlock", root =>
    {
        root.Layer = Layer;
        root.AddComponent<BoxCollider>().Size = Vector3.One;

        var visual = new GameObject(root.Engine, "Visual");
        visual.Transform.SetParent(root.Transform, worldPositionStays: false);
        var body = visual.AddComponent<MeshRenderer>();
        body.Shape = MeshShape.RoundedCube;
        body.Style = global::Quillora.UserData.DefaultBlockStyle;
        body.ShowForwardArrow = true;
        body.Size = new Vector3(global::Quillora.BlockTemplates.BodySize);
        looks[0].ApplyTo(body);

        var marker = new GameObject(root.Engine, "EmptyMarker", active: false);
        marker.Transform.SetParent(root.Transform, worldPositionStays: false);
        var dot = marker.AddComponent<MeshRenderer>();
        dot.Shape = MeshShape.Sphere;
        dot.Color = new Vector4(0.55f, 0.6f, 0.68f, 1f);
        dot.Size = new Vector3(0.18f);

        var block = root.AddComponent<NormalBlock>();
        block.visual = visual;
        block.eVisual = marker;
        block.mats = [.. looks];
    });
}
