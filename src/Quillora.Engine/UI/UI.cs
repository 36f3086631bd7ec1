using System.Numerics;

namespace Quillora.Engine.UI;

/// <summary>A rectangle in canvas units (origin bottom left, y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The root of a UI tree, laid out at a reference resolution (portrait 1080×1920 by default) and scaled
/// uniformly into the window, centred, with bars where the window's proportions differ.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>Canvases with a higher order draw on top and get the pointer first.</summary>
    public int SortOrder { get; set; }

    public float ScaleFactor
    {
        get
        {
            var s = Engine.Screen;
            return MathF.Min(s.Width / ReferenceResolution.X, s.Height / ReferenceResolution.Y);
        }
    }

    /// <summary>Screen pixels of the canvas's bottom-left corner.</summary>
    public Vector2 ScreenOffset
    {
        get
        {
            var s = Engine.Screen;
            var k = ScaleFactor;
            return new Vector2((s.Width - ReferenceResolution.X * k) / 2f, (s.Height - ReferenceResolution.Y * k) / 2f);
        }
    }

    public Rect CanvasRect => new(0, 0, ReferenceResolution.X, ReferenceResolution.Y);

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - ScreenOffset) / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor + ScreenOffset;

    protected internal override void Awake() => Engine.UI.AddCanvas(this);

    protected internal override void OnDestroy() => Engine.UI.RemoveCanvas(this);
}

/// <summary>
/// Placement of a UI object inside its parent's rectangle: anchors (fractions of the parent), pivot,
/// anchored position and size delta. The object's transform adds to this: its local position offsets
/// the pivot (in canvas units) and its scale grows the drawn rectangle about the pivot, so move and
/// scale tweens animate UI as well.
/// </summary>
public class UIElement : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Whether the pointer ray cast sees this element.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Multiplies the alpha of this element and its children.</summary>
    public float Alpha { get; set; } = 1f;

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Sets anchors to stretch over the whole parent with the given margins.</summary>
    public UIElement Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>Places the element with one anchor point, a size and an offset from the anchor.</summary>
    public UIElement Place(Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    public Rect ParentRect
    {
        get
        {
            var p = Transform.Parent;
            while (p is not null)
            {
                var el = p.GameObject.GetComponent<UIElement>();
                if (el is not null)
                {
                    return el.LayoutRect;
                }

                var canvas = p.GameObject.GetComponent<Canvas>();
                if (canvas is not null)
                {
                    return canvas.CanvasRect;
                }

                p = p.Parent;
            }

            return GetComponent<Canvas>()?.CanvasRect ?? new Rect(0, 0, 1080, 1920);
        }
    }

    /// <summary>The rectangle from the layout alone (transform offset applied, scale not).</summary>
    public Rect LayoutRect
    {
        get
        {
            var parent = ParentRect;
            var aMin = parent.Min + new Vector2(parent.Width * AnchorMin.X, parent.Height * AnchorMin.Y);
            var aMax = parent.Min + new Vector2(parent.Width * AnchorMax.X, parent.Height * AnchorMax.Y);
            var size = aMax - aMin + SizeDelta;
            var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition + new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
            var min = pivotPoint - size * Pivot;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot point in canvas units, the transform offset included.</summary>
    public Vector2 CanvasPosition
    {
        get
        {
            var r = LayoutRect;
            return r.Min + new Vector2(r.Width * Pivot.X, r.Height * Pivot.Y);
        }
    }

    /// <summary>The rectangle as drawn: the layout rectangle scaled about the pivot by the accumulated transform scale.</summary>
    public Rect DrawRect
    {
        get
        {
            var r = LayoutRect;
            var min = r.Min;
            var max = r.Max;
            var pivot = r.Min + new Vector2(r.Width * Pivot.X, r.Height * Pivot.Y);
            ScaleAbout(ref min, ref max, pivot, Transform.LocalScale);

            // Each scaled ancestor grows or shrinks everything under it about its own pivot, so a popup
            // that scales in brings its children in towards its centre.
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                var s = p.LocalScale;
                if (s.X == 1f && s.Y == 1f)
                {
                    continue;
                }

                var about = p.GameObject.GetComponent<UIElement>()?.CanvasPosition ?? (min + max) * 0.5f;
                ScaleAbout(ref min, ref max, about, s);
            }

            return new Rect(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
        }
    }

    private static void ScaleAbout(ref Vector2 min, ref Vector2 max, Vector2 about, Vector3 scale)
    {
        var k = new Vector2(scale.X, scale.Y);
        min = about + (min - about) * k;
        max = about + (max - about) * k;
    }

    /// <summary>Alpha with every ancestor's alpha multiplied in.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = Alpha;
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                var el = p.GameObject.GetComponent<UIElement>();
                if (el is not null)
                {
                    a *= el.Alpha;
                }
            }

            return a;
        }
    }
}

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A sprite drawn in its rectangle, tinted by a colour, optionally sliced (rounded panels) or partly filled (bars).</summary>
public sealed class Image : UIElement
{
    public Image()
    {
        RaycastTarget = true;
    }

