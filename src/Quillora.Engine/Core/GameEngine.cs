using Quillora.Engine.Audio;
using Quillora.Engine.Coroutines;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Events;
using Quillora.Engine.Input;
using Quillora.Engine.Physics;
using Quillora.Engine.Scenes;
using Quillora.Engine.Storage;
using Quillora.Engine.Tweening;
using Quillora.Engine.UI;

namespace Quillora.Engine;

/// <summary>Options a host gives the engine: the services that differ between the desktop, tests and benchmarks.</summary>
public sealed class EngineOptions
{
    public ILogSink? LogSink { get; init; }

    public IDateClock? DateClock { get; init; }

    public IRandom? Random { get; init; }

    public IPreferenceStore? Preferences { get; init; }

    public IAudioDevice? AudioDevice { get; init; }

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>
    /// Told of every error that game code throws, after it has been logged and counted. The game's own
    /// hosts leave it unset (the frame goes on); the test host throws an <see cref="UnexpectedErrorException"/> from it.
    /// </summary>
    public Action<string, Exception>? OnError { get; init; }
}

/// <summary>
/// The running engine: objects, scenes, clock, routines, scheduler, tweens, event bus, physics, input,
/// UI and services. One engine per game run (and per test). Game code reaches it through its
/// components, or statically through <see cref="Current"/>, which names the engine that is stepping on
/// this thread: <see cref="Step"/> makes its engine current, and a host that works with the engine
/// between frames (building the first scene, say) calls <see cref="MakeCurrent"/> first. Making an engine
/// does not make it current, so a second engine made on the side never takes over from a running one.
///
/// One frame (<see cref="Step"/>) always runs these phases in this order:
///  1. host events queued since the last frame (focus, pause, quit);
/// 1b. the main-loop queue: reports posted from other threads since the last drain (see MainLoopQueue);
///  2. clock advance (scaled and unscaled time);
///  3. scene commit (a finished load tears the old scene down and builds the new one);
///  4. Start for components that became live since the last frame, in creation order;
///  5. input latch and UI pointer routing (topmost element first);
///  6. Update, in creation order (only components whose class overrides it are visited, so a frame's
///     cost follows the behaviours that have per-frame work, not the number of objects);
///  7. routine resumption, in start order (a routine never resumes in the frame it yielded);
///  8. scheduler: delayed event deliveries and the engine's own delayed calls, by due time then sequence;
///  9. tweens, in creation order, completions in the same order (game code's delayed calls are tweens:
///     <see cref="Tweening.TweenManager.DelayedCall"/>); then sound fades;
/// 10. LateUpdate, in creation order (likewise only the components that override it);
/// 11. end of frame: destroy queue, then a pending quit.
/// The host renders after the step, read-only. Everything that waits (tweens, delayed calls, routine
/// waits) measures its time from when it began on the engine clock; see <see cref="GameTime"/>.
/// </summary>
public sealed class GameEngine
{
    [ThreadStatic]
    private static GameEngine? _current;

    private readonly List<Component> _components = [];

