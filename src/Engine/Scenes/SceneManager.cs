/*
 * Queues scene loads and unloads and carries them out in request order when ProcessPending runs. A
 * load pushes the new scene on the building stack so that objects made by its builder land there,
 * then wakes its roots, raises the events and completes the operation. Between operations at least
 * one scene is loaded: the constructor makes one, a single load puts a new one in place of the
 * old, and DoUnload refuses the last. The persistent scene is kept outside the loaded list and is
 * searched last.
 */
namespace Engine.Scenes;

/// <summary>
/// Scenes by name for one client. Scene code registers a builder per name; loads and unloads asked for
/// during a frame take effect at the start of the next frame, before any <c>Start</c> or <c>Update</c>.
/// </summary>
public sealed class SceneManager
{
    /// <summary>The name of the scene that holds objects kept by DontDestroyOnLoad.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly App _app;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    /// <summary>
    /// A scene enters before its builder runs, so an entry here can still have IsLoaded false.
    /// </summary>
    private readonly List<Scene> _loaded = [];
    private readonly Stack<Scene> _building = new();
    private readonly List<SceneOperation> _pending = [];
    /// <summary>
    /// Roots moved to the persistent scene during a build. They have left the new scene's roots, so
    /// DoLoad needs this list to wake them.
    /// </summary>
    private readonly List<GameObject> _movedWhileBuilding = [];
    /// <summary>
    /// Handle 0 belongs to the persistent scene; the initial scene takes 1 and the first load 2.
    /// </summary>
    private int _nextHandle = 1;

    internal SceneManager(App app)
    {
        _app = app;
        Persistent = new Scene(PersistentSceneName, 0, persistent: true) { IsLoaded = true };
        // Gives ActiveScene a value from the start, so objects can be created before any load.
        var initial = new Scene("Init", _nextHandle++) { IsLoaded = true };
        _loaded.Add(initial);
        ActiveScene = initial;
    }

    /// <summary>Raised after a scene is built and its objects woke.</summary>
    public event Action<Scene, LoadMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised with the previous and the new active scene.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>New objects go here unless a scene is being built.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects kept across loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Loaded scenes (not counting <see cref="Persistent"/>), in load order.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public int SceneCount => _loaded.Count;

    /// <summary>
    /// The innermost scene being built wins, so a builder's objects go to its own scene even while
    /// another is active.
    /// </summary>
    internal Scene CreationScene => _building.Count > 0 ? _building.Peek() : ActiveScene;

    /// <summary>Registers the code that builds the scene <paramref name="name"/>.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        // A second registration under the same name replaces the first. The builder is looked up
        // when the load runs, so it may be registered after Load was called.
        _builders[name] = builder;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> RegisteredScenes => _builders.Keys;