    /// <summary>Key of the sprite the host draws ("coin", "panel", ...); none draws a plain rectangle.</summary>
    public string? Sprite { get; set; }

    /// <summary>RGBA 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    private float _fillAmount = 1f;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius for sliced sprites, in canvas units.</summary>
    public float CornerRadius { get; set; } = 32f;

    public bool PreserveAspect { get; set; }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// Text in its rectangle. Rich text: "&lt;sprite=0&gt;" shows the first sprite of <see cref="SpriteSet"/>
/// (the coin in prices) inline; "\n" breaks lines.
/// </summary>
public sealed class Label : UIElement
{
    public string Text { get; set; } = string.Empty;

    public float FontSize { get; set; } = 48f;

    public Vector4 Color { get; set; } = new(1, 1, 1, 1);

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    /// <summary>Outline colour drawn around the glyphs (alpha 0 for none).</summary>
    public Vector4 OutlineColor { get; set; } = new(0, 0, 0, 0);

    /// <summary>Sprites that "&lt;sprite=N&gt;" refers to.</summary>
    public IReadOnlyList<string> SpriteSet { get; set; } = ["coin"];
}

/// <summary>A clickable element. Clicks come from the UI routing of the input phase, or from <see cref="Click"/>.</summary>
public sealed class Button : Component
{
    private readonly List<Action> _listeners = [];

    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer pressed this button and has not been released.</summary>
    public bool IsPressed { get; internal set; }

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Clicks the button as the pointer would: nothing happens when it is not interactable or not shown.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Engine.ReportError($"Button '{GameObject.Name}'", e);
            }
        }

        return true;
    }
}

/// <summary>A dashed outline of a rectangle or a disc with a moving dash offset.</summary>
public sealed class DashedOutline : UIElement
{
    public bool Disc { get; set; }

    public float Thickness { get; set; } = 8f;

    public float DashLength { get; set; } = 24f;

    public float GapLength { get; set; } = 16f;

    /// <summary>Dash offset in dash periods; moving it makes the dashes crawl.</summary>
    public float DashOffset { get; set; }

    public Vector4 Color { get; set; } = Vector4.One;

    public float CornerRadius { get; set; } = 24f;
}

