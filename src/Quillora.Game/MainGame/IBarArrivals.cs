namespace Quillora.MainGame;

/// <summary>
/// What the stack bar tells the board about the blocks that reach it. The bar numbers the "GetBlock"
/// arrivals it hears in a level 1, 2, 3, ... in the order it hears them; the board numbers the blocks
/// it sends the same way, so an ordinal names exactly one exited block. An arrival is decided once the
/// bar has placed it, turned it back (its special undo "UseBoosterUndoSpecial" is then on its way), or
/// dropped it (an unknown kind, or the bar was hidden while it waited).
/// </summary>
public interface IBarArrivals
{
    /// <summary>"GetBlock" arrivals heard this level.</summary>
    int ArrivalsHeard { get; }

    /// <summary>Arrivals heard this level that the bar has placed, turned back or dropped.</summary>
    int ArrivalsDecided { get; }

    /// <summary>Arrivals turned back whose ordinal nobody has taken yet.</summary>
    int TurnedBackWaiting { get; }

    /// <summary>
    /// Takes the ordinal of the oldest turned-back arrival not taken yet: the one whose special undo is
    /// due first. False when there is none.
    /// </summary>
    bool TryTakeTurnedBack(out int arrivalOrdinal);
}
