namespace Quillora.Engine.Diagnostics;

/// <summary>
/// Thrown by a host that treats an error of game code as fatal (the test host does, unless the test
/// expects errors). The engine's guards around hooks, event handlers, routines, tweens, buttons and
/// delayed calls pass it on instead of reporting it again, so it leaves the frame and reaches whoever
/// called <see cref="GameEngine.Step"/> (or the engine method that ran the failing code).
/// </summary>
public sealed class UnexpectedErrorException(string where, Exception error)
    : Exception($"{where} threw {error.GetType().Name}: {error.Message}", error)
{
    /// <summary>Which hook, handler, routine, tween, button or call threw.</summary>
    public string Where { get; } = where;
}
