/*
 * Drives components through waking, enabling, starting, per-frame calls and destruction.
 * RefreshActive turns a change in an object's state into Activate or Deactivate calls, which keep
 * the three per-frame lists and the start queue in step with EnabledState. RunStarts has to come
 * before the passes of a frame, because they skip components whose Started flag is not set.
 * Destruction is queued and carried out by ProcessDestroys, so objects stay intact until then.
 * State flags are set before the callbacks they guard, and exceptions from Awake, OnEnable, Start,
 * the frame callbacks, OnDisable and OnDestroy are logged so the remaining components still run.
 */
using System.Reflection;

namespace Engine;

/// <summary>Runs the component lifecycle of one client: activation, per-frame lists, starts and destruction.</summary>
internal sealed class ComponentLoop
{
    private readonly App _app;
    private readonly BehaviourList _update = new(BehaviourList.Kind.Update);
    private readonly BehaviourList _fixed = new(BehaviourList.Kind.Fixed);
    private readonly BehaviourList _late = new(BehaviourList.Kind.Late);
    private readonly List<Component> _startQueue = [];
    /// <summary>
    /// Holds GameObjects and Components together, so both kinds are destroyed in the order they
    /// were queued.
    /// </summary>
    private readonly List<object> _destroyQueue = [];
    private readonly List<(GameObject Target, double At)> _delayedDestroys = [];
    /// <summary>
    /// Caches, per concrete type, which frame callbacks it overrides, so reflection runs once per
    /// type and not at each activation.
    /// </summary>
    private readonly Dictionary<Type, (bool Update, bool Fixed, bool Late)> _overrides = [];

    public ComponentLoop(App app)
    {
        _app = app;
    }

    public int UpdateCount => _update.Count;

    public void Activate(Component c)
    {
        var go = c.GameObject;
        if (!go.ActiveInHierarchy || c.Destroyed)
        {
            return;
        }

        if (!c.Awoken)
        {
            // Set before the call, so an Awake that leads back into Activate cannot run twice, and
            // one that throws is not retried.
            c.Awoken = true;
            try
            {
                c.Awake();
            }
            catch (Exception ex)
            {
                _app.Log.Exception(ex);
            }

            // Awake may have deactivated or destroyed its own object, in which case it must not be
            // enabled.
            if (!go.ActiveInHierarchy || c.Destroyed)
            {
                return;
            }
        }

        // A disabled component has still run Awake above; only the enabling waits. EnabledState
        // covers an Awake that enabled the component itself, which has then already passed through
        // the steps below.
        if (!c.Enabled || c.EnabledState)
        {
            return;
        }

        c.EnabledState = true;
        c.EngineEnable();
        // A component joins only the lists whose callback its type overrides, so the passes make
        // no empty calls.
        var (u, f, l) = OverridesOf(c.GetType());
        if (u)
        {
            _update.Add(c);
        }

        if (f)
        {
            _fixed.Add(c);
        }

        if (l)
        {
            _late.Add(c);
        }

        // Disabling and enabling again before Start queues the component twice; RunStarts drops
        // the second entry by its Started check.
        if (!c.Started)
        {
            _startQueue.Add(c);
        }

        try
        {
            c.OnEnable();
        }
        catch (Exception ex)
        {
            _app.Log.Exception(ex);
        }
    }

    public void Deactivate(Component c, bool stopRoutines)
    {
        if (c.EnabledState)
        {
            // Cleared first, so an OnDisable that leads back here does not run a second time.
            c.EnabledState = false;
            _update.Remove(c);
            _fixed.Remove(c);
            _late.Remove(c);
            try
            {
                c.OnDisable();
            }
            catch (Exception ex)
            {
                _app.Log.Exception(ex);
            }

            c.EngineDisable();
        }

        // Stands outside the check above because a disabled component can still own running
        // routines, which must end with its object.
        if (stopRoutines)
        {
            _app.Routines.StopAll(c);
        }
    }

    /// <summary>Re-evaluates whether the object is active in its hierarchy and runs the callbacks of a change.</summary>
    public void RefreshActive(GameObject go)
    {
        var parent = go.Transform.Parent;
        // A root counts as active only in a loaded scene; a child follows its parent's flag, so
        // the parent's flag must be updated before its children are refreshed.
        var now = !go.IsDestroyed && go.ActiveSelf && !go.IsTemplate &&
            (parent is null ? go.Scene is { IsLoaded: true } : parent.GameObject.ActiveInHierarchy);
        if (now == go.ActiveInHierarchy)
        {
            return;
        }

        go.ActiveInHierarchy = now;
        var components = go.Components;
        if (now)
        {
            // The flag is read again each round, since a callback may switch the object off and
            // the remaining components must then stay inactive.
            for (var i = 0; i < components.Count && go.ActiveInHierarchy; i++)
            {
                Activate(components[i]);
            }
        }
        else
        {
            for (var i = 0; i < components.Count; i++)
            {
                Deactivate(components[i], stopRoutines: true);
            }
        }

        // Walks a copy because callbacks may change the child list; a child that has moved to
        // another parent meanwhile is skipped.
        foreach (var child in go.Transform.ChildList.ToArray())
        {
            if (child.Parent == go.Transform)
            {
                RefreshActive(child.GameObject);
            }
        }
    }

