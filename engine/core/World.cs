namespace Morrowick.Engine;

/// <summary>Component bookkeeping of one host: creation, enabling, per-frame lists and destruction.</summary>
internal sealed class World
{
    private readonly EngineHost _host;
    private readonly CallList _update = new(0), _late = new(1), _fixed = new(2);
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pendingCreate = new();
    private readonly Stack<List<Component>> _createBatches = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject obj, float due)> _delayedDestroy = new();
    private readonly List<Component> _scratch = new();
    private readonly List<EngineObject> _destroyScratch = new();
    private int _buildDepth;

    public World(EngineHost host) => _host = host;

    public bool IsBuilding => _buildDepth > 0;

    // ---- building: creation points wait until the outermost build ends ----

    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // A creation point that builds a template flushes that build before the call returns, so the
        // batch being flushed here is taken out of the shared list first.
        while (_pendingCreate.Count > 0)
        {
            var batch = _createBatches.Count > 0 ? _createBatches.Pop() : new List<Component>();
            batch.AddRange(_pendingCreate);
            _pendingCreate.Clear();
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (!EngineObject.IsAlive(c) || c.Created || !c.SceneObject.ActiveInHierarchy) continue;
                RunCreate(c);
            }
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (EngineObject.IsAlive(c) && c.Created && c.IsActiveAndEnabled && !c.EnabledCalled) RunEnable(c);
            }
            batch.Clear();
            _createBatches.Push(batch);
        }
    }

    /// <param name="immediate">Create at once even while a build is running (singletons found on first access).</param>
    public void Attach(SceneObject obj, Component c, bool immediate = false)
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{obj.Name}'.");
        c.AttachTo(obj);
        obj.ComponentList.Add(c);
        c.CreatedFrame = _host.FrameCount;
        if (IsBuilding && !immediate) { _pendingCreate.Add(c); return; }
        if (!obj.ActiveInHierarchy) return;
        RunCreate(c);
        if (EngineObject.IsAlive(c) && c.IsActiveAndEnabled) RunEnable(c);
    }

    private void RunCreate(Component c)
    {
        c.Created = true;
        c.CreatedFrame = _host.FrameCount;
        if (!c.BeforeCreate()) return;
        Invoke(c, static x => x.OnCreate());
    }

    private void RunEnable(Component c)
    {
        c.EnabledCalled = true;
        if (c.Traits.Update) _update.Add(c, ref c.UpdateSlot);
        if (c.Traits.LateUpdate) _late.Add(c, ref c.LateSlot);
        if (c.Traits.FixedStep) _fixed.Add(c, ref c.FixedSlot);
        if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
        Invoke(c, static x => x.OnEnable());
    }

    private void RunDisable(Component c)
    {
        c.EnabledCalled = false;
        _update.Remove(ref c.UpdateSlot);
        _late.Remove(ref c.LateSlot);
        _fixed.Remove(ref c.FixedSlot);
        Invoke(c, static x => x.OnDisable());
    }

    public void OnComponentEnabledChanged(Component c)
    {
        if (!c.Created || IsBuilding && _pendingCreate.Contains(c)) return;
        bool shouldRun = c.IsActiveAndEnabled;
        if (shouldRun && !c.EnabledCalled) RunEnable(c);
        else if (!shouldRun && c.EnabledCalled) RunDisable(c);
    }

    public void OnHierarchyActiveChanged(SceneObject root, bool active)
    {
        _scratch.Clear();
        root.GetComponentsInChildren(_scratch, includeInactive: true);
        var list = _scratch.ToArray(); // creation points may change the hierarchy
        if (active)
        {
            if (IsBuilding)
            {
                foreach (var c in list) if (!c.Created && !_pendingCreate.Contains(c)) _pendingCreate.Add(c);
                return;
            }
            foreach (var c in list)
                if (EngineObject.IsAlive(c) && !c.Created && c.SceneObject.ActiveInHierarchy) RunCreate(c);
            foreach (var c in list)
                if (EngineObject.IsAlive(c) && c.Created && c.IsActiveAndEnabled && !c.EnabledCalled) RunEnable(c);
        }
        else
        {
            foreach (var c in list)
            {
                if (!EngineObject.IsAlive(c)) continue;
                c.StopAllRoutines();
                if (c.EnabledCalled && !c.IsActiveAndEnabled) RunDisable(c);
            }
        }
    }

    // ---- per-frame calls ----

    public void RunFixedStep() => _fixed.Walk(static c => c.OnFixedStep(), requireStarted: true);

    public void RunStartsAndUpdates()
    {
        int frame = _host.FrameCount;
        // A component created during this frame gets its first frame in the next one.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.CreatedFrame >= frame && c.CreatedFrame != 0) continue;
            if (!EngineObject.IsAlive(c) || c.Started) { _pendingStart.RemoveAt(i--); continue; }
            if (!c.IsActiveAndEnabled) continue;
            c.Started = true;
            _pendingStart.RemoveAt(i--);
            Invoke(c, static x => x.OnStart());
        }
        _update.Walk(static c => c.OnUpdate(), requireStarted: true);
    }

    public void RunLateUpdates() => _late.Walk(static c => c.OnLateUpdate(), requireStarted: true);

    // ---- destruction ----

    public void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) _delayedDestroy.Add((obj, Time.GameTime + delay));
        else if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    public void ProcessEndOfFrameDestroys()
    {
        float now = Time.GameTime;
        for (int i = 0; i < _delayedDestroy.Count; i++)
        {
            if (_delayedDestroy[i].due > now) continue;
            if (!_destroyQueue.Contains(_delayedDestroy[i].obj)) _destroyQueue.Add(_delayedDestroy[i].obj);
            _delayedDestroy.RemoveAt(i--);
        }
        if (_destroyQueue.Count == 0) return;
        _destroyScratch.Clear();
        _destroyScratch.AddRange(_destroyQueue);
        _destroyQueue.Clear();
        foreach (var o in _destroyScratch) DestroyNow(o);
        _destroyScratch.Clear();
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneObject so:
                var comps = new List<Component>();
                CollectChildrenFirst(so, comps);
                foreach (var c in comps) if (c.EnabledCalled && !c.IsDestroyed) RunDisable(c);
                foreach (var c in comps) FinishComponent(c);
                so.DetachFromParentForDestroy();
                MarkDestroyed(so);
                break;
            case Component c:
                if (c.EnabledCalled) RunDisable(c);
                FinishComponent(c);
                c.DetachForDestroy();
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private static void CollectChildrenFirst(SceneObject so, List<Component> into)
    {
        foreach (var child in so.Children) CollectChildrenFirst(child, into);
        foreach (var c in so.ComponentList) into.Add(c);
    }

    private static void MarkDestroyed(SceneObject so)
    {
        foreach (var child in so.Children) MarkDestroyed(child);
        so.IsDestroyed = true;
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllRoutines();
        bool created = c.Created;
        c.IsDestroyed = true;
        _pendingStart.Remove(c);
        if (created) Invoke(c, static x => x.OnDestroy());
    }

    /// <summary>Destroys every object of the scene (used by unloads and shutdown).</summary>
    public void DestroyAll(IReadOnlyList<SceneObject> roots)
    {
        var copy = new List<SceneObject>(roots);
        foreach (var r in copy) DestroyNow(r);
    }

    private static void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, c); }
    }

    /// <summary>A list that can be walked while entries are added or removed.</summary>
    private sealed class CallList
    {
        private readonly List<Component?> _items = new();
        private readonly int _kind;
        private int _holes;

        public CallList(int kind) => _kind = kind;

        private ref int SlotOf(Component c)
        {
            if (_kind == 0) return ref c.UpdateSlot;
            if (_kind == 1) return ref c.LateSlot;
            return ref c.FixedSlot;
        }
        private int _walking;

        public void Add(Component c, ref int slot)
        {
            if (slot >= 0) return;
            slot = _items.Count;
            _items.Add(c);
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            _items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Walk(Action<Component> call, bool requireStarted)
        {
            _walking++;
            int count = _items.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c is null || (requireStarted && !c.Started)) continue;
                try { call(c); }
                catch (Exception e) { Log.Exception(e, c); }
            }
            if (--_walking == 0 && _holes > 0) Compact();
        }

        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                var c = _items[r];
                if (c is null) continue;
                _items[w] = c;
                SlotOf(c) = w;
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
        }
    }
}
