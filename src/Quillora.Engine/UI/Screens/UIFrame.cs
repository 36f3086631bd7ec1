using System.Numerics;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Rendering;

namespace Quillora.Engine.UI;

/// <summary>
/// What a scene's screen frame is made from: the screen templates, each registered under its template
/// name (the screen id), and the frame's canvas. A template's root object carries one
/// <see cref="UIScreen"/>; windows and panels are told apart by its type.
/// </summary>
public sealed class UISettings
{
    public List<Prefab> ScreenTemplates { get; init; } = [];

    public Vector2 ReferenceResolution { get; init; } = new(1080, 1920);

    /// <summary>The frame's canvas order: above the scene's other canvases, below the loading screen.</summary>
    public int SortOrder { get; init; } = 10;

    /// <summary>Layer of every object the frame makes (the UI layer).</summary>
    public int Layer { get; init; } = 5;

    /// <summary>The dim drawn behind each open window (RGBA 0..1); it is also what takes the pointer.</summary>
    public Vector4 BackdropColor { get; init; } = new(0.04f, 0.05f, 0.12f, 0.55f);
}

/// <summary>
/// A scene's screens: panels at the bottom, windows stacked over them, all on one canvas. Made once per
/// scene by <see cref="Create"/>; it lives and dies with that scene. Its rules:
/// <list type="bullet">
/// <item>Every showing stores the opener's record (a fresh default one when none is given) and runs the
/// screen's properties hook before the screen is shown. A record of the wrong type, or an id that names no
/// screen of that kind, is logged as an error and nothing opens.</item>
/// <item>A window opens on top at once, over a backdrop that blocks the pointer to everything under it
/// (panels, lower canvases and, through <see cref="UISystem.IsPointerTaken"/>, the world); the windows
/// beneath stay shown. Its opening and closing transitions run on the unscaled clock; it takes no input
/// until it has opened, and keeps blocking until it has closed.</item>
/// <item>Opening a window that is already open (or closing) shows it afresh: hidden at once, its new
/// record stored, its hooks run again, brought to the top. Closing a window that is closing or closed does nothing.</item>
/// <item>Panels are never hidden or disabled by anything but their own hide request; showing a shown panel
/// stores the new record and runs its hook again without hiding it, and brings back a panel on its way out.</item>
/// <item>A back press (input phase) clicks the close button of the topmost open window; a window without
/// one, or not yet open, ignores it. It never quits the game.</item>
/// </list>
/// In use: a screen is a template whose root carries it,
/// <c>new Prefab("UIPrizeWindow", go => { ...layout...; go.AddComponent&lt;UIPrizeWindow&gt;(); })</c> with
/// <c>class UIPrizeWindow : UIWindow&lt;UIPrizeWindowProperties&gt;</c>; the scene's UI root makes the frame
/// when it is created, <c>UIFrame.Create(Engine, settings)</c>, then calls <c>ShowPanel(id)</c> and
/// <c>OpenWindow(id, new UIPrizeWindowProperties { ... })</c>; the window calls <c>Close()</c>.
/// </summary>
public sealed class UIFrame : Behaviour
{
    private readonly Dictionary<string, UIScreen> _screens = new(StringComparer.Ordinal);
    private readonly List<UIWindowBase> _windows = [];
    private readonly List<UIWindowBase> _openWindows = [];
    private UISettings _settings = new();
    private Transform _panelLayer = null!;
    private Transform _windowLayer = null!;

    public Canvas Canvas { get; private set; } = null!;

    /// <summary>The UI camera; the scene keeps its size equal to the board camera's. It is not the main camera.</summary>
    public Camera UICamera { get; private set; } = null!;

    /// <summary>Open and opening windows, bottom to top (closing ones are no longer listed).</summary>
    public IReadOnlyList<UIWindowBase> OpenWindows => _openWindows;

    /// <summary>The topmost open or opening window.</summary>
    public UIWindowBase? CurrentWindow => _openWindows.Count > 0 ? _openWindows[^1] : null;