    public void RunStarts()
    {
        // Start may activate further components, which queue themselves again; looping until the
        // queue is empty starts them in this same call.
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                // A component disabled while waiting is dropped here, and Activate queues it again
                // later because Started is still false.
                if (!c.EnabledState || c.Started)
                {
                    continue;
                }

                c.Started = true;
                try
                {
                    c.Start();
                }
                catch (Exception ex)
                {
                    _app.Log.Exception(ex);
                }
            }
        }
    }

    public void RunUpdate()
    {
        var (items, count) = _update.Begin();
        // The count is fixed at the start of the pass, so components added by a callback are first
        // called in the next pass.
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            // Null marks a hole left by Remove; a component enabled since the last RunStarts waits
            // until its Start has run.
            if (c is null || !c.Started)
            {
                continue;
            }

            try
            {
                c.Update();
            }
            catch (Exception ex)
            {
                _app.Log.Exception(ex);
            }
        }
    }

    public void RunFixedUpdate()
    {
        var (items, count) = _fixed.Begin();
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is null || !c.Started)
            {
                continue;
            }

            try
            {
                c.FixedUpdate();
            }
            catch (Exception ex)
            {
                _app.Log.Exception(ex);
            }
        }
    }

    public void RunLateUpdate()
    {
        var (items, count) = _late.Begin();
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is null || !c.Started)
            {
                continue;
            }

            try
            {
                c.LateUpdate();
            }
            catch (Exception ex)
            {
                _app.Log.Exception(ex);
            }
        }
    }

    public void QueueDestroy(GameObject go, float delaySeconds)
    {
        if (go.IsDestroyed || go.DestroyQueued)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            // Stores the due time, so a delay of 2 asked for at time 10 falls due at 12.
            // DestroyQueued stays unset, which lets an immediate destroy overtake the delayed one.
            _delayedDestroys.Add((go, _app.Time.Time + delaySeconds));
            return;
        }

        go.DestroyQueued = true;
        _destroyQueue.Add(go);
    }

    public void QueueDestroy(Component c)
    {
        if (c.DestroyQueued)
        {
            return;
        }

        c.DestroyQueued = true;
        _destroyQueue.Add(c);
    }

    /// <summary>End of frame: destroys what was destroyed during the frame, and delayed destroys that are due.</summary>
    public void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = _app.Time.FrameTime;
            // Runs backwards so that RemoveAt does not shift entries still to be checked.
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].At <= now)
                {
                    var target = _delayedDestroys[i].Target;
                    _delayedDestroys.RemoveAt(i);
                    QueueDestroy(target, 0);
                }
            }
        }

        // OnDisable and OnDestroy may queue more objects; these are destroyed in this same call,
        // not a frame later.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject go)
                {
                    DestroyNow(go);
                }
                else if (item is Component c)
                {
                    DestroyComponentNow(c);
                }
            }
        }
    }

    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        // Disable the whole subtree first, then tell every component it is destroyed.
        go.SetActive(false);
        DestroyRecursive(go);
        // Only the top object is unlinked, and only after the callbacks, so OnDestroy can still
        // reach the parent or scene.
        if (go.Transform.Parent is not null)
        {
            go.Transform.DetachFromParentRaw();
        }
        else
        {
            go.Scene?.RemoveRoot(go);
        }
    }

    private void DestroyRecursive(GameObject go)
    {
        // Marked before the components are told, so their OnDestroy already sees the object as
        // destroyed. An object's own components go before those of its children.
        go.IsDestroyed = true;
        go.ActiveInHierarchy = false;
        foreach (var c in go.Components.ToArray())
        {
            DestroyComponentCore(c);
        }

        foreach (var child in go.Transform.ChildList.ToArray())
        {
            DestroyRecursive(child.GameObject);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        DestroyComponentCore(c);
        // Needed only when a single component is destroyed; with a whole object the components
        // stay in its list.
        c.GameObject.RemoveComponent(c);
    }

    private void DestroyComponentCore(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        Deactivate(c, stopRoutines: true);
        // Set after Deactivate, so OnDisable still sees a live component, and before OnDestroy, so
        // Activate refuses it from there on.
        c.Destroyed = true;
        // A component whose object was never active has not run Awake, so it gets no OnDestroy
        // either.
        if (c.Awoken)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception ex)
            {
                _app.Log.Exception(ex);
            }
        }
    }

    private (bool Update, bool Fixed, bool Late) OverridesOf(Type type)
    {
        if (!_overrides.TryGetValue(type, out var o))
        {
            o = (Overrides(type, nameof(Component.Update)), Overrides(type, nameof(Component.FixedUpdate)), Overrides(type, nameof(Component.LateUpdate)));
            _overrides[type] = o;
        }

        return o;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Component's own method, which rules out one that merely
        // hides it with new. An override inherited from an intermediate class counts too.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
