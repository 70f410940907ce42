using Engine.Physics;
using Engine.Routines;

namespace Engine;

/// <summary>
/// Base of every scene component.
/// <para>Lifecycle, in the order the engine calls it:</para>
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in a loaded scene. Objects built by a scene
/// builder or copied by <see cref="GameObject.Instantiate(GameObject, Transform?)"/> wake only after the whole
/// scene or copy exists, so every field the builder sets is in place.</item>
/// <item><see cref="OnEnable"/>: right after <see cref="Awake"/>, and each time the component becomes active and enabled.</item>
/// <item><see cref="Start"/>: once, before the component's first physics step or frame.</item>
/// <item>Every frame: posted <c>await</c> continuations; pending scene loads; pending <see cref="Start"/> calls;
/// zero or more physics steps (each: <see cref="FixedUpdate"/> on all components, then the contact and trigger
/// callbacks, then routines waiting for the physics step); pointer events of the UI; <see cref="Update"/>;
/// routines (next frame, game and real seconds, conditions); animators and particles; <see cref="LateUpdate"/>;
/// drawing (reads the world only); routines waiting for the end of the frame; destruction of what was destroyed
/// during the frame.</item>
/// <item>Contacts: <see cref="OnContactBegin"/>/<see cref="OnContactStay"/>/<see cref="OnContactEnd"/> for solid
/// shapes, <see cref="OnTriggerBegin"/>/<see cref="OnTriggerStay"/>/<see cref="OnTriggerEnd"/> when either shape is
/// a trigger; sent to every enabled component of both objects.</item>
/// <item><see cref="OnDisable"/>: when it stops being active and enabled (also before destruction).</item>
/// <item><see cref="OnDestroy"/>: once, when the object or component is destroyed, if it ever woke.</item>
/// </list>
/// Routines stop when the object is deactivated or destroyed (disabling only the component keeps them).
/// An exception thrown by a callback is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    [NonSerialized]
    private GameObject? _gameObject;

    [NonSerialized]
    private bool _enabled = true;

    [NonSerialized]
    internal bool Awoken;

    [NonSerialized]
    internal bool EnabledState;

    [NonSerialized]
    internal bool Started;

    [NonSerialized]
    internal bool Destroyed;

    [NonSerialized]
    internal bool DestroyQueued;

    [NonSerialized]
    internal int UpdateSlot = -1;

    [NonSerialized]
    internal int FixedSlot = -1;

    [NonSerialized]
    internal int LateSlot = -1;

    [NonSerialized]
    internal List<Routine>? RoutineList;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => GameObject.Transform;

    public App App => GameObject.App;

    public string Name => GameObject.Name;

    /// <summary>Whether the component takes part in the lifecycle while its object is active.</summary>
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
            if (_gameObject is null || Destroyed)
            {
                return;
            }

            if (value)
            {
                App.Loop.Activate(this);
            }
            else
            {
                App.Loop.Deactivate(this, stopRoutines: false);
            }
        }
    }

    public bool IsActiveAndEnabled => EnabledState;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed => Destroyed || (_gameObject?.IsDestroyed ?? true);

    /// <summary>True once the component or its object has been destroyed or is to be at the end of this frame.</summary>
    public bool IsGoing => IsDestroyed || DestroyQueued || (_gameObject?.DestroyQueued ?? true);

    public T AddComponent<T>()
        where T : Component, new()
        => GameObject.AddComponent<T>();

    public T? GetComponent<T>()
        where T : class
        => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class
        => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
        => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
        => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class
        => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a routine; its first step runs now.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => App.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            App.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => App.Routines.StopAll(this);

    /// <summary>Once, when first active in a loaded scene.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first physics step or frame.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Every frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Every physics step (50 Hz by default).</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Every frame, after <see cref="Update"/>, routines and animation.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnContactBegin(Collision2D collision)
    {
    }

    protected internal virtual void OnContactStay(Collision2D collision)
    {
    }

    protected internal virtual void OnContactEnd(Collision2D collision)
    {
    }

    protected internal virtual void OnTriggerBegin(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerEnd(Collider2D other)
    {
    }

    /// <summary>Engine components register with their systems here, before <see cref="OnEnable"/>.</summary>
    internal virtual void EngineEnable()
    {
    }

    /// <summary>Engine components leave their systems here, after <see cref="OnDisable"/>.</summary>
    internal virtual void EngineDisable()
    {
    }

    /// <summary>Called on a copy made by Instantiate after its fields were copied, before it wakes.</summary>
    internal virtual void EngineAfterCopy(Component original)
    {
    }

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    public override string ToString() => $"{GetType().Name} ({_gameObject?.Name ?? "detached"})";
}
