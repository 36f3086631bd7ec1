using System.Numerics;
using Quillora.Engine.Tweening;

namespace Quillora.Engine.UI;

/// <summary>The record a window's opener fills and the window reads. Game windows derive their own.</summary>
public class WindowProperties
{
}

/// <summary>The record a panel's opener fills and the panel reads. Game panels derive their own.</summary>
public class PanelProperties
{
}

/// <summary>Where a screen is in its life between shown and hidden.</summary>
public enum ScreenState
{
    Hidden,

    /// <summary>Shown and playing its opening transition; a window takes no input yet.</summary>
    Opening,

    Open,

    /// <summary>Still drawn while its closing transition plays; a window takes no input and still blocks what is under it.</summary>
    Closing,
}

/// <summary>
/// A screen of a <see cref="UIFrame"/>: a window (<see cref="UIWindow{TProps}"/>) or a panel
/// (<see cref="UIPanel{TProps}"/>), made from a template of the frame's settings and registered under
/// the template's name. The frame shows and hides it; game code never sets its object active itself.
/// Each showing stores the opener's record and runs <see cref="OnPropertiesSet"/> before the screen is
/// shown (so the hooks of showing already see the new record), then plays the opening transition on the
/// unscaled clock. Transitions advance in the tween phase.
/// </summary>
public abstract class UIScreen : Behaviour
{
    private readonly Type _propertiesType;
    private readonly Func<object> _newProperties;
    private Tween? _transition;
    private float _progress;
    private int _changes;

    private protected UIScreen(Type propertiesType, Func<object> newProperties)
    {
        _propertiesType = propertiesType;
        _newProperties = newProperties;
        CurrentProperties = newProperties();
    }

    /// <summary>The template name the frame registered the screen under.</summary>
    public string ScreenId { get; internal set; } = string.Empty;

    /// <summary>The frame that owns the screen; set before the screen's Awake.</summary>
    public UIFrame? Frame { get; internal set; }

    public ScreenState State { get; private set; }

    public bool IsVisible => State != ScreenState.Hidden;

    /// <summary>Whether showing and hiding play a transition (windows do by default, panels do not).</summary>
    public bool Animated { get; set; }

    public float OpenSeconds { get; set; } = 0.25f;

    public float CloseSeconds { get; set; } = 0.1875f;

    /// <summary>The record of the latest showing, whatever its type; a fresh default one when it was shown without a record.</summary>
    public object CurrentProperties { get; private set; }

    /// <summary>The object the frame shows and hides (a window's shell with its backdrop, a panel's own object).</summary>
    internal GameObject Shell { get; set; } = null!;

    /// <summary>Covers the screen against the pointer while it is not open (windows only).</summary>
    internal GameObject? InputShield { get; set; }

    /// <summary>
    /// Runs at each showing, inside the opener's call, after the record has been stored and before the screen
    /// is shown: it is not yet active (unless it is a panel shown again), and its show hooks run after this.
    /// Overrides call the base first.
    /// </summary>
    protected virtual void OnPropertiesSet()
    {
    }

    /// <summary>Draws the transition at <paramref name="progress"/> (0 hidden, 1 open). The base fades the shell.</summary>
    protected virtual void ApplyTransition(float progress)
    {
        var shell = Shell.GetComponent<UIElement>();
        if (shell is not null)
        {
            shell.Alpha = progress;
        }
    }

    internal string PropertiesTypeName => _propertiesType.Name;

    internal bool Accepts(object? properties) => properties is null || _propertiesType.IsInstanceOfType(properties);

    internal void SetProperties(object? properties)
    {
        CurrentProperties = properties ?? _newProperties();
        try
        {
            OnPropertiesSet();
        }
        catch (Exception e)
        {
            Engine.ReportError($"{GetType().Name}.OnPropertiesSet on '{ScreenId}'", e);
        }
    }

    /// <summary>Shows the screen and plays its opening transition from wherever it stands (0 when hidden).</summary>
    internal void BeginShow()
    {
        StopTransition();
        SetState(ScreenState.Opening);
        Apply(_progress);
        var change = _changes;
        Shell.SetActive(true);
        if (change != _changes)
        {
            // A show hook closed or re-opened the screen; that call has settled its state.
            return;
        }

        if (!Animated || OpenSeconds <= 0f || _progress >= 1f)
        {
            FinishShow();
            return;
        }

        _transition = Run(1f, OpenSeconds * (1f - _progress), FinishShow);
    }

