using Engine.Scenes;

namespace Engine;

/// <summary>
/// A scene object: a <see cref="Transform"/>, active flags and components.
/// <c>new GameObject(name)</c> creates it in the scene being built, or else in the active scene.
/// <see cref="CreateTemplate"/> makes an object outside every scene that never runs and is never drawn: the
/// original that <see cref="Instantiate(GameObject, Transform?)"/> copies.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject")
        : this(App.Current, name, template: false)
    {
    }

    /// <summary>Creates the object under <paramref name="parent"/> (a template's child stays a template).</summary>
    public GameObject(string name, Transform? parent)
        : this(parent?.GameObject.App ?? App.Current, name, template: parent?.GameObject.IsTemplate ?? false, parent)
    {
    }

    internal GameObject(App app, string name, bool template, Transform? parent = null)
    {
        App = app;
        Name = name;
        Transform = new Transform(this);
        IsTemplate = template;
        if (parent is not null)
        {
            parent.AttachChildRaw(Transform);
            Scene = parent.GameObject.Scene;
            ActiveInHierarchy = parent.GameObject.ActiveInHierarchy;
        }
        else if (!template)
        {
            var scene = app.Scenes.CreationScene;
            Scene = scene;
            scene.AddRoot(this);
            ActiveInHierarchy = scene.IsLoaded;
        }
    }

    public App App { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The scene holding this object; null for templates and their children.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, all its parents active, and in a loaded scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>A template root (or part of one): it lives outside the scenes.</summary>
    public bool IsTemplate { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    internal IReadOnlyList<Component> Components => _components;

    private int _layer;

    /// <summary>Creates an object outside every scene: it keeps its components asleep until copied.</summary>
    public static GameObject CreateTemplate(string name) => new(App.Current, name, template: true);

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        App.Loop.RefreshActive(this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AddComponent(component);
        return component;
    }

    internal void AddComponent(Component component)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        component.Attach(this);
        _components.Add(component);
        if (ActiveInHierarchy)
        {
            App.Loop.Activate(component);
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void AddComponentRaw(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            if (!includeInactive && !child.GameObject.ActiveSelf)
            {
                continue;
            }

            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive, root: true);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive, bool root)
        where T : class
    {
        if (!includeInactive && !_activeSelf && !(root && IsTemplate))
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in Transform.ChildList)
        {
            child.GameObject.CollectInChildren(list, includeInactive, root: false);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>()
        where T : class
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

    /// <summary>Copies an object and its children; references inside the copied hierarchy point at the copies.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        return original.App.Cloner.Clone(original, parent, null, null);
    }

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector2 position, float rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        return original.App.Cloner.Clone(original, parent, position, rotation);
    }

    /// <summary>Copies the object of <paramref name="original"/> and answers the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        return original.App.Cloner.CloneComponent(original, parent, null, null);
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector2 position, float rotation, Transform? parent = null)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        return original.App.Cloner.CloneComponent(original, parent, position, rotation);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject is not null)
        {
            gameObject.App.Loop.QueueDestroy(gameObject, 0);
        }
    }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(GameObject? gameObject, float delaySeconds)
    {
        if (gameObject is not null)
        {
            gameObject.App.Loop.QueueDestroy(gameObject, delaySeconds);
        }
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is not null && !component.Destroyed)
        {
            component.App.Loop.QueueDestroy(component);
        }
    }

    /// <summary>Destroys the object now (OnDisable and OnDestroy run before this returns).</summary>
    public static void DestroyImmediate(GameObject? gameObject)
    {
        if (gameObject is not null)
        {
            gameObject.App.Loop.DestroyNow(gameObject);
        }
    }

    /// <summary>Keeps the root of this object alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        gameObject.App.Scenes.MoveToPersistent(gameObject.Transform.Root.GameObject);
    }

    public static void DontDestroyOnLoad(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        DontDestroyOnLoad(component.GameObject);
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => App.Current.Scenes.FindObject(name);

    /// <summary>The first <typeparamref name="T"/> in the loaded scenes (active objects only unless asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
        => App.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
        => App.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => Name;
}
