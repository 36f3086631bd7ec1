using Quillora.Engine.Diagnostics;

namespace Quillora.Engine.Scenes;

/// <summary>
/// Scenes registered by name as builders in code. Loads are asynchronous over frames and are committed
/// in the scene phase: the old scene's objects are destroyed (but for those kept across loads) and the
/// builder creates the new scene's objects in the engine the scene names (<see cref="Scene.Engine"/>).
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<AsyncOperation> _pending = [];
    private Scene? _building;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        PersistentScene = new Scene(engine, "DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene(engine, "Untitled");
    }

    /// <summary>The scene that objects kept across loads live in.</summary>
    public Scene PersistentScene { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Frames a load takes before it is committed (progress steps up meanwhile).</summary>
    public int LoadFrames { get; set; } = 3;

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    public bool HasScene(string name) => _builders.ContainsKey(name);

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_builders.TryAdd(name, build))
        {
            throw new InvalidOperationException($"Scene '{name}' is already registered.");
        }
    }

    /// <summary>Starts loading a scene; throws for a scene name that is not registered.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }

        var op = new AsyncOperation(name) { FramesLeft = Math.Max(0, LoadFrames) };
        _pending.Add(op);
        return op;
    }

    /// <summary>Replaces the active scene at once (used by hosts for the first scene).</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }

        Commit(name);
    }

    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (!root.GameObject.Scene.IsPersistent)
        {
            root.GameObject.MoveRootToScene(PersistentScene);
        }
    }

    /// <summary>All root objects of the loaded scenes: the active scene first, then those kept across loads.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in ActiveScene.RootObjects)
        {
            yield return r;
        }

        foreach (var r in PersistentScene.RootObjects)
        {
            yield return r;
        }
    }

    /// <summary>Scene phase: advance pending loads and commit the first finished one.</summary>
    internal void Tick()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.FramesLeft > 0)
            {
                op.FramesLeft--;
                var total = Math.Max(1, LoadFrames);
                op.Progress = 0.9f * (total - op.FramesLeft) / total;
                continue;
            }

            _pending.RemoveAt(i);
            try
            {
                Commit(op.SceneName);
            }
            catch (Exception e) when (e is not UnexpectedErrorException)
            {
                _engine.ReportError($"Builder of scene '{op.SceneName}'", e);
            }

            op.Complete();
            return;
        }
    }

    private void Commit(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.RootObjects.ToArray())
        {
            _engine.DestroyImmediate(root);
        }

        old.IsLoaded = false;
        var scene = new Scene(_engine, name);
        ActiveScene = scene;
        _building = scene;
        try
        {
            _builders[name](scene);
        }
        finally
        {
            _building = null;
        }
    }
}
