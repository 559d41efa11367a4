namespace Morrowick.Engine;

/// <summary>Component bookkeeping of one host: creation, enabling, per-frame lists and destruction.</summary>
internal sealed class World
{
    private readonly EngineHost _host;
    private readonly CallList _update = new(static c => ref c.UpdateSlot);
    private readonly CallList _late = new(static c => ref c.LateSlot);
    private readonly CallList _fixed = new(static c => ref c.FixedSlot);
    private readonly List<Component> _pendingStart = new();
    // Created components not started yet: the first-frame list keeps room for them all, as the lists of the
    // frame phases do for every created component that has the phase, so enabling one in play adds nothing.
    private int _unstarted;
    private readonly List<Component> _pendingCreate = new();
    private readonly List<EngineObject> _destroyQueue = new(64);
    private readonly List<(EngineObject obj, float due)> _delayedDestroy = new(64);
    // Lists for walks that creation, enable and destruction points may re-enter (a build inside a build).
    private readonly Stack<List<Component>> _componentLists = new();
    private readonly List<EngineObject> _destroyScratch = new(64);
    private int _buildDepth;

    public World(EngineHost host)
    {
        _host = host;
        for (int i = 0; i < 4; i++) _componentLists.Push(new List<Component>(64));
    }

    public bool IsBuilding => _buildDepth > 0;

