namespace Quillora;

/// <summary>Kind (colour) of a block; <see cref="Empty"/> marks an empty grid cell.</summary>
public enum BlockType
{
    Empty = -1,
    A = 0,
    B = 1,
    C = 2,
    D = 3,
    E = 4,
    F = 5,
}

/// <summary>The facing along which a block leaves the cluster: +Z, -Z, +X, -X, +Y, -Y.</summary>
public enum BlockDirection
{
    Front = 0,
    Back = 1,
    Left = 2,
    Right = 3,
    Up = 4,
    Down = 5,
}

/// <summary>State of a block's character animation.</summary>
public enum BlockState
{
    Idle = 0,
    Collision = 1,
    Happy = 2,
    Move = 3,
}

/// <summary>The three boosters; also the index into the player's booster counts.</summary>
public enum BoosterType
{
    Hammer = 0,
    AddTime = 1,
    Undo = 2,
}

/// <summary>How a level ended; the datum of "FinishGame".</summary>
public enum GameResult
{
    GameOverNoMove = 0,
    GameOverTimeUp = 1,
    GameWin = 2,
}

/// <summary>Kind of a shop product's reward.</summary>
public enum IAPProductReward
{
    Coin = 0,
    NoAds = 1,
}
