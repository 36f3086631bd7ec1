using Quillora.Engine;
using Quillora.Engine.Tweening;

namespace Quillora.UI;

/// <summary>
/// Hides the object it sits on while a notice is open: "OpenNotice" deactivates it (every time, whatever
/// its state) and "CloseNotice", which only the notice window's confirm sends, activates it again. Both
/// listeners are added on its first frame and stay (a hidden object still hears). Until then, and between
/// the two events, the object keeps whatever state it was given. The window outlines carry it.
/// </summary>
public sealed class OutlineHelper : Behaviour
{
    /// <summary>First frame: starts listening to the notice's opening and closing.</summary>
    protected override void Start()
    {
        Engine.Events.Listen(EventName.OpenNotice, this, () => GameObject.SetActive(false));
        Engine.Events.Listen(EventName.CloseNotice, this, () => GameObject.SetActive(true));
    }
}

/// <summary>The crawl of a dashed outline: its dash offset moves on without end while a window shows.</summary>
public static class DashCrawl
{
    /// <summary>
    /// Starts an endless crawl owned by <paramref name="owner"/>: the offset read through <paramref name="get"/>
    /// when the crawl starts grows linearly by <paramref name="step"/> every <paramref name="stepSeconds"/>,
    /// each cycle going on from where the last one ended, and every advance is written through
    /// <paramref name="set"/>. Runs on game time in the tween phase; kill the returned tween to stop it
    /// (the offset keeps the value it had reached).
    /// </summary>
    public static Tween Start(Behaviour owner, Func<float> get, Action<float> set, float step, float stepSeconds) =>
        owner.Engine.Tweens.By(get, set, step, stepSeconds, owner)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
}
