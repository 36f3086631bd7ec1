using Quillora.Engine.Scenes;

namespace Quillora.Engine;

/// <summary>
/// A scene object: name, active flag, layer, tag, a transform with ordered children and a list of
/// components. Created in the running engine's active scene. A destroyed object tests as gone
/// through <see cref="IsDestroyed"/>; destruction is deferred to the end of the frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf;

    /// <summary>Makes an object in the engine running on this thread (see <see cref="GameEngine.Current"/>).</summary>
    public GameObject(string name = "GameObject", bool active = true)
        : this(GameEngine.RequireCurrent(), name, active)
    {
    }

    public GameObject(GameEngine engine, string name, bool active = true)
    {
        Engine = engine;
        Name = name;
        Id = engine.NextCreationId();
        _activeSelf = active;
        Transform = new Transform(this);
        Scene = engine.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
    }

    public GameEngine Engine { get; }

    public string Name { get; set; }

    /// <summary>Creation id, unique in the engine and increasing.</summary>
    public long Id { get; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number 0..31; ray casts filter by a mask of 1 &lt;&lt; layer.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Queued for destruction at the end of this frame.</summary>
    internal bool PendingDestroy { get; set; }

    /// <summary>Queued before this frame's behaviour hooks began (see <see cref="GameEngine"/>'s destroy rules).</summary>
    internal bool DestroyQueuedBeforeHooks { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public IReadOnlyList<Component> Components => _components;

    internal int SceneRootIndex => Scene.IndexOfRoot(this);

    /// <summary>Adds a component. If the object is active its <c>Awake</c> and <c>OnEnable</c> run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        component.GameObject = this;
        component.CreationId = Engine.NextCreationId();
        _components.Add(component);
        Engine.Register(component);
        if (ActiveInHierarchy)
        {
            Engine.Activate(component);
        }

        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Shows or hides the object. Hooks of the object and its children run inside this call.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            _activeSelf = value;
            return;
        }

        var was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        Engine.PropagateActive(this, now);
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    internal void DetachFromSceneRoots() => Scene.RemoveRoot(this);

    internal void AttachToSceneRoots(Scene scene)
    {
        Scene = scene;
        scene.AddRoot(this);
        SetSceneRecursive(scene);
    }

    internal void MoveToScene(Scene scene) => SetSceneRecursive(scene);

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.GameObject.SetSceneRecursive(scene);
        }
    }

    internal void MoveRootToScene(Scene scene)
    {
        if (Transform.Parent is not null)
        {
            throw new InvalidOperationException($"Only root objects can change scene ('{Name}' has a parent).");
        }

        Scene.RemoveRoot(this);
        AttachToSceneRoots(scene);
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

/// <summary>
/// An object template. The build action receives an inactive root object and fills it with children,
/// components and their editor-set fields; instantiation then activates it, so every Awake sees the
/// finished object.
/// </summary>
public sealed class Prefab(string name, Action<GameObject> build, bool active = true)
{
    public string Name { get; } = name;

    public bool Active { get; } = active;

    internal Action<GameObject> Build { get; } = build;
}
