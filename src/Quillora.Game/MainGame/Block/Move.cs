using System.Numerics;

namespace Quillora.MainGame;

/// <summary>
/// One undo record: the block that moved, its local position in the level holder just before the move,
/// and whether it flew out to the bar (<see cref="onStack"/>) or slid inside the cluster.
/// </summary>
public class Move
{
    public BlockController? blockTarget;

    public Vector3 originPosition;

    public bool onStack;
}
