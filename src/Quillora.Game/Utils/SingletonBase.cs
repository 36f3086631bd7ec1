using Quillora.Engine;
using Quillora.Engine.Diagnostics;

/// <summary>
/// Base of the process-wide managers. <see cref="Instance"/> finds the one object of type
/// <typeparamref name="T"/> in the loaded scenes or creates it from the template at "Managers/" + class
/// name; the first object created wins and a later duplicate destroys its own object without setting
/// itself up (no <see cref="Init"/>, so it never loads or saves anything) and, waiting for destruction,
/// gets no first frame or updates before it is removed at the end of the frame. Once the
/// application has begun to quit, <see cref="Instance"/> creates nothing and returns null.
/// The registered instance and the quitting flag are kept per running engine, so every engine starts
/// without managers.
/// </summary>
public abstract class SingletonBase<T> : Behaviour
    where T : SingletonBase<T>
{
    private static readonly object _lock = new();

    /// <summary>The per-engine part of the class-wide state.</summary>
    private sealed class State
    {
        public T? Instance;
        public bool ApplicationIsQuitting;
    }

    private static State StateOf(GameEngine engine)
    {
        if (engine.GetSingletonSlot(typeof(State)) is not State state)
        {
            state = new State();
            engine.SetSingletonSlot(typeof(State), state);
        }

        return state;
    }

    /// <summary>The manager of type T: found in the loaded scenes, or created from its template on first use.</summary>
    public static T? Instance
    {
        get
        {
            var engine = GameEngine.Current;
            if (engine is null)
            {
                return null;
            }

            var state = StateOf(engine);
            if (state.ApplicationIsQuitting || engine.IsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (_lock)
            {
                if (state.Instance is not null && state.Instance.IsAlive)
                {
                    return state.Instance;
                }

                state.Instance = engine.FindObjectOfType<T>();
                if (state.Instance is not null)
                {
                    return state.Instance;
                }

                var shortName = typeof(T).Name;
                var prefab = engine.LoadResource("Managers/" + shortName);
                if (prefab is null)
                {
                    Log.Error("Prefab with name " + shortName + " not found in Resources.");
                    return null;
                }

                var created = engine.Instantiate(prefab);
                state.Instance = created.GetComponent<T>();
                if (state.Instance is null)
                {
                    Log.Error("Prefab does not contain a component of type " + shortName);
                    Destroy(created);
                    return null;
                }

                created.Name = typeof(T).FullName + " (Singleton)";
                DontDestroyOnLoad(created);
                return state.Instance;
            }
        }
    }

    /// <summary>True for a second object of a registered manager type, which the creation hook has destroyed.</summary>
    protected bool IsDiscarded { get; private set; }

    /// <summary>
    /// Creation: registers this object as the instance and runs <see cref="Init"/>, or, when another one is
    /// registered, destroys this object's whole object (removed at the end of the frame) without <see cref="Init"/>.
    /// </summary>
    protected override void Awake()
    {
        var state = StateOf(Engine);
        if (state.Instance is null || !state.Instance.IsAlive)
        {
            state.Instance = (T)this;
        }
        else if (state.Instance != this)
        {
            IsDiscarded = true;
            Destroy(GameObject);
            return;
        }

        Init();
    }

    /// <summary>Set-up hook of the registered manager, run from the creation hook (never for a discarded duplicate).</summary>
    protected virtual void Init()
    {
    }

    /// <summary>Application quit: from now on <see cref="Instance"/> returns null.</summary>
    protected override void OnApplicationQuit()
    {
        StateOf(Engine).ApplicationIsQuitting = true;
    }
}

/// <summary>A manager singleton whose object survives scene loads.</summary>
public abstract class PersistentSingleton<T> : SingletonBase<T>
    where T : SingletonBase<T>
{
    protected override void Awake()
    {
        base.Awake();
        if (!IsDiscarded)
        {
            DontDestroyOnLoad(GameObject);
        }
    }
}
