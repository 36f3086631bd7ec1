namespace Quillora.Engine;

/// <summary>How a host should run the coming frame.</summary>
public enum PresenceStep
{
    /// <summary>The window is here: run a normal frame.</summary>
    Advance,

    /// <summary>The window just went away: run a zero-length frame so the leaving moments are delivered (and the record saved), nothing more.</summary>
    DeliverOnly,

    /// <summary>The window is away: the game waits, as a phone game does in the background.</summary>
    Hold,
}

/// <summary>
/// Turns a desktop window's state into the application's moments: losing focus is "focus lost",
/// minimising is "paused", and coming back reports the opposite. While the window is away the game's
/// logic does not advance, so reloading the saved record on return can never discard progress.
/// Automated runs pass <c>holdWhileAway: false</c> and always advance.
/// </summary>
public sealed class AppPresence(GameEngine engine, bool holdWhileAway = true)
{
    public bool Focused { get; private set; } = true;

    public bool Minimized { get; private set; }

    public bool IsAway => !Focused || Minimized;

    /// <summary>Reports the window's state for this frame; queues the moments that changed and says how to step.</summary>
    public PresenceStep Update(bool focused, bool minimized)
    {
        var changed = false;
        if (minimized != Minimized)
        {
            Minimized = minimized;
            engine.QueuePause(minimized);
            changed = true;
        }

        if (focused != Focused)
        {
            Focused = focused;
            engine.QueueFocus(focused);
            changed = true;
        }

        if (!IsAway || !holdWhileAway)
        {
            return PresenceStep.Advance;
        }

        return changed ? PresenceStep.DeliverOnly : PresenceStep.Hold;
    }
}