    /// <summary>True while any window is drawn (opening, open or closing): the pointer then belongs to the windows.</summary>
    public bool BlocksPointer
    {
        get
        {
            foreach (var w in _windows)
            {
                if (w.IsVisible && w.IsAlive)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Builds a frame in the scene being made and registers a screen for every template of the settings.
    /// Each screen wakes here with its default record (Awake, then shown and hidden once) and starts hidden;
    /// its first frame comes after its first showing.
    /// </summary>
    public static UIFrame Create(GameEngine engine, UISettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var root = new GameObject(engine, "UIFrame") { Layer = settings.Layer };
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = settings.ReferenceResolution;
        canvas.SortOrder = settings.SortOrder;
        var frame = root.AddComponent<UIFrame>();
        frame._settings = settings;
        frame.Canvas = canvas;
        frame.UICamera = frame.Child(root.Transform, "UICamera").AddComponent<Camera>();
        frame.UICamera.Orthographic = true;

        // The layers wait inactive while the screens are made, so every screen knows its frame and id by its Awake.
        frame._panelLayer = frame.MakeLayer("Panels", active: false);
        frame._windowLayer = frame.MakeLayer("Windows", active: false);
        foreach (var template in settings.ScreenTemplates)
        {
            frame.Register(template);
        }

        frame._panelLayer.GameObject.SetActive(true);
        frame._windowLayer.GameObject.SetActive(true);
        foreach (var screen in frame._screens.Values)
        {
            screen.HideNow();
        }

        return frame;
    }

    public UIScreen? GetScreen(string id) => _screens.GetValueOrDefault(id);

    public T? GetScreen<T>(string id) where T : UIScreen => GetScreen(id) as T;

    public bool IsWindowOpen(string id) => GetScreen(id) is UIWindowBase w && _openWindows.Contains(w);

    public bool IsPanelShown(string id) => GetScreen(id) is UIPanelBase { IsVisible: true };

    /// <summary>Opens a window on top of the others with the given record (none: a fresh default record). Returns false when nothing opened.</summary>
    public bool OpenWindow(string id, WindowProperties? properties = null)
    {
        if (Find<UIWindowBase>(id, "window", properties) is not { } window)
        {
            return false;
        }

        if (window.IsVisible)
        {
            window.HideNow();
        }

        _openWindows.Remove(window);
        window.SetProperties(properties);
        _openWindows.Add(window);
        window.Shell.Transform.SetAsLastSibling();
        window.BeginShow();
        return true;
    }

    /// <summary>Closes a window with its closing transition. An id that is not open is ignored.</summary>
    public void CloseWindow(string id)
    {
        if (GetScreen(id) is UIWindowBase window)
        {
            CloseWindow(window);
        }
    }

    public void CloseWindow(UIWindowBase window)
    {
        if (window.Frame != this)
        {
            return;
        }

        _openWindows.Remove(window);
        window.BeginHide();
    }

    public void CloseCurrentWindow()
    {
        if (CurrentWindow is { } window)
        {
            CloseWindow(window);
        }
    }

    /// <summary>Shows a panel with the given record (none: a fresh default record). Returns false when nothing was shown.</summary>
    public bool ShowPanel(string id, PanelProperties? properties = null)
    {
        if (Find<UIPanelBase>(id, "panel", properties) is not { } panel)
        {
            return false;
        }

        panel.SetProperties(properties);
        if (panel.State != ScreenState.Open)
        {
            panel.BeginShow();
        }

        return true;
    }

    public void HidePanel(string id)
    {
        if (GetScreen(id) is UIPanelBase panel)
        {
            HidePanel(panel);
        }
    }

    public void HidePanel(UIPanelBase panel)
    {
        if (panel.Frame == this)
        {
            panel.BeginHide();
        }
    }

    /// <summary>Input phase: a back press clicks the topmost open window's close button. False when no window is open here.</summary>
    internal bool HandleBack()
    {
        if (CurrentWindow is not { } window)
        {
            return false;
        }

        if (window.State == ScreenState.Open && window.CloseButton is { } close && close.IsAlive)
        {
            close.Click();
        }

        return true;
    }

    protected internal override void Awake() => Engine.UI.AddFrame(this);

    protected internal override void OnDestroy() => Engine.UI.RemoveFrame(this);

    private T? Find<T>(string id, string kind, object? properties) where T : UIScreen
    {
        var screen = GetScreen(id);
        if (screen is not T typed || !screen.IsAlive)
        {
            Error($"[UIFrame] No {kind} is registered under the id '{id}'.");
            return null;
        }

        if (!typed.Accepts(properties))
        {
            Error($"[UIFrame] The {kind} '{id}' takes {typed.PropertiesTypeName}, not {properties!.GetType().Name}; it is not shown.");
            return null;
        }

        return typed;
    }

    private void Register(Prefab template)
    {
        if (_screens.ContainsKey(template.Name))
        {
            Error($"[UIFrame] A second screen template is named '{template.Name}'; only the first is registered.");
            return;
        }

        var instance = Engine.Instantiate(template, _panelLayer);
        var screen = instance.GetComponent<UIScreen>();
        if (screen is null)
        {
            Error($"[UIFrame] The screen template '{template.Name}' has no screen component on its root; it is not registered.");
            Engine.DestroyImmediate(instance);
            return;
        }

        instance.Layer = _settings.Layer;
        instance.SetActive(true);
        if (instance.GetComponent<UIElement>() is null)
        {
            instance.AddComponent<UIElement>().Stretch();
        }

        screen.ScreenId = template.Name;
        screen.Frame = this;
        screen.Shell = instance;
        _screens.Add(template.Name, screen);
        if (screen is UIWindowBase window)
        {
            // A window's shell is the full-screen backdrop that dims and takes the pointer, the window on it,
            // and a clear shield over the window while it opens or closes.
            var shell = Child(_windowLayer, template.Name + " (shell)");
            var backdrop = FullScreenImage(shell, _settings.BackdropColor);
            instance.Transform.SetParent(shell.Transform, worldPositionStays: false);
            window.InputShield = FullScreenImage(Child(shell.Transform, "InputShield"), Vector4.Zero).GameObject;
            window.Shell = backdrop.GameObject;
            _windows.Add(window);
        }
    }

    private static Image FullScreenImage(GameObject go, Vector4 colour)
    {
        var image = go.AddComponent<Image>();
        image.Stretch();
        image.Color = colour;
        image.CornerRadius = 0f;
        return image;
    }

    private Transform MakeLayer(string name, bool active)
    {
        var layer = Child(Transform, name);
        layer.AddComponent<UIElement>().Stretch();
        layer.SetActive(active);
        return layer.Transform;
    }

    private void Error(string message) => Engine.LogSink.Write(LogLevel.Error, message);

    private GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(Engine, name) { Layer = _settings.Layer };
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }
}