    /// <summary>
    /// The first match in load order wins; the persistent scene is returned only when no loaded
    /// scene has its name.
    /// </summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return name == PersistentSceneName ? Persistent : null;
    }

    public bool IsLoaded(string name) => GetSceneByName(name) is { IsPersistent: false };

    /// <summary>Loads a registered scene at the start of the next frame.</summary>
    public SceneOperation Load(string name, LoadMode mode = LoadMode.Single)
    {
        // A null name throws here, but an unregistered one shows up only when the load runs, as an
        // operation that completes with a null scene.
        ArgumentNullException.ThrowIfNull(name);
        var op = new SceneOperation(name, isUnload: false, mode);
        _pending.Add(op);
        return op;
    }

    /// <summary>The same as <see cref="Load"/>: the load completes during a later frame.</summary>
    public SceneOperation LoadAsync(string name, LoadMode mode = LoadMode.Single) => Load(name, mode);

    /// <summary>Unloads the first loaded scene of that name at the start of the next frame.</summary>
    public SceneOperation Unload(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The mode is only a filler here: DoUnload does not read it.
        var op = new SceneOperation(name, isUnload: true, LoadMode.Additive);
        _pending.Add(op);
        return op;
    }

    public SceneOperation UnloadAsync(string name) => Unload(name);

    public SceneOperation Unload(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Unload(scene.Name);
    }

    /// <summary>
    /// Refuses a scene that is still being built, is persistent or is no longer in the loaded list.
    /// Passing the scene that is already active returns true and raises no event.
    /// </summary>
    public bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || scene.IsPersistent || !_loaded.Contains(scene))
        {
            return false;
        }

        if (scene != ActiveScene)
        {
            var previous = ActiveScene;
            ActiveScene = scene;
            Raise(() => ActiveSceneChanged?.Invoke(previous, scene));
        }

        return true;
    }

    /// <summary>Runs the loads and unloads asked for since the last frame.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        // Copied and cleared first, so a load asked for by a builder or an event handler waits for
        // the next call instead of changing the list being walked.
        var ops = _pending.ToArray();
        _pending.Clear();
        foreach (var op in ops)
        {
            if (op.IsUnload)
            {
                DoUnload(op);
            }
            else
            {
                DoLoad(op);
            }
        }
    }

    private void DoLoad(SceneOperation op)
    {
        // Checked before anything is destroyed, so a single load of an unknown name leaves the
        // current scenes as they are.
        if (!_builders.TryGetValue(op.SceneName, out var builder))
        {
            _app.Log.Error($"Scene '{op.SceneName}' is not registered.");
            op.Complete(null, _app.Log);
            return;
        }

        if (op.Mode == LoadMode.Single)
        {
            // Walks a copy because the body removes entries from the list. ActiveScene keeps
            // pointing at the old scene until the new one is built.
            foreach (var s in _loaded.ToArray())
            {
                DestroySceneObjects(s);
                _loaded.Remove(s);
                Raise(() => SceneUnloaded?.Invoke(s));
            }
        }

        var scene = new Scene(op.SceneName, _nextHandle++);
        _loaded.Add(scene);
        _building.Push(scene);
        try
        {
            builder(scene);
        }
        catch (Exception ex)
        {
            // A builder that throws does not cancel the load: the scene stays with the objects
            // made so far, and the operation completes with it.
            _app.Log.Exception(ex);
        }
        finally
        {
            // Popped even after an exception, or later objects would go on being created in this
            // scene.
            _building.Pop();
        }

        scene.IsLoaded = true;
        // An additive load takes over as active only if the active scene is no longer loaded.
        if (op.Mode == LoadMode.Single || !_loaded.Contains(ActiveScene))
        {
            var previous = ActiveScene;
            ActiveScene = scene;
            if (previous != scene)
            {
                Raise(() => ActiveSceneChanged?.Invoke(previous, scene));
            }
        }

        var moved = _movedWhileBuilding.ToArray();
        _movedWhileBuilding.Clear();
        // Runs after the build is popped and the active scene is set, so objects created by waking
        // code go to ActiveScene, which after an additive load is usually not the new scene. Both
        // sources are copies, since waking code may change the root lists.
        foreach (var root in scene.Roots.ToArray().Concat(moved))
        {
            _app.Loop.RefreshActive(root);
        }

        Raise(() => SceneLoaded?.Invoke(scene, op.Mode));
        // Last, so SceneLoaded handlers run before Completed handlers and before code that awaits
        // the operation.
        op.Complete(scene, _app.Log);
    }

    private void DoUnload(SceneOperation op)
    {
        var scene = GetSceneByName(op.SceneName);
        if (scene is null || scene.IsPersistent)
        {
            _app.Log.Warning($"Cannot unload scene '{op.SceneName}': it is not loaded.");
            op.Complete(null, _app.Log);
            return;
        }

        // Keeps a scene to fall back on: the code below takes _loaded[0] as the new active scene.
        if (_loaded.Count == 1)
        {
            _app.Log.Warning($"Cannot unload scene '{op.SceneName}': it is the only loaded scene.");
            op.Complete(null, _app.Log);
            return;
        }

        DestroySceneObjects(scene);
        _loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            var previous = ActiveScene;
            // Must follow the removal, or the scene being unloaded could be picked again. The
            // earliest loaded of the remaining scenes takes over.
            ActiveScene = _loaded[0];
            Raise(() => ActiveSceneChanged?.Invoke(previous, ActiveScene));
        }

        Raise(() => SceneUnloaded?.Invoke(scene));
        op.Complete(scene, _app.Log);
    }

    private void DestroySceneObjects(Scene scene)
    {
        // Walks a copy because destroying a root can change the list.
        foreach (var root in scene.Roots.ToArray())
        {
            _app.Loop.DestroyNow(root);
        }

        scene.Roots.Clear();
        scene.IsLoaded = false;
    }

    /// <summary>Destroys the objects of every scene, the persistent one included (shutdown).</summary>
    internal void DestroyAll()
    {
        // Leaves the loaded list filled and raises no SceneUnloaded. Persistent objects go last.
        foreach (var s in _loaded.ToArray())
        {
            DestroySceneObjects(s);
        }

        foreach (var root in Persistent.Roots.ToArray())
        {
            _app.Loop.DestroyNow(root);
        }
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.IsTemplate || root.Scene == Persistent)
        {
            return;
        }

        // Must come before SetSceneRecursive, which overwrites the Scene needed to find the old
        // root list.
        root.Scene?.RemoveRoot(root);
        SetSceneRecursive(root, Persistent, template: false);
        Persistent.AddRoot(root);
        if (_building.Count > 0)
        {
            // Woken with the scene being built, once its builder has set every field.
            _movedWhileBuilding.Add(root);
        }
        else
        {
            _app.Loop.RefreshActive(root);
        }
    }

    /// <summary>
    /// Each object stores its own scene and template flag, so the whole subtree has to be
    /// rewritten, not just its top.
    /// </summary>
    internal void SetSceneRecursive(GameObject gameObject, Scene? scene, bool template)
    {
        gameObject.Scene = scene;
        gameObject.IsTemplate = template;
        foreach (var child in gameObject.Transform.ChildList)
        {
            SetSceneRecursive(child.GameObject, scene, template);
        }
    }

    /// <summary>Every loaded scene, the persistent one last.</summary>
    internal IEnumerable<Scene> AllScenes()
    {
        // Enumerates the live list lazily, so a caller must not load or unload scenes while
        // iterating.
        foreach (var s in _loaded)
        {
            yield return s;
        }

        yield return Persistent;
    }

    /// <summary>
    /// Searches depth first, parents before children, and returns the first match in scene and root
    /// order, or null.
    /// </summary>
    internal GameObject? FindObject(string name)
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.Roots)
            {
                var found = FindIn(root, name);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        // An inactive object has no active descendants, so the whole branch can be skipped.
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        if (go.Name == name)
        {
            return go;
        }

        foreach (var c in go.Transform.ChildList)
        {
            var found = FindIn(c.GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.Roots)
            {
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
            }
        }

        return list;
    }

    /// <summary>
    /// Keeps a throwing handler from breaking off the load or unload. The handlers run as one call,
    /// so those after the one that threw are skipped.
    /// </summary>
    private void Raise(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            _app.Log.Exception(ex);
        }
    }
}
