namespace Quillora.LevelMaker;

/// <summary>The kind of a cell in the authoring tool. The letters are the kind letters of the level text; an empty cell is <see cref="Empty"/> (6).</summary>
public enum BlockType
{
    A = 0,
    B = 1,
    C = 2,
    D = 3,
    E = 4,
    F = 5,
    Empty = 6,
}
