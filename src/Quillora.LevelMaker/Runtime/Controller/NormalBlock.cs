using Quillora.Engine;
using Quillora.Engine.Rendering;

namespace Quillora.LevelMaker;

/// <summary>
/// The block template's component: after an edit it turns to its facing, shows its body in its kind's
/// look (or the empty-cell marker), and writes its facing and kind into the record of the level holder it sits under.
/// </summary>
public sealed class NormalBlock : BaseBlock
{
    /// <summary>The block's body, with a mesh renderer.</summary>
    public GameObject? visual;

    /// <summary>The marker shown for an empty cell.</summary>
    public GameObject? eVisual;

    /// <summary>One look per kind: entry 0 for A up to entry 5 for F.</summary>
    public List<BlockMaterial> mats = [];

    protected internal override void OnValidate()
    {
        base.OnValidate();
        ShowKind(this, blockData.blockType, mats);

        if (GetComponentInParent<LevelHolder>()?.levelMakerData is not { } record)
        {
            return;
        }

        var cell = record.blocks[blockData.blockIndex];
        cell.direction = blockData.direction;
        cell.blockType = blockData.blockType;
    }

    /// <summary>Shows the body in the look of <paramref name="kind"/>, or the empty marker for an empty cell.</summary>
    internal static void ShowKind(NormalBlock block, BlockType kind, IReadOnlyList<BlockMaterial> looks)
    {
        var empty = kind == BlockType.Empty;
        block.visual?.SetActive(!empty);
        block.eVisual?.SetActive(empty);
        if (!empty && block.visual?.GetComponent<MeshRenderer>() is { } renderer)
        {
            looks[(int)kind].ApplyTo(renderer);
        }
    }
}