    // The components whose class overrides Update or LateUpdate, in creation order: the only ones those phases visit.
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly Dictionary<Type, FrameHooks> _frameHooksByType = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly Queue<Action> _hostEvents = new();
    private readonly Dictionary<Type, object> _singletons = [];
    private readonly Dictionary<string, Prefab> _resources = new(StringComparer.Ordinal);
    private readonly Action<string, Exception>? _onError;
    private long _nextId;
    private bool _inStep;
    private bool _hooksRunning;
    private int _componentsRemoved;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _onError = options.OnError;
        LogSink = options.LogSink ?? new MemoryLogSink();
        Time = new GameTime();
        DateClock = options.DateClock ?? new EngineDateClock(this, new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Local));
        Random = options.Random ?? new SeededRandom(12345);
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineRunner(this);
        Scheduler = new Scheduler(this);
        Tweens = new TweenManager(this);
        Events = new EventBus(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        UI = new UISystem(this);
        Audio = new SoundPlayer(this, options.AudioDevice ?? new SilentAudioDevice());
    }

    /// <summary>The engine running on this thread (set at each step and by <see cref="MakeCurrent"/>), or none.</summary>
    public static GameEngine? Current => _current;

    /// <summary>The engine running on this thread; throws when there is none (static game code that needs one).</summary>
    public static GameEngine RequireCurrent() =>
        _current ?? throw new InvalidOperationException("No engine is running on this thread.");

    public ILogSink LogSink { get; }

    public GameTime Time { get; }

    public IDateClock DateClock { get; }

    public IRandom Random { get; }

    public IPreferenceStore Preferences { get; }

    public SceneManager Scenes { get; }

    public CoroutineRunner Coroutines { get; }

    public Scheduler Scheduler { get; }

    public TweenManager Tweens { get; }

    public EventBus Events { get; }

    public PhysicsWorld Physics { get; }

    public InputState Input { get; }

    public Screen Screen { get; }

    public UISystem UI { get; }

    public SoundPlayer Audio { get; }

    /// <summary>True once the quit moment has been delivered.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>True at the end of the frame in which the application quit; the host then stops.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Errors thrown by hooks, handlers, routines, tweens, buttons and delayed calls: logged and counted; the frame goes on.</summary>
    public int UnhandledErrorCount { get; private set; }

    /// <summary>Live components in creation order (destroyed ones are pruned at the end of a frame).</summary>
    public IReadOnlyList<Component> AllComponents => _components;

    /// <summary>The reports handed to the main loop from other threads, drained right after the host events.</summary>
    internal MainLoopQueue MainLoop { get; } = new();

    internal long NextCreationId() => ++_nextId;

    /// <summary>Makes this engine the current one on the calling thread, until another one steps or is made current.</summary>
    public void MakeCurrent() => _current = this;

    // ---- Resources and singletons -------------------------------------------------------------

    /// <summary>Registers a template under a resource path such as "Managers/GameDataManager".</summary>
    public void RegisterResource(string path, Prefab prefab)
    {
        if (!_resources.TryAdd(path, prefab))
        {
            throw new InvalidOperationException($"Resource '{path}' is already registered.");
        }
    }

    public Prefab? LoadResource(string path) => _resources.GetValueOrDefault(path);

    /// <summary>Per-engine storage for the manager singletons.</summary>
    public object? GetSingletonSlot(Type type) => _singletons.GetValueOrDefault(type);

    public void SetSingletonSlot(Type type, object? value)
    {
        if (value is null)
        {
            _singletons.Remove(type);
        }
        else
        {
            _singletons[type] = value;
        }
    }

    public GameObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        var root = new GameObject(this, prefab.Name, active: false);
        prefab.Build(root);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        if (prefab.Active)
        {
            root.SetActive(true);
        }

        return root;
    }

    /// <summary>Finds the first live component of a type on an active object in the loaded scenes.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                return t;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                list.Add(t);
            }
        }

        return list;
    }

    // ---- Host events ----------------------------------------------------------------------------

    public void QueueFocus(bool hasFocus) => _hostEvents.Enqueue(() => Broadcast(c => c.OnApplicationFocus(hasFocus), "OnApplicationFocus"));

    public void QueuePause(bool paused) => _hostEvents.Enqueue(() => Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause"));

    public void QueueQuit() => _hostEvents.Enqueue(() =>
    {
        if (IsQuitting)
        {
            return;
        }

        Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit");
        IsQuitting = true;
    });

    /// <summary>Phase 1: the focus, pause and quit moments queued by the host since the last frame, in the order queued.</summary>
    private void DeliverHostEvents()
    {
        while (_hostEvents.Count > 0)
        {
            _hostEvents.Dequeue()();
        }
    }

    private void Broadcast(Action<Component> hook, string name)
    {
        var count = _components.Count;
        for (var i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.Awoken && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                Invoke(c, hook, name);
            }
        }
    }

    // ---- The frame ------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> (see the class summary for the phase order).</summary>
    public void Step(float deltaSeconds)
    {
        if (_inStep)
        {
            throw new InvalidOperationException("Step re-entered from inside a frame.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(deltaSeconds);
        _current = this;
        _inStep = true;
        try
        {
            // The frame number moves first, so a routine or tween started by a host event counts as
            // started in this frame (it resumes, or starts counting, in the next one).
            Time.BeginFrame();

            // 1. host events
            DeliverHostEvents();

            if (IsQuitting)
            {
                // Once the quit moment has been delivered nothing else runs: straight to the end of the frame.
                FlushDestroyQueue();
                HasQuit = true;
                return;
            }

            // 1b. main-loop queue
            MainLoop.Drain(this);

            // 2. clock
            Time.Advance(deltaSeconds);

            // 3. scenes
            Scenes.Tick();

            // 4. Start (from here to LateUpdate the frame's behaviour hooks run; see IsWaitingForDestruction)
            _hooksRunning = true;
            RunStarts();

            // 5. input and UI routing
            Input.Latch();
            UI.RoutePointer();
            UI.RouteBack();

            // 6. Update
            RunPhase(_updaters, static c => c.Update(), "Update");

            // 7. routines
            Coroutines.Tick();

            // 8. scheduler
            Scheduler.Tick();

            // 9. tweens, then sound fades
            Tweens.Tick();
            Audio.Tick();

            // 10. LateUpdate
            RunPhase(_lateUpdaters, static c => c.LateUpdate(), "LateUpdate");
            _hooksRunning = false;

            // 11. end of frame
            FlushDestroyQueue();
            if (IsQuitting)
            {
                HasQuit = true;
            }
        }
        finally
        {
            _inStep = false;
            _hooksRunning = false;
        }
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            Array.Sort(batch, static (a, b) => a.CreationId.CompareTo(b.CreationId));
            foreach (var c in batch)
            {
                c.QueuedForStart = false;
                if (c.Started || !c.Live || c.IsDestroyed || IsWaitingForDestruction(c, sinceBeforeHooks: false))
                {
                    continue;
                }

                c.Started = true;
                Invoke(c, static x => x.Start(), "Start");
            }
        }
    }

    /// <summary>
    /// Runs a per-frame hook for the live, started components of a phase list, in creation order. A
    /// component made during the phase is not visited in it (it has not started yet).
    /// </summary>
    private void RunPhase(List<Component> list, Action<Component> hook, string name)
    {
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.Live && c.Started && !c.IsDestroyed && !IsWaitingForDestruction(c, sinceBeforeHooks: true))
            {
                Invoke(c, hook, name);
            }
        }
    }

    /// <summary>
    /// Whether the component, its object or one of the object's parents is waiting for destruction at the
    /// end of this frame. Such a component never gets its first-frame hook: it is going away before its
    /// first frame is over (a second manager discarded while its scene is built, for one). It gets no
    /// Update or LateUpdate either when it was already waiting when the frame's behaviour hooks began
    /// (destroyed between frames, in the host events or while a scene was built); one destroyed by a hook
    /// of this frame still finishes this frame's hooks, as the frame order has it, and is gone at its end.
    /// </summary>
    private bool IsWaitingForDestruction(Component c, bool sinceBeforeHooks)
    {
        if (_destroyQueue.Count == 0 && _componentDestroyQueue.Count == 0)
        {
            return false;
        }

        if (c.PendingDestroy && (!sinceBeforeHooks || c.DestroyQueuedBeforeHooks))
        {
            return true;
        }

        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var obj = t.GameObject;
            if (obj.PendingDestroy && (!sinceBeforeHooks || obj.DestroyQueuedBeforeHooks))
            {
                return true;
            }
        }

        return false;
    }

    internal void Invoke(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            ReportError($"{c.GetType().Name}.{name} on '{c.GameObject.Name}'", e);
        }
    }

    /// <summary>
    /// Logs an error thrown by game code, counts it and tells the host's error observer; the frame goes on.
    /// An error the host has already made fatal is passed on as it is.
    /// </summary>
    public void ReportError(string where, Exception e)
    {
        if (e is UnexpectedErrorException)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        }

        UnhandledErrorCount++;
        LogSink.Write(LogLevel.Error, $"{where} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        _onError?.Invoke(where, e);
    }

    // ---- Component life -------------------------------------------------------------------------

    [Flags]
    private enum FrameHooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    /// <summary>Adds a new component to the live list and to the phase lists of the per-frame hooks its class overrides.</summary>
    internal void Register(Component c)
    {
        _components.Add(c);
        var hooks = FrameHooksOf(c.GetType());
        if ((hooks & FrameHooks.Update) != 0)
        {
            _updaters.Add(c);
        }

        if ((hooks & FrameHooks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(c);
        }
    }

    private FrameHooks FrameHooksOf(Type type)
    {
        if (!_frameHooksByType.TryGetValue(type, out var hooks))
        {
            hooks = (Overrides(type, nameof(Component.Update)) ? FrameHooks.Update : FrameHooks.None)
                | (Overrides(type, nameof(Component.LateUpdate)) ? FrameHooks.LateUpdate : FrameHooks.None);
            _frameHooksByType[type] = hooks;
        }

        return hooks;
    }

    /// <summary>Whether the class, or a class between it and <see cref="Component"/>, overrides the named hook.</summary>
    private static bool Overrides(Type type, string hook)
    {
        const System.Reflection.BindingFlags declared = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(hook, declared, Type.EmptyTypes);
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs Awake (once) and OnEnable for a component whose object is active.</summary>
    internal void Activate(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, static x => x.Awake(), "Awake");
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        RefreshLive(c);
    }

    internal void RefreshLive(Component c)
    {
        var shouldBeLive = c.Enabled && c.Awoken && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && !c.GameObject.IsDestroyed;
        if (shouldBeLive == c.Live)
        {
            if (!c.Awoken && c.Enabled && c.GameObject.ActiveInHierarchy && !c.IsDestroyed)
            {
                Activate(c);
            }

            return;
        }

        c.Live = shouldBeLive;
        if (shouldBeLive)
        {
            if (!c.Started && !c.QueuedForStart)
            {
                c.QueuedForStart = true;
                _startQueue.Add(c);
            }

            Invoke(c, static x => x.OnEnable(), "OnEnable");
        }
        else
        {
            Coroutines.StopAll(c);
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    /// <summary>Activation changed for an object's subtree: Awake/OnEnable or OnDisable, parents first.</summary>
    internal void PropagateActive(GameObject obj, bool active)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        foreach (var c in obj.Components.ToArray())
        {
            if (active)
            {
                Activate(c);
            }
            else
            {
                RefreshLive(c);
            }
        }

        foreach (var child in obj.Transform.Children.ToArray())
        {
            if (child.GameObject.ActiveSelf)
            {
                PropagateActive(child.GameObject, active);
            }
        }
    }

    // ---- Destruction ----------------------------------------------------------------------------

    internal void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.PendingDestroy)
        {
            return;
        }

        obj.PendingDestroy = true;
        obj.DestroyQueuedBeforeHooks = !_hooksRunning;
        _destroyQueue.Add(obj);
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed || c.PendingDestroy)
        {
            return;
        }

        c.PendingDestroy = true;
        c.DestroyQueuedBeforeHooks = !_hooksRunning;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys an object and its children now (scene teardown and tools).</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        foreach (var c in obj.Components.ToArray())
        {
            DestroyComponentNow(c, detach: false);
        }

        foreach (var child in obj.Transform.Children.ToArray())
        {
            DestroyImmediate(child.GameObject);
        }

        obj.IsDestroyed = true;
        if (obj.Transform.Parent is null)
        {
            obj.DetachFromSceneRoots();
        }
        else
        {
            obj.Transform.DetachFromParentForDestroy();
        }
    }

    private void DestroyComponentNow(Component c, bool detach)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.Live)
        {
            c.Live = false;
            Coroutines.StopAll(c);
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }

        c.IsDestroyed = true;
        Coroutines.StopAll(c);
        if (c.Awoken)
        {
            Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        }

        if (detach)
        {
            c.GameObject.RemoveComponentInternal(c);
        }

        _componentsRemoved++;
    }

    private void FlushDestroyQueue()
    {
        for (var i = 0; i < _componentDestroyQueue.Count; i++)
        {
            DestroyComponentNow(_componentDestroyQueue[i], detach: true);
        }

        _componentDestroyQueue.Clear();
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyImmediate(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
        if (_componentsRemoved > 0)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
            _componentsRemoved = 0;
        }
    }
}