/// <summary>
/// The UI of all canvases: the pointer ray cast (every element under a screen point, topmost first),
/// the routing of presses and clicks to buttons and of the back press to the screen frames, both in the
/// input phase, and the one question world input asks: <see cref="IsPointerTaken"/>.
/// </summary>
public sealed class UISystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<UIElement> _hits = [];
    private readonly List<Canvas> _shownCanvases = [];
    private readonly List<UIFrame> _frames = [];
    private Button? _pressed;

    internal UISystem(GameEngine engine)
    {
        _engine = engine;
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void AddCanvas(Canvas c) => _canvases.Add(c);

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void AddFrame(UIFrame f) => _frames.Add(f);

    internal void RemoveFrame(UIFrame f) => _frames.Remove(f);

    /// <summary>True while a shown screen frame draws a window (opening, open or closing).</summary>
    public bool IsModalShown
    {
        get
        {
            foreach (var f in _frames)
            {
                if (f.IsAlive && f.GameObject.ActiveInHierarchy && f.BlocksPointer)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Whether the UI holds the pointer now: a window is shown (wherever the pointer is, the window's
    /// letterbox bars included) or the pointer is over a UI element that takes the pointer ray. Readers of
    /// world input (the board's taps and drags) take no press while this is true; a release still ends
    /// what an earlier press began. It looks at this frame's latched pointer and the UI as it is when asked,
    /// so a window opened by a click in the input phase already takes the pointer in that frame's Update.
    /// </summary>
    public bool IsPointerTaken => IsModalShown || IsPointerOverUI(_engine.Input.PointerPosition);

    /// <summary>Canvases from bottom to top (draw order).</summary>
    public IEnumerable<Canvas> CanvasesInDrawOrder() =>
        _canvases.Where(c => c.IsAlive && c.GameObject.ActiveInHierarchy).OrderBy(c => c.SortOrder).ThenBy(c => c.CreationId);

    /// <summary>Every ray-cast target under the screen point, topmost first. The list is reused by the next call.</summary>
    public IReadOnlyList<UIElement> RaycastAll(Vector2 screenPoint)
    {
        // Runs every frame the pointer is asked about, so it allocates nothing.
        _hits.Clear();
        _shownCanvases.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsAlive && c.GameObject.ActiveInHierarchy)
            {
                _shownCanvases.Add(c);
            }
        }

        _shownCanvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.CreationId.CompareTo(b.CreationId));
        for (var i = _shownCanvases.Count - 1; i >= 0; i--)
        {
            var canvas = _shownCanvases[i];
            var p = canvas.ScreenToCanvas(screenPoint);
            var start = _hits.Count;
            Collect(canvas.Transform, p, _hits);
            // Collected in draw order; the topmost must come first.
            _hits.Reverse(start, _hits.Count - start);
        }

        _shownCanvases.Clear();
        return _hits;
    }

    public bool IsPointerOverUI(Vector2 screenPoint) => RaycastAll(screenPoint).Count > 0;

    private static void Collect(Transform t, Vector2 p, List<UIElement> hits)
    {
        if (!t.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIElement el && el.Enabled && el.RaycastTarget && !el.IsDestroyed && el.DrawRect.Contains(p))
            {
                hits.Add(el);
                break;
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), p, hits);
        }
    }

    /// <summary>
    /// Input phase: a press on the topmost element picks its button; releasing over the same button clicks
    /// it. While held, the button shows pressed only as long as it is the topmost button under the pointer.
    /// </summary>
    internal void RoutePointer()
    {
        var input = _engine.Input;
        if (!input.ButtonDown && !input.ButtonUp)
        {
            if (_pressed is not null)
            {
                _pressed.IsPressed = _pressed.IsAlive && TopButton(input.PointerPosition) == _pressed;
            }

            return;
        }

        if (input.ReleasedBeforePressed)
        {
            // The earlier press ended before a new one began, all between two frames.
            RouteRelease(input.PointerPosition);
            RoutePress(input.PointerPosition);
            return;
        }

        if (input.ButtonDown)
        {
            RoutePress(input.PointerPosition);
        }

        if (input.ButtonUp)
        {
            RouteRelease(input.PointerPosition);
        }
    }

    /// <summary>Input phase, after the pointer: a back press goes to the topmost shown frame that has a window open.</summary>
    internal void RouteBack()
    {
        if (!_engine.Input.BackPressed)
        {
            return;
        }

        UIFrame? top = null;
        foreach (var f in _frames)
        {
            if (f.IsAlive && f.GameObject.ActiveInHierarchy && f.CurrentWindow is not null && (top is null || IsAbove(f.Canvas, top.Canvas)))
            {
                top = f;
            }
        }

        top?.HandleBack();
    }

    private static bool IsAbove(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.CreationId > b.CreationId;

    private void RoutePress(Vector2 screenPoint)
    {
        _pressed = TopButton(screenPoint);
        if (_pressed is not null)
        {
            _pressed.IsPressed = true;
        }
    }

    private void RouteRelease(Vector2 screenPoint)
    {
        var pressed = _pressed;
        _pressed = null;
        if (pressed is null)
        {
            return;
        }

        pressed.IsPressed = false;
        if (pressed.IsAlive && TopButton(screenPoint) == pressed)
        {
            pressed.Click();
        }
    }

    private Button? TopButton(Vector2 screenPoint)
    {
        var hits = RaycastAll(screenPoint);
        if (hits.Count == 0)
        {
            return null;
        }

        // The topmost element decides: a button on it or on one of its parents takes the press.
        for (var t = hits[0].Transform; t is not null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b is not null)
            {
                return b.Interactable && b.IsActiveAndEnabled ? b : null;
            }

            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }
}
