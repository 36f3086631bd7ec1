using System.Globalization;
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>Small shared functions: time formats, grid-cell arithmetic, facings, list pop, child clearing.</summary>
public static class Utilities
{
    /// <summary>Whole minutes and seconds as "mm:ss" (at least two digits each; minutes are not wrapped at 60). Makes only the string.</summary>
    public static string FormatSeconds(int totalSeconds)
    {
        Span<char> buffer = stackalloc char[32];
        (totalSeconds / 60).TryFormat(buffer, out var m, "D2", CultureInfo.InvariantCulture);
        buffer[m] = ':';
        (totalSeconds % 60).TryFormat(buffer[(m + 1)..], out var s, "D2", CultureInfo.InvariantCulture);
        return new string(buffer[..(m + 1 + s)]);
    }

    /// <summary>"hh:mm:ss" of the time of day part; whole days are dropped.</summary>
    public static string FormatSecondsHourly(int totalSeconds) =>
        TimeSpan.FromSeconds(totalSeconds).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    /// <summary>Grid position of cell <paramref name="id"/>: z runs fastest, then x, then y (Y is not needed).</summary>
    public static Vector3 Get3DIndex(int id, int X, int Y, int Z)
    {
        _ = Y;
        var layer = X * Z;
        var x = id % layer / Z;
        var y = id / layer;
        var z = id % Z;
        return new Vector3(x, y, z);
    }

    /// <summary>Euler angles (degrees) that turn a model facing +Z onto the facing's direction.</summary>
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

    /// <summary>Removes and returns the last element; the default value for a missing or empty list.</summary>
    public static T? Pop<T>(List<T>? list)
    {
        if (list is null || list.Count == 0)
        {
            return default;
        }

        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }

    /// <summary>Destroys the object of every child of <paramref name="transform"/>, at once or at the end of the frame.</summary>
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
}
