using System.Globalization;
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Coroutines;
using Quillora.Engine.UI;
using Camera = Quillora.Engine.Rendering.Camera;

/// <summary>
/// Engine conveniences and the level text of the analytics events. The caches (main camera, reusable
/// waits, last UI hit list) are kept per running engine, so every engine starts with empty ones.
/// </summary>
public static class Helpers
{
    private sealed class Caches
    {
        public Camera? Camera;
        public readonly Dictionary<float, WaitForSeconds> WaitDictionary = [];
        public Vector2 EventDataCurrentPosition;
        public readonly List<UIElement> Results = [];
    }

    private static GameEngine Engine => GameEngine.RequireCurrent();

    private static Caches State
    {
        get
        {
            var engine = Engine;
            if (engine.GetSingletonSlot(typeof(Caches)) is not Caches caches)
            {
                caches = new Caches();
                engine.SetSingletonSlot(typeof(Caches), caches);
            }

            return caches;
        }
    }

    /// <summary>The main camera, cached; looked up again once the cached one is gone.</summary>
    public static Camera? Camera
    {
        get
        {
            var state = State;
            if (state.Camera is null || !state.Camera.IsAlive)
            {
                state.Camera = Camera.Main;
            }

            return state.Camera;
        }
    }

    /// <summary>A reusable wait of that many seconds of game time, made once per distinct duration.</summary>
    public static WaitForSeconds GetWait(float time)
    {
        var waits = State.WaitDictionary;
        if (!waits.TryGetValue(time, out var wait))
        {
            wait = new WaitForSeconds(time);
            waits[time] = wait;
        }

        return wait;
    }

    /// <summary>True when the pointer is over at least one UI element; keeps the position and hit list of this test.</summary>
    public static bool IsOverUi()
    {
        var engine = Engine;
        var state = State;
        state.EventDataCurrentPosition = engine.Input.PointerPosition;
        state.Results.Clear();
        state.Results.AddRange(engine.UI.RaycastAll(state.EventDataCurrentPosition));
        return state.Results.Count > 0;
    }

    /// <summary>
    /// The element's pivot, taken as a screen point, as a world point on the element's own rectangle: where
    /// the main camera's ray through that point meets the plane of the rectangle (through the element's
    /// object, facing along its forward axis). Only x and y are returned. Without a camera, or with a ray
    /// that runs along that plane, the screen point itself is returned.
    /// </summary>
    public static Vector2 GetWorldPositionOfCanvasElement(UIElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var canvas = element.Canvas;
        var screen = canvas is null ? element.CanvasPosition : canvas.CanvasToScreen(element.CanvasPosition);
        var camera = Camera;
        if (camera is null)
        {
            return screen;
        }

        var ray = camera.ScreenPointToRay(screen);
        var planePoint = element.Transform.Position;
        var normal = element.Transform.Forward;
        var along = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(along) < 1e-6f)
        {
            return screen;
        }

        var t = Vector3.Dot(planePoint - ray.Origin, normal) / along;
        var world = ray.Origin + ray.Direction * t;
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Destroys the object of every child of <paramref name="t"/> at the end of the frame.</summary>
    public static void DeleteChildren(Transform t)
    {
        foreach (var child in t.Children.ToArray())
        {
            Component.Destroy(child.GameObject);
        }
    }

    /// <summary>Level number for analytics: "000n", "00nn", "0nnn" (and "0" before larger numbers); "9999" below 0.</summary>
    public static string GetLevelStringFormat(int level)
    {
        var digits = level.ToString(CultureInfo.InvariantCulture);
        if (level < 0)
        {
            return "9999";
        }

        if (level <= 9)
        {
            return "000" + digits;
        }

        return level <= 99 ? "00" + digits : "0" + digits;
    }
}
