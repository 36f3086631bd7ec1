using System.Collections;
using Quillora.Engine.Coroutines;

namespace Quillora.Engine;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>. The engine calls the hooks at fixed
/// moments of the frame (see <see cref="GameEngine.Step"/> for the order):
/// <list type="bullet">
/// <item><see cref="Awake"/>: once, when the object is first active (at creation for active objects).</item>
/// <item><see cref="OnEnable"/>/<see cref="OnDisable"/>: each time the component becomes live or stops being live.</item>
/// <item><see cref="Start"/>: once, in the start phase of the first frame after it became live; never for a
/// component whose object is already waiting for destruction.</item>
/// <item><see cref="Update"/> and <see cref="LateUpdate"/>: every frame while live and started, but for a frame
/// that begins with the object already waiting for destruction.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which it was destroyed.</item>
/// <item>application hooks: in the first phase of a frame, for every awake component of an active object.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public GameEngine Engine => GameObject.Engine;

    public string Name => GameObject.Name;

    /// <summary>Order of creation across the engine; breaks every ordering tie.</summary>
    public long CreationId { get; internal set; }

    internal bool Awoken;
    internal bool Started;
    internal bool Live;
    internal bool QueuedForStart;
    internal bool PendingDestroy;
    internal bool DestroyQueuedBeforeHooks;

    public bool IsDestroyed { get; internal set; }

    /// <summary>False once destroyed; use instead of a null test for engine objects.</summary>
    public bool IsAlive => !IsDestroyed && !GameObject.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;

            // A component not yet added to an object only keeps the flag; AddComponent applies it.
            if (GameObject is not null)
            {
                Engine.RefreshLive(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component. Its first segment runs now, inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null)
        {
            Engine.Coroutines.Stop(routine);
        }
    }

    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool pauseStatus)
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Destroys an object at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => obj?.Engine.Destroy(obj);

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public static void Destroy(Component? component) => component?.Engine.Destroy(component);

    public static void DontDestroyOnLoad(GameObject obj) => obj.Engine.Scenes.DontDestroyOnLoad(obj);

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}

/// <summary>The base of the game's scripted components.</summary>
public abstract class Behaviour : Component
{
}
