using Quillora.Engine;
using Quillora.Engine.Tweening;
using Quillora.Engine.UI;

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

/// <summary>
/// Crawls the dashes of the dashed outline on its object while the object is shown: the dash offset grows
/// linearly by <see cref="step"/> every <see cref="stepSeconds"/>, without end, each cycle going on from
/// where the last one ended. Hiding the object (its window closing, or a notice over it) stops the crawl
/// where it is; showing it again goes on from there. Runs on game time in the tween phase.
/// </summary>
public sealed class DashCrawl : Behaviour
{
    /// <summary>Dash periods the offset moves in one step.</summary>
    public float step = 0.25f;

    /// <summary>Seconds one step takes.</summary>
    public float stepSeconds = 0.2f;

    private Tween? _tween;
    private DashedOutline? _outline;
    private float _offset;

    /// <summary>The dash offset reached so far, in dash periods.</summary>
    public float Offset => _offset;

    /// <summary>Shown: the crawl starts again from the offset reached.</summary>
    protected override void OnEnable()
    {
        _outline ??= GetComponent<DashedOutline>();
        _tween?.Kill();
        _tween = Engine.Tweens.By(() => _offset, SetOffset, step, stepSeconds, this)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
    }

    /// <summary>Hidden: the crawl stops, without completing its step.</summary>
    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
    }

    private void SetOffset(float offset)
    {
        _offset = offset;
        if (_outline is not null)
        {
            _outline.DashOffset = offset;
        }
    }
}
