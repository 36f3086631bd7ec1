using Quillora.Engine;

namespace Quillora.LevelMaker;

/// <summary>An editable cell of the level being edited: the cell data it shows, and its facing as its rotation.</summary>
public class BaseBlock : EditorBehaviour
{
    /// <summary>The cell this block object shows; its own copy, kept in step with the holder's record by the edited moment.</summary>
    public BlockData blockData = new();

    public BlockData BlockData => blockData;

    /// <summary>Nothing; kept for blocks that want to react to being picked.</summary>
    public virtual void OnSelect()
    {
    }

    /// <summary>After an edit: the block turns to its facing.</summary>
    protected internal override void OnValidate() =>
        Transform.LocalEulerAngles = Utilities.GetRotationByDirection(blockData.direction);

}
