using Quillora.Engine.Events;

namespace Quillora.MainGame;

/// <summary>Where a level of the game scene stands.</summary>
public enum LevelPhase
{
    /// <summary>From the scene's start until the countdown starts.</summary>
    Building,

    /// <summary>The countdown runs (unless paused) and blocks can be played.</summary>
    Playing,

    /// <summary>The coming placement fills the bar without a triple: the countdown stops, play goes on.</summary>
    HeldByFullBar,

    /// <summary>Time up or a full bar; a revive brings play back.</summary>
    Lost,

    /// <summary>The board is clear; nothing turns this into a loss.</summary>
    Won,

    /// <summary>The level could not be built; the game is on its way back to the menu.</summary>
    BuildFailed,
}

/// <summary>
/// The one answer to "how does the level stand?" for a game scene: a phase and a pause switch. The game
/// controller owns it and the scene builder hands it to the bar, the boosters, the selector and the
/// input. A level ends once: a lost level cannot be won until a revive brings play back, and a won level
/// never becomes lost. A full bar that was announced but does not come (an undo or the hammer made room)
/// lets the countdown run again. Transitions that do not apply to the current phase change nothing.
/// All calls happen on the main loop, from bus handlers or the controller's frame step.
/// </summary>
public sealed class LevelOutcome
{
    public LevelPhase Phase { get; private set; } = LevelPhase.Building;

    /// <summary>"PauseGame" true: a window is open or the level has just ended.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>How the level was lost (<see cref="GameResult.GameOverTimeUp"/> or <see cref="GameResult.GameOverNoMove"/>); meaningful only while lost.</summary>
    public GameResult LossCause { get; private set; }

    public bool IsLost => Phase == LevelPhase.Lost;

    public bool IsWon => Phase == LevelPhase.Won;

    /// <summary>True once the countdown has started (and the level was built).</summary>
    public bool IsCountdownStarted => Phase is not (LevelPhase.Building or LevelPhase.BuildFailed);

    /// <summary>The level is over: lost, won, or never built. Boosters and selections do nothing then.</summary>
    public bool HasOutcome => Phase is LevelPhase.Lost or LevelPhase.Won or LevelPhase.BuildFailed;

    /// <summary>Whether the countdown takes a step in this frame.</summary>
    public bool CountdownRuns => Phase == LevelPhase.Playing && !IsPaused;

    /// <summary>Whether a tap may select a block: only while the level is being played.</summary>
    public bool AcceptsSelection => IsBeingPlayed;

    /// <summary>Whether a successful win test may win the level now.</summary>
    public bool CanWin => IsBeingPlayed;

    /// <summary>The countdown has started and the level has not ended (a full bar may be on its way).</summary>
    private bool IsBeingPlayed => Phase is LevelPhase.Playing or LevelPhase.HeldByFullBar;

    /// <summary>The countdown starts: the level is played.</summary>
    public void StartCountdown() => MoveFrom(LevelPhase.Building, LevelPhase.Playing);

    /// <summary>The level could not be built.</summary>
    public void FailBuild() => MoveFrom(LevelPhase.Building, LevelPhase.BuildFailed);

    public void Pause(bool paused) => IsPaused = paused;

    /// <summary>"WillFinishGame": the coming placement fills the bar without a triple.</summary>
    public void AnnounceFullBar() => MoveFrom(LevelPhase.Playing, LevelPhase.HeldByFullBar);

    /// <summary>An undo or the hammer took a block out of the bar: an announced full bar will not come.</summary>
    public void RoomMade() => MoveFrom(LevelPhase.HeldByFullBar, LevelPhase.Playing);

    /// <summary>Time up or a full bar. Returns whether this call lost the level (false when it was over already, or not yet played).</summary>
    public bool Lose(GameResult cause)
    {
        if (!IsBeingPlayed)
        {
            return false;
        }

        Phase = LevelPhase.Lost;
        LossCause = cause;
        return true;
    }

    /// <summary>The board is clear. Returns whether this call won the level.</summary>
    public bool Win()
    {
        if (!CanWin)
        {
            return false;
        }

        Phase = LevelPhase.Won;
        return true;
    }

    /// <summary>"Revive": a lost or held level is played again and the pause ends; a won or unbuilt level stays as it is.</summary>
    public void Revive()
    {
        if (Phase is LevelPhase.Won or LevelPhase.BuildFailed)
        {
            return;
        }

        if (Phase is LevelPhase.Lost or LevelPhase.HeldByFullBar)
        {
            Phase = LevelPhase.Playing;
        }

        IsPaused = false;
    }

    /// <summary>
    /// Moves the outcome with the scene's bus events: "PauseGame", "Revive", "FinishGame" (a win or a
    /// loss), "WillFinishGame", and the bar's removals "RemoveBlockInStack" and "RemoveBlockFromLevel" (the
    /// latter makes room only when the bar gave up blocks, that is for a kind other than −1). The handlers
    /// belong to <paramref name="owner"/>; the owner adds its own handlers of these keys afterwards, so
    /// they see the phase already moved.
    /// </summary>
    public void Follow(EventBus bus, object owner)
    {
        bus.Listen(EventName.PauseGame, owner, () => Pause(bus.GetBool(EventName.PauseGame)));
        bus.Listen(EventName.Revive, owner, Revive);
        bus.Listen(EventName.FinishGame, owner, () => Finish(bus.GetInt(EventName.FinishGame)));
        bus.Listen(EventName.WillFinishGame, owner, AnnounceFullBar);
        bus.Listen(EventName.RemoveBlockInStack, owner, RoomMade);
        bus.Listen(EventName.RemoveBlockFromLevel, owner, () =>
        {
            if (bus.Get<RemoveBlockFromLevelData>(EventName.RemoveBlockFromLevel) is { } data && data.type != (int)BlockType.Empty)
            {
                RoomMade();
            }
        });
    }

    private void Finish(int result)
    {
        if (result == (int)GameResult.GameWin)
        {
            Win();
        }
        else
        {
            Lose((GameResult)result);
        }
    }

    private void MoveFrom(LevelPhase from, LevelPhase to)
    {
        if (Phase == from)
        {
            Phase = to;
        }
    }

    public override string ToString() => IsPaused ? Phase + " (paused)" : Phase.ToString();
}
