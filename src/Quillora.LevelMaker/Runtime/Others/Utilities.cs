using System.Numerics;
using Quillora.Engine;

namespace Quillora.LevelMaker;

/// <summary>The authoring tool's grid and facing helpers; they give what the game's helpers of the same names give, for the tool's own facing type.</summary>
public static class Utilities
{
    /// <summary>Grid position of cell <paramref name="id"/>: z runs fastest, then x, then y (<paramref name="Y"/> takes no part).</summary>
    public static Vector3 Get3DIndex(int id, int X, int Y, int Z)
    {
        _ = Y;
        var layer = X * Z;
        return new Vector3(id % layer / Z, id / layer, id % Z);
    }

    /// <summary>Destroys every child object of <paramref name="transform"/>: at once, or at the end of the frame.</summary>
    public static void DeleteChildren(Transform transform, bool immediate)
    {
        foreach (var child in transform.Children.ToArray())
        {
            if (immediate)
            {
                transform.GameObject.Engine.DestroyImmediate(child.GameObject);
            }
            else
            {
                Component.Destroy(child.GameObject);
            }
        }
    }

    /// <summary>Unit vector of a facing: Front +Z, Back -Z, Left +X, Right -X, Up +Y, Down -Y.</summary>
    public static Vector3 GetDirectionVector(BlockDirection direction) => direction switch
    {
        BlockDirection.Front => new Vector3(0, 0, 1),
        BlockDirection.Back => new Vector3(0, 0, -1),
        BlockDirection.Left => new Vector3(1, 0, 0),
        BlockDirection.Right => new Vector3(-1, 0, 0),
        BlockDirection.Up => new Vector3(0, 1, 0),
        BlockDirection.Down => new Vector3(0, -1, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "Not a block direction."),
    };

    /// <summary>Euler angles in degrees that turn a block's forward (+Z) onto the facing.</summary>
    public static Vector3 GetRotationByDirection(BlockDirection direction) => direction switch
    {
        BlockDirection.Front => new Vector3(0, 0, 0),
        BlockDirection.Back => new Vector3(0, 180, 0),
        BlockDirection.Left => new Vector3(0, 90, 0),
        BlockDirection.Right => new Vector3(0, -90, 0),
        BlockDirection.Up => new Vector3(-90, 0, 0),
        BlockDirection.Down => new Vector3(90, 0, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "Not a block direction."),
    };
}