    /// <summary>Plays the closing transition, then hides. A screen already hidden or closing is left as it is.</summary>
    internal void BeginHide()
    {
        if (State is ScreenState.Hidden or ScreenState.Closing)
        {
            return;
        }

        StopTransition();
        SetState(ScreenState.Closing);
        if (!Animated || CloseSeconds <= 0f || _progress <= 0f)
        {
            HideNow();
            return;
        }

        _transition = Run(0f, CloseSeconds * _progress, FinishHide);
    }

    /// <summary>Hides at once, without a transition.</summary>
    internal void HideNow()
    {
        StopTransition();
        SetState(ScreenState.Hidden);
        Apply(0f);
        Shell.SetActive(false);
    }

    private void FinishShow()
    {
        _transition = null;
        Apply(1f);
        SetState(ScreenState.Open);
    }

    private void FinishHide()
    {
        _transition = null;
        HideNow();
    }

    private Tween Run(float to, float seconds, Action done) =>
        Engine.Tweens.Value(_progress, to, seconds, Apply, this)
            .SetEase(Ease.Linear)
            .SetIgnoreTimeScale()
            .OnComplete(done);

    private void StopTransition()
    {
        _transition?.Kill();
        _transition = null;
    }

    private void Apply(float progress)
    {
        _progress = progress;
        ApplyTransition(progress);
    }

    private void SetState(ScreenState state)
    {
        _changes++;
        State = state;
        InputShield?.SetActive(state != ScreenState.Open);
    }
}

/// <summary>
/// The common part of every window, whatever its record: the close request and the close button that a
/// back press clicks. The frame keeps open windows in a stack; each is drawn over a dimmed backdrop that
/// blocks the pointer to everything under it, and takes input only once it has opened.
/// </summary>
public abstract class UIWindowBase : UIScreen
{
    private protected UIWindowBase(Type propertiesType, Func<object> newProperties)
        : base(propertiesType, newProperties)
    {
        Animated = true;
    }

    /// <summary>The size the window grows from as it opens (and shrinks to as it closes).</summary>
    public float StartScale { get; set; } = 0.85f;

    /// <summary>The button that closes the window, if it has one: a back press clicks it, so its own handler runs.</summary>
    public Button? CloseButton { get; set; }

    /// <summary>Asks the frame to close this window. Closing a window that is closing or closed does nothing.</summary>
    public void Close() => Frame?.CloseWindow(this);

    /// <summary>Fades the window with its backdrop and grows it from <see cref="StartScale"/>.</summary>
    protected override void ApplyTransition(float progress)
    {
        base.ApplyTransition(progress);
        var scale = progress >= 1f ? 1f : StartScale + (1f - StartScale) * Easing.Evaluate(Ease.OutQuad, progress);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}

/// <summary>A window whose opener fills a <typeparamref name="TProps"/> record.</summary>
public class UIWindow<TProps> : UIWindowBase
    where TProps : WindowProperties, new()
{
    public UIWindow()
        : base(typeof(TProps), static () => new TProps())
    {
    }

    /// <summary>The record of the latest opening; a fresh default one when it was opened without a record.</summary>
    public TProps Properties => (TProps)CurrentProperties;
}

/// <summary>A window without a record of its own.</summary>
public class UIWindow : UIWindow<WindowProperties>
{
}

/// <summary>
/// The common part of every panel: panels lie under the windows, stay shown while windows open over them
/// (input is blocked, nothing is hidden or disabled), and are hidden only when asked.
/// </summary>
public abstract class UIPanelBase : UIScreen
{
    private protected UIPanelBase(Type propertiesType, Func<object> newProperties)
        : base(propertiesType, newProperties)
    {
    }

    /// <summary>Asks the frame to hide this panel (with its closing transition when animated).</summary>
    public void Hide() => Frame?.HidePanel(this);
}

/// <summary>A panel whose opener fills a <typeparamref name="TProps"/> record.</summary>
public class UIPanel<TProps> : UIPanelBase
    where TProps : PanelProperties, new()
{
    public UIPanel()
        : base(typeof(TProps), static () => new TProps())
    {
    }

    /// <summary>The record of the latest showing; a fresh default one when it was shown without a record.</summary>
    public TProps Properties => (TProps)CurrentProperties;
}

/// <summary>A panel without a record of its own.</summary>
public class UIPanel : UIPanel<PanelProperties>
{
}
