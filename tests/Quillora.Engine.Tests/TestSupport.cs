/*
 * Gives the engine tests shared helpers: a journal of what happened and when, components to
 * attach, and shortcuts for building objects and comparing vectors. Probes given the same
 * `Journal` write their hooks into one list, so a test can check the order across objects as well
 * as the frame and time. The UI helpers build from a canvas downwards, and `ScreenCentre` then
 * turns an element's place on that canvas into a screen point.
 */
using System.Numerics;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;

namespace Quillora.Engine.Tests;

/// <summary>What happened, in which frame and at which game time.</summary>
internal sealed class Journal(GameEngine engine)
{
    public List<(int Frame, float Time, string What)> Entries { get; } = [];

    /// <summary>
    /// Frame and time are read from the engine at the moment of the call, so entries stay in the
    /// order in which things happened.
    /// </summary>
    public void Add(string what) => Entries.Add((engine.Time.FrameCount, engine.Time.Time, what));

    public List<string> Of(int frame) => Entries.Where(e => e.Frame == frame).Select(e => e.What).ToList();

    public List<string> All => Entries.Select(e => e.What).ToList();

    /// <summary>
    /// Finds the first match only, and throws if the event never happened, which fails the test.
    /// </summary>
    public int FrameOf(string what) => Entries.First(e => e.What == what).Frame;

    public float TimeOf(string what) => Entries.First(e => e.What == what).Time;
}

/// <summary>A component that writes every hook it gets into a journal and can run extra actions in them.</summary>
internal sealed class Probe : Behaviour
{
    public Journal? Journal { get; init; }

    public string Label { get; init; } = "probe";

    public Action<Probe>? WhenStarted { get; set; }

    public Action<Probe>? WhenUpdated { get; set; }

    public Action<Probe>? WhenLateUpdated { get; set; }

    public Action<Probe>? WhenFocused { get; set; }

    /// <summary>
    /// Entries read like `a.Start` or `a.OnApplicationFocus(True)`. Without a journal nothing is
    /// recorded, but the extra actions still run.
    /// </summary>
    private void Note(string hook) => Journal?.Add($"{Label}.{hook}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start()
    {
        // The hook is noted before its action runs, here and in the other hooks with an action, so
        // whatever the action causes appears after it in the journal.
        Note("Start");
        WhenStarted?.Invoke(this);
    }

    protected override void Update()
    {
        Note("Update");
        WhenUpdated?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        Note("LateUpdate");
        WhenLateUpdated?.Invoke(this);
    }

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnApplicationFocus(bool hasFocus)
    {
        Note($"OnApplicationFocus({hasFocus})");
        // Runs on both gaining and losing focus; the action is not told which.
        WhenFocused?.Invoke(this);
    }

    protected override void OnApplicationPause(bool pauseStatus) => Note($"OnApplicationPause({pauseStatus})");

    protected override void OnApplicationQuit() => Note("OnApplicationQuit");
}

/// <summary>A component without hooks, to own routines, tweens and handlers.</summary>
internal sealed class Holder : Behaviour
{
}

internal static class Fixtures
{
    /// <summary>
    /// The probe is built before it is added, so its journal and label are set before the engine
    /// can call a hook on it.
    /// </summary>
    public static Probe AddProbe(this GameObject go, Journal journal, string label) =>
        go.AddComponent(new Probe { Journal = journal, Label = label });

    public static Holder MakeHolder(this GameEngine engine, string name = "holder") => new GameObject(engine, name).AddComponent<Holder>();

    /// <summary>A canvas on the UI layer; the default 540×960 screen shows the 1080×1920 canvas at half size.</summary>
    public static Canvas MakeCanvas(this GameEngine engine, int sortOrder = 0)
    {
        var go = new GameObject(engine, $"Canvas{sortOrder}") { Layer = 5 };
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static T AddElement<T>(this Transform parent, string name, Vector2 size, Vector2 offset)
        where T : UIElement, new()
    {
        // The engine comes from the parent, so the new object joins the same one even when a test
        // runs several.
        var go = new GameObject(parent.GameObject.Engine, name) { Layer = 5 };
        // Keeping the local pose lets the element take on the canvas's scale instead of cancelling
        // it out.
        go.Transform.SetParent(parent, worldPositionStays: false);
        var el = go.AddComponent<T>();
        el.Place(new Vector2(0.5f, 0.5f), size, offset);
        return el;
    }

    public static Button AddButton(this Transform parent, string name, Vector2 size, Vector2 offset)
    {
        // Image and button share one object, which is what lets `ScreenCentre` for a button find
        // its `UIElement`.
        var image = parent.AddElement<Image>(name, size, offset);
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// The element must already be under a canvas; without one this throws.
    /// </summary>
    public static Vector2 ScreenCentre(this UIElement el) => el.Canvas!.CanvasToScreen(el.DrawRect.Center);

    public static Vector2 ScreenCentre(this Button button) => button.GetComponent<UIElement>()!.ScreenCentre();

    /// <summary>Runs frames until the condition holds and returns how many frames that took.</summary>
    public static int FramesUntil(this HeadlessHost host, Func<bool> condition, int maxFrames = 1000) =>
        host.StepUntil(condition, maxFrames);

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // The limit applies to the length of the difference, not to each component: (0.00008,
        // 0.00008, 0) is about 0.000113 long and fails at 0.0001. A NaN fails too, as its
        // comparison is false.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
