namespace Quillora.LevelMaker;

/// <summary>A cell's facing in the authoring tool; the numbers are the facing digits of the level text.</summary>
public enum BlockDirection
{
    Front = 0,
    Back = 1,
    Left = 2,
    Right = 3,
    Up = 4,
    Down = 5,
}
