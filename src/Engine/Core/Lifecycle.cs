namespace Quarry.Engine;

/// <summary>
/// Calls the components' lifecycle hooks for one world and carries out deferred destruction.
/// Update lists hold only components whose type overrides the hook, sorted by execution order
/// (<see cref="DefaultExecutionOrderAttribute"/>) and then by when they came alive. Components registered
/// while a list is walked wait in a pending list that is merged in before the next walk, and destroyed entries
/// are swept out once per frame, so the lists never change shape while they are walked.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Component> _update = new(256);
    private readonly List<Component> _lateUpdate = new(64);
    private readonly List<Component> _pendingUpdate = new(64);
    private readonly List<Component> _pendingLateUpdate = new(16);
    private readonly List<Component> _startQueue = new(64);
    private readonly List<Component> _startBatch = new(64);
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Obj, float Due)> _timedDestroy = new();
    private readonly Stack<List<GameObject>> _changedPool = new();
    private bool _sweepNeeded;

    private static readonly Predicate<Component> IsDestroyedPredicate = c => c._destroyed;

    public Lifecycle(World world) => _world = world;

    public int UpdateCount => _update.Count + _pendingUpdate.Count;

    // ---- activation -----------------------------------------------------------------------------

    public void OnComponentAdded(Component c)
    {
        Register(c);
        if (c.gameObject.activeInHierarchy) Awaken(c);
        RefreshComponent(c);
    }

    /// <summary>
    /// Brings a freshly built tree to life: registers its components and settles every object's active
    /// state first, so that an <c>Awake</c> already sees its children active; then wakes and enables the
    /// components, parents first.
    /// </summary>
    public void BringAlive(GameObject root)
    {
        Settle(root, root.transform.parent?.gameObject._activeInHierarchy ?? true);
        Wake(root);

        void Settle(GameObject go, bool parentActive)
        {
            go.MarkWorld(_world);
            go._activeInHierarchy = parentActive && go._activeSelf;
            foreach (var c in go._components) Register(c);
            foreach (var child in go.transform._children) Settle(child.gameObject, go._activeInHierarchy);
        }

        void Wake(GameObject go)
        {
            if (!go._activeInHierarchy || go._destroyed) return;
            foreach (var c in go._components.ToArray())
            {
                Awaken(c);
                RefreshComponent(c);
            }
            foreach (var child in go.transform._children.ToArray()) Wake(child.gameObject);
        }
    }

    /// <summary>
    /// After an object was switched on or off or moved to another parent: settles the active state of the
    /// whole subtree first, then tells the components that changed, parents first.
    /// </summary>
    public void RefreshActiveTree(GameObject go)
    {
        if (go.World is null || go._destroyed) return;
        // Pooled, because a hook may switch other objects on or off while this walk runs.
        var changed = _changedPool.Count > 0 ? _changedPool.Pop() : new List<GameObject>();
        Settle(go, go.transform.parent?.gameObject._activeInHierarchy ?? true, changed);
        foreach (var g in changed)
        {
            if (g._destroyed) continue;
            var components = g._components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (g._activeInHierarchy) Awaken(c);
                RefreshComponent(c);
            }
        }
        changed.Clear();
        _changedPool.Push(changed);

        static void Settle(GameObject g, bool parentActive, List<GameObject> changed)
        {
            var now = parentActive && g._activeSelf;
            if (now == g._activeInHierarchy) return;
            g._activeInHierarchy = now;
            changed.Add(g);
            foreach (var child in g.transform._children) Settle(child.gameObject, now, changed);
        }
    }

    public void RefreshComponent(Component c)
    {
        if (c._destroyed || c.gameObject.World is null) return;
        var should = c.gameObject._activeInHierarchy && c.IsSelfEnabled;
        if (should && !c._enabledCalled)
        {
            if (!c._awoken) Awaken(c);
            if (c._destroyed) return;
            c._enabledCalled = true;
            if ((c._hooks & HookSet.OnEnable) != 0) Invoke(c, HookSet.OnEnable);
            if (!c._started && !c._startQueued)
            {
                c._startQueued = true;
                _startQueue.Add(c);
            }
        }
        else if (!should && c._enabledCalled)
        {
            c._enabledCalled = false;
            if ((c._hooks & HookSet.OnDisable) != 0) Invoke(c, HookSet.OnDisable);
            (c as Behaviour)?.EndEnabledSpan();
        }
    }

    private void Awaken(Component c)
    {
        if (c._awoken || c._destroyed) return;
        c._awoken = true;
        if ((c._hooks & HookSet.Awake) != 0) Invoke(c, HookSet.Awake);
    }

    private void Register(Component c)
    {
        if (c._inUpdateList) return;
        c._inUpdateList = true;
        if ((c._hooks & HookSet.Update) != 0) _pendingUpdate.Add(c);
        if ((c._hooks & HookSet.LateUpdate) != 0) _pendingLateUpdate.Add(c);
    }

    /// <summary>Moves pending components into <paramref name="list"/> at their place: after every entry of a lower or equal order.</summary>
    private static void MergePending(List<Component> list, List<Component> pending)
    {
        if (pending.Count == 0) return;
        for (var p = 0; p < pending.Count; p++)
        {
            var c = pending[p];
            if (c._destroyed) continue;
            var order = c._executionOrder;
            if (list.Count == 0 || list[^1]._executionOrder <= order)
            {
                list.Add(c);
                continue;
            }
            int lo = 0, hi = list.Count;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (list[mid]._executionOrder <= order) lo = mid + 1;
                else hi = mid;
            }
            list.Insert(lo, c);
        }
        pending.Clear();
    }

    // ---- per-frame phases -----------------------------------------------------------------------

    /// <summary>Calls <c>Start</c> for every enabled component that has not started; repeats for components created by those calls.</summary>
    public void RunStarts()
    {
        for (var round = 0; round < 32 && _startQueue.Count > 0; round++)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                c._startQueued = false;
                if (c._destroyed || c._started || !c._enabledCalled) continue;
                c._started = true;
                if ((c._hooks & HookSet.Start) != 0) Invoke(c, HookSet.Start);
            }
        }
        _startBatch.Clear();
    }

    public void RunUpdates()
    {
        MergePending(_update, _pendingUpdate);
        var count = _update.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _update[i];
            if (c._started && c._enabledCalled && !c._destroyed) Invoke(c, HookSet.Update);
        }
    }

    public void RunLateUpdates()
    {
        MergePending(_lateUpdate, _pendingLateUpdate);
        var count = _lateUpdate.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _lateUpdate[i];
            if (c._started && c._enabledCalled && !c._destroyed) Invoke(c, HookSet.LateUpdate);
        }
    }

    /// <summary>Tells every awake component (inactive ones too) that the application was paused or resumed, or gained or lost the focus.</summary>
    public void Notify(HookSet hook, bool value)
    {
        foreach (var root in _world.Scenes.AllRoots().ToArray())
        {
            foreach (var c in root.GetComponentsInChildren<Component>(true))
                if ((c._hooks & hook) != 0 && c._awoken && !c._destroyed)
                    InvokeNotify(c, hook, value);
        }
    }

    // ---- destruction ----------------------------------------------------------------------------

    public void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) _timedDestroy.Add((obj, _world.Clock.time + delay));
        else if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    /// <summary>End of frame: destroys what was scheduled, including what those destructions schedule.</summary>
    public void ProcessDestroys()
    {
        var now = _world.Clock.time;
        for (var i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (_timedDestroy[i].Due <= now)
            {
                _destroyQueue.Add(_timedDestroy[i].Obj);
                _timedDestroy.RemoveAt(i);
            }
        }
        for (var guard = 0; guard < 64 && _destroyQueue.Count > 0; guard++)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            case Transform t:
                _world.Log.Error("Can't destroy the transform of " + t.gameObject.name + "; destroy the object instead.");
                break;
            case Component c:
                DestroyComponent(c, true);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        if (go._destroyed) return;
        // Turn the whole tree off first, so every OnDisable runs before any OnDestroy.
        Disable(go);
        Finish(go);
        if (go.transform.parent is not null) go.transform.DetachFromParentRaw();
        else _world.Scenes.RemoveRoot(go);

        void Disable(GameObject g)
        {
            if (g._activeInHierarchy)
            {
                g._activeInHierarchy = false;
                foreach (var c in g._components.ToArray()) RefreshComponent(c);
            }
            foreach (var child in g.transform._children.ToArray()) Disable(child.gameObject);
        }

        void Finish(GameObject g)
        {
            foreach (var child in g.transform._children.ToArray()) Finish(child.gameObject);
            foreach (var c in g._components.ToArray()) DestroyComponent(c, false);
            g._destroyed = true;
        }
    }

    private void DestroyComponent(Component c, bool detach)
    {
        if (c._destroyed) return;
        if (c._enabledCalled)
        {
            c._enabledCalled = false;
            if ((c._hooks & HookSet.OnDisable) != 0) Invoke(c, HookSet.OnDisable);
        }
        (c as Behaviour)?.EndEnabledSpan();
        if (c._awoken && (c._hooks & HookSet.OnDestroy) != 0) Invoke(c, HookSet.OnDestroy);
        c._destroyed = true;
        (c as Behaviour)?.CancelDestroyToken();
        if (detach) c.gameObject.DetachComponent(c);
        _sweepNeeded = true;
    }

    /// <summary>Drops destroyed components from the update lists; allocation-free.</summary>
    public void Sweep()
    {
        if (!_sweepNeeded) return;
        _sweepNeeded = false;
        _update.RemoveAll(IsDestroyedPredicate);
        _lateUpdate.RemoveAll(IsDestroyedPredicate);
        _pendingUpdate.RemoveAll(IsDestroyedPredicate);
        _pendingLateUpdate.RemoveAll(IsDestroyedPredicate);
    }

    // ---- isolation ------------------------------------------------------------------------------

    private void Invoke(Component c, HookSet hook)
    {
        try
        {
            c.CallHook(hook);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, "Exception in " + hook + " of " + c.DescribeForLog());
        }
    }

    private void InvokeNotify(Component c, HookSet hook, bool value)
    {
        try
        {
            if (hook == HookSet.OnApplicationPause) c.CallPause(value);
            else c.CallFocus(value);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, "Exception in " + hook + " of " + c.DescribeForLog());
        }
    }
}