    // ---- building: creation points wait until the outermost build ends ----

    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        // With two nested builds the inner call takes the depth from 2 to 1 and returns; the outer
        // one reaches 0 and flushes. The depth is 0 during the flush, so components attached by a
        // creation point are created at once.
        if (--_buildDepth > 0) return;
        // A creation point that builds a template flushes that build before the call returns, so the
        // batch being flushed here is taken out of the shared list first.
        while (_pendingCreate.Count > 0)
        {
            var batch = RentComponentList();
            batch.AddRange(_pendingCreate);
            for (int i = 0; i < _pendingCreate.Count; i++) _pendingCreate[i].PendingCreate = false;
            _pendingCreate.Clear();
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                // Components on inactive objects drop out here; OnHierarchyActiveChanged creates
                // them once their object becomes active.
                if (!EngineObject.IsAlive(c) || c.Created || !c.SceneObject.ActiveInHierarchy) continue;
                RunCreate(c);
            }
            // A second pass, so the batch's creation points have all run before its first enable
            // point. EnabledCalled skips components that a creation point already caused to be
            // enabled.
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (EngineObject.IsAlive(c) && c.Created && c.IsActiveAndEnabled && !c.EnabledCalled) RunEnable(c);
            }
            ReturnComponentList(batch);
        }
    }

    /// <param name="immediate">Create at once even while a build is running (singletons found on first access).</param>
    public void Attach(SceneObject obj, Component c, bool immediate = false)
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{obj.Name}'.");
        c.AttachTo(obj);
        obj.ComponentList.Add(c);
        c.CreatedFrame = _host.FrameCount;
        if (IsBuilding && !immediate) { AddPendingCreate(c); return; }
        // On an inactive object the component is only attached; activation creates it later.
        if (!obj.ActiveInHierarchy) return;
        RunCreate(c);
        if (EngineObject.IsAlive(c) && c.IsActiveAndEnabled) RunEnable(c);
    }

    private void AddPendingCreate(Component c)
    {
        if (c.PendingCreate) return;
        c.PendingCreate = true;
        _pendingCreate.Add(c);
    }

    private void RunCreate(Component c)
    {
        c.Created = true;
        c.CreatedFrame = _host.FrameCount;
        Reserve(c, 1);
        if (!c.BeforeCreate()) return;
        Invoke(c, static x => x.OnCreate());
    }

    private void Reserve(Component c, int n)
    {
        if (c.Traits.Update) _update.Reserve(n);
        if (c.Traits.LateUpdate) _late.Reserve(n);
        if (c.Traits.FixedStep) _fixed.Reserve(n);
        if (c.Started) return;
        _unstarted += n;
        if (n > 0) _pendingStart.EnsureCapacity(_unstarted);
    }

    private void RunEnable(Component c)
    {
        // The flag and list entries are in place before OnEnable, so a component that disables
        // itself there is taken out properly by RunDisable.
        c.EnabledCalled = true;
        if (c.Traits.Update) _update.Add(c);
        if (c.Traits.LateUpdate) _late.Add(c);
        if (c.Traits.FixedStep) _fixed.Add(c);
        // Queued once: disabling and enabling again before the first frame adds no second entry.
        if (!c.Started && !c.PendingStart)
        {
            c.PendingStart = true;
            _pendingStart.Add(c);
        }
        Invoke(c, static x => x.OnEnable());
    }

    private void RunDisable(Component c)
    {
        // The first-frame entry is left alone; RunStartsAndUpdates keeps it until the component is
        // active again.
        c.EnabledCalled = false;
        _update.Remove(c);
        _late.Remove(c);
        _fixed.Remove(c);
        Invoke(c, static x => x.OnDisable());
    }

    public void OnComponentEnabledChanged(Component c)
    {
        // An uncreated component needs nothing here, because creation is followed by its own check
        // for enabling.
        if (!c.Created || IsBuilding && c.PendingCreate) return;
        bool shouldRun = c.IsActiveAndEnabled;
        if (shouldRun && !c.EnabledCalled) RunEnable(c);
        else if (!shouldRun && c.EnabledCalled) RunDisable(c);
    }

    public void OnHierarchyActiveChanged(SceneObject root, bool active)
    {
        // A list of its own: creation and enable points may change the hierarchy or come back here.
        var list = RentComponentList();
        root.GetComponentsInChildren(list, includeInactive: true);
        try
        {
            if (active && IsBuilding)
            {
                foreach (var c in list) if (!c.Created) AddPendingCreate(c);
            }
            else if (active)
            {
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
                    // Routines stop on deactivation even for components that were not enabled.
                    c.StopAllRoutines();
                    // Checked again for each component, since an earlier OnDisable may have
                    // reactivated the hierarchy.
                    if (c.EnabledCalled && !c.IsActiveAndEnabled) RunDisable(c);
                }
            }
        }
        finally { ReturnComponentList(list); }
    }

    // Walks nest a few deep (an enable that activates another object); lists with room are made with the world.
    private List<Component> RentComponentList() => _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>(64);

    private void ReturnComponentList(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    // ---- per-frame calls ----

    public void RunFixedStep() => _fixed.Walk(static c => c.OnFixedStep(), requireStarted: true, _host.Profiler);

    public void RunStartsAndUpdates()
    {
        int frame = _host.FrameCount;
        // Compacts in place as it goes; first-frame points may add to the list (those wait a frame).
        int w = 0;
        for (int r = 0; r < _pendingStart.Count; r++)
        {
            var c = _pendingStart[r];
            bool keep;
            if (!EngineObject.IsAlive(c) || c.Started) keep = false;
            // A component created during this frame gets its first frame in the next one.
            else if (c.CreatedFrame >= frame && c.CreatedFrame != 0) keep = true;
            else if (!c.IsActiveAndEnabled) keep = true;
            else
            {
                c.Started = true;
                _unstarted--;
                keep = false;
                Invoke(c, static x => x.OnStart());
            }
            if (keep) _pendingStart[w++] = c;
            else c.PendingStart = false;
        }
        _pendingStart.RemoveRange(w, _pendingStart.Count - w);
        _update.Walk(static c => c.OnUpdate(), requireStarted: true, _host.Profiler);
    }

    public void RunLateUpdates() => _late.Walk(static c => c.OnLateUpdate(), requireStarted: true, _host.Profiler);

    // ---- destruction ----

    public void ScheduleDestroy(EngineObject obj, float delay)
    {
        // At game time 10 a delay of 2.5 falls due at 12.5; zero or a negative delay joins the
        // next end-of-frame pass.
        if (delay > 0f) _delayedDestroy.Add((obj, Time.GameTime + delay));
        else QueueDestroy(obj);
    }

    public void ProcessEndOfFrameDestroys()
    {
        float now = Time.GameTime;
        for (int i = 0; i < _delayedDestroy.Count; i++)
        {
            if (_delayedDestroy[i].due > now) continue;
            QueueDestroy(_delayedDestroy[i].obj);
            // The index steps back because the next entry slides into the removed place.
            _delayedDestroy.RemoveAt(i--);
        }
        if (_destroyQueue.Count == 0) return;
        _destroyScratch.Clear();
        _destroyScratch.AddRange(_destroyQueue);
        // Flags are cleared and the queue emptied before anything is destroyed, so objects queued
        // by OnDestroy go into the next pass.
        foreach (var o in _destroyQueue) o.DestroyQueued = false;
        _destroyQueue.Clear();
        foreach (var o in _destroyScratch) DestroyNow(o);
        _destroyScratch.Clear();
    }

    private void QueueDestroy(EngineObject obj)
    {
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneObject so:
                var comps = RentComponentList();
                try
                {
                    CollectChildrenFirst(so, comps);
                    // The whole subtree is disabled before its first OnDestroy, and the objects
                    // are marked destroyed only after the last one.
                    foreach (var c in comps) if (c.EnabledCalled && !c.IsDestroyed) RunDisable(c);
                    foreach (var c in comps) FinishComponent(c);
                }
                finally { ReturnComponentList(comps); }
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
        // For a root with children A and B the order is A's components, B's, then the root's own.
        for (int i = 0; i < so.ChildCount; i++) CollectChildrenFirst(so.GetChild(i), into);
        into.AddRange(so.ComponentList);
    }

    private static void MarkDestroyed(SceneObject so)
    {
        for (int i = 0; i < so.ChildCount; i++) MarkDestroyed(so.GetChild(i));
        so.IsDestroyed = true;
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllRoutines();
        c.DropMadeRoutines();
        bool created = c.Created;
        if (created) Reserve(c, -1);
        c.IsDestroyed = true;
        // Dropped from the first-frame list by its next walk.
        if (created) Invoke(c, static x => x.OnDestroy());
    }

    /// <summary>Destroys every object of the scene (used by unloads and shutdown).</summary>
    public void DestroyAll(IReadOnlyList<SceneObject> roots)
    {
        // The argument can be a scene's live root list, which may shrink as roots are destroyed.
        var copy = new List<SceneObject>(roots);
        foreach (var r in copy) DestroyNow(r);
    }

    private static void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { EngineHost.Caught(e, c); }
    }

    /// <summary>
    /// Returns a reference so that a list can both read and update the index stored on the
    /// component.
    /// </summary>
    private delegate ref int SlotOf(Component c);

    /// <summary>
    /// The components one frame phase calls, walkable while entries are added or removed. Each component
    /// keeps its index in this list in the field <see cref="SlotOf"/> names (-1 when not in it).
    /// </summary>
    private sealed class CallList
    {
        private readonly List<Component?> _items = new();
        private readonly SlotOf _slotOf;
        private int _holes;
        /// <summary>
        /// Counts nested walks; compaction waits until the outermost one ends.
        /// </summary>
        private int _walking;

        public CallList(SlotOf slotOf) => _slotOf = slotOf;

        // Components that may join: the list keeps room for them.
        private int _room;

        public void Reserve(int n)
        {
            _room += n;
            if (n > 0) _items.EnsureCapacity(_room);
        }

        public void Add(Component c)
        {
            ref int slot = ref _slotOf(c);
            if (slot >= 0) return;
            slot = _items.Count;
            _items.Add(c);
        }

        public void Remove(Component c)
        {
            ref int slot = ref _slotOf(c);
            if (slot < 0) return;
            // Leaves a hole instead of shifting entries, which would make a running walk skip one
            // and put the other slots out of step.
            _items[slot] = null;
            slot = -1;
            _holes++;
        }

        /// <param name="profiler">When given, each call's time goes to its component type's section.</param>
        public void Walk(Action<Component> call, bool requireStarted, FrameProfiler? profiler)
        {
            _walking++;
            int count = _items.Count;
            long t = profiler is null ? 0 : FrameProfiler.Now();
            for (int i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c is null || (requireStarted && !c.Started)) continue;
                profiler?.BeginCall(c, t);
                try { call(c); }
                catch (Exception e) { EngineHost.Caught(e, c); }
                if (profiler is not null) t = profiler.EndCall();
            }
            if (--_walking == 0 && _holes > 0) Compact();
        }

        private void Compact()
        {
            // Closes the holes in order: from A, null, C the result is A, C, and C's slot changes
            // from 2 to 1.
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                var c = _items[r];
                if (c is null) continue;
                _items[w] = c;
                _slotOf(c) = w;
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
        }
    }
}
