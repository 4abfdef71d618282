/*
 * Carries objects and components through their life by way of shared lists. Register files a
 * component under the steps its type overrides; RunCreation runs its first hooks and queues it for
 * RunFirstFrameSteps, which sets Started, and the later steps skip it until then. Inside a batch,
 * creation waits for the outermost EndBatch. Removal has three stages: Destroy marks a subtree and
 * queues its root, ProcessDestructions runs the hooks through DestroyTree, and CompactIfAnyDied
 * takes the dead out of the lists. Hooks may call back in, so the walks that run them go by index
 * or over a separate list.
 */
using System.Numerics;
using System.Reflection;
using Quiver.Engine.Physics;

namespace Quiver.Engine.Objects;

/// <summary>
/// Every live object and component of an engine: creation and registration, activation hooks, the batches of scene
/// builds and copies, the per-step lists the frame walks, the destroy queues and the compaction after deaths.
/// The loop (<see cref="GameEngine"/>) calls into it at fixed points of the frame; it keeps no clock of its own.
/// </summary>
internal sealed class ObjectRegistry
{
    private static readonly Dictionary<Type, Steps> StepCache = new();

    private readonly GameEngine _engine;
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _firstFrameQueue = new();
    private readonly List<Component> _frameSteps = new();
    private readonly List<Component> _afterSteps = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly Stack<List<SceneObject>> _spareLists = new();
    private readonly List<(SceneObject Target, double Due)> _delayedDestroys = new();
    private List<Component> _batchPending = new();
    private int _batchDepth;
    private long _nextCreationIndex;
    private bool _anyDied;

    public ObjectRegistry(GameEngine engine) => _engine = engine;

    /// <summary>Every live object, in creation order (templates are not among them).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>
    /// Objects and components draw on one counter, which destruction does not lower: an object with
    /// two components adds 3.
    /// </summary>
    public long CreatedCount => _nextCreationIndex;

    public long ComponentsStarted { get; private set; }

    // Steps of the frame -------------------------------------------------------------------------------------

    public void RunFirstFrameSteps()
    {
        // The count is fixed first, so components that these hooks create wait for the next call.
        int count = _firstFrameQueue.Count;
        bool anyStarted = false;
        for (int i = 0; i < count; i++)
        {
            var c = _firstFrameQueue[i];
            // A component that is switched off stays queued and is tried again at the next call.
            if (!c.IsRunning) continue;
            // Set before the hook, and also for types without one, because the later steps test
            // it; a throwing hook does not hold its component back.
            c.Started = true;
            anyStarted = true;
            ComponentsStarted++;
            if ((StepsOf(c) & Steps.FirstFrame) == 0) continue;
            try { c.RunFirstFrame(); }
            catch (Exception ex) { _engine.ReportException(ex, c, "first-frame step"); }
        }
        if (anyStarted || _anyDied) _firstFrameQueue.RemoveAll(static c => c.Started || !c.Object.Exists || c.Object.IsDestroyRequested);
    }

    public void RunFrameSteps()
    {
        int count = _frameSteps.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _frameSteps[i];
            if (!c.Started || !c.IsRunning) continue;
            try { c.RunFrame(); }
            catch (Exception ex) { _engine.ReportException(ex, c, "per-frame step"); }
        }
    }

    public void RunAfterUpdates()
    {
        int count = _afterSteps.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _afterSteps[i];
            // A component created during RunFrameSteps is already within the count here; the
            // Started test keeps it out until its first-frame turn.
            if (!c.Started || !c.IsRunning) continue;
            try { c.RunAfterUpdates(); }
            catch (Exception ex) { _engine.ReportException(ex, c, "after-all-updates step"); }
        }
    }

    public void RunDelayedDestructions(double now)
    {
        if (_delayedDestroys.Count == 0) return;
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroys[i];
            if (!target.Exists || target.IsDestroyRequested) { _delayedDestroys.RemoveAt(i); continue; }
            // The margin lets a clock that is a rounding error short count as on time: with due
            // 2.0, a now of 1.9999995 is enough, 1.99999 is not.
            if (now + 1e-6 < due) continue;
            _delayedDestroys.RemoveAt(i);
            Destroy(target);
        }
    }

    /// <summary>Drops the dead from the lists the frame walks, once a frame in which something died is over.</summary>
    public void CompactIfAnyDied()
    {
        if (!_anyDied) return;
        _anyDied = false;
        // Must not run during a step walk: those hold a count taken earlier and would index past
        // the shortened end. RemoveAll keeps the order of the survivors.
        _objects.RemoveAll(static o => !o.Exists);
        _frameSteps.RemoveAll(static c => !c.Object.Exists);
        _afterSteps.RemoveAll(static c => !c.Object.Exists);
        _firstFrameQueue.RemoveAll(static c => !c.Object.Exists);
    }

    // Creation, copies and destruction ------------------------------------------------------------------------

    public SceneObject CreateObject(string name, Transform? parent)
    {
        var obj = CreateDetachedObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPlacement: false);
        return obj;
    }

    public SceneObject CreateDetachedObject(string name)
    {
        var obj = new SceneObject(name, _engine) { CreationIndex = _nextCreationIndex++ };
        _objects.Add(obj);
        return obj;
    }

    public static void AttachChildQuietly(SceneObject child, SceneObject parent) => child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);

    public SceneObject Copy(SceneObject source, Vector3? position, Quaternion? rotation, Transform? parent, Dictionary<Component, Component> map)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!source.Exists) throw new InvalidOperationException($"'{source.Name}' has been destroyed and cannot be copied.");
        // Hooks wait until the copy is parented, placed and its activity worked out. The finally
        // closes the batch even when copying throws; a depth left raised would leave later
        // components waiting in the pending list.
        BeginBatch();
        try
        {
            var root = ObjectCopier.CopyTree(_engine, source, map);
            if (parent is not null) root.Transform.SetParent(parent, keepWorldPlacement: false);
            // Set after the parent, since world placement depends on it; the other way round,
            // parenting would move the copy.
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            // EndBatch reads ActiveInHierarchy to choose whose creation runs, so it has to be
            // current by then.
            root.RefreshHierarchyActivity();
            return root;
        }
        finally
        {
            EndBatch();
        }
    }

    public void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsTemplate) throw new InvalidOperationException($"The template '{obj.Name}' cannot be destroyed; it lives outside the scenes.");
        if (!obj.Exists || obj.IsDestroyRequested) return;
        // The whole subtree is marked at once and so stops receiving steps, but only its root is
        // queued; hooks and removal wait for ProcessDestructions.
        MarkDestroyRequested(obj);
        _destroyQueue.Add(obj);
    }

    /// <summary>
    /// The object is not marked and runs on until due. Requests may pile up: of due times 5 and 3,
    /// the one at 3 destroys and the other is dropped.
    /// </summary>
    public void Destroy(SceneObject obj, double due)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsTemplate) throw new InvalidOperationException($"The template '{obj.Name}' cannot be destroyed; it lives outside the scenes.");
        if (!obj.Exists || obj.IsDestroyRequested) return;
        _delayedDestroys.Add((obj, due));
    }

    public void DestroyNow(SceneObject obj)
    {
        Destroy(obj);
        // Remove returns false when the object was marked through an ancestor or is in the batch
        // being processed; it then goes in that turn.
        if (_destroyQueue.Remove(obj)) DestroyTree(obj, detach: true);
    }

    /// <summary>Destroys every root that is not kept across scenes, hooks run, before another scene is built.</summary>
    public void DestroySceneObjects()
    {
        foreach (var obj in _objects.ToArray())
            if (obj.Exists && obj.Transform.Parent is null && !obj.IsPersistent) Destroy(obj);
        ProcessDestructions();
    }

    public void ProcessDestructions()
    {
        // Loops because hooks may request more destructions; those land in the cleared queue and
        // are handled in this same call.
        while (_destroyQueue.Count > 0)
        {
            var batch = RentList();
            batch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in batch) DestroyTree(obj, detach: true);
            ReturnList(batch);
        }
    }

    // Look-ups ----------------------------------------------------------------------------------------------

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in _objects)
            if (obj.Exists && obj.ActiveInHierarchy && obj.Tag == tag) return obj;
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (var obj in _objects)
            if (obj.Exists && obj.ActiveInHierarchy && obj.Tag == tag) into.Add(obj);
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var obj in _objects)
        {
            if (!obj.Exists || !obj.ActiveInHierarchy) continue;
            var c = obj.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (var obj in _objects)
            if (obj.Exists && obj.ActiveInHierarchy) obj.GetComponents(into);
    }

    // Components and their hooks ----------------------------------------------------------------------------

    public void Register(Component component)
    {
        component.CreationIndex = _nextCreationIndex++;
        var steps = StepsOf(component);
        if ((steps & Steps.Frame) != 0) _frameSteps.Add(component);
        if ((steps & Steps.AfterUpdates) != 0) _afterSteps.Add(component);
        // Outside a batch the hooks run at once if the object is active; on an inactive object
        // creation waits for OnObjectActivated.
        if (_batchDepth > 0) _batchPending.Add(component);
        else if (component.Object.ActiveInHierarchy && !component.Object.IsDestroyRequested) RunCreation(component);
    }

    public void OnObjectActivated(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Created)
            {
                // A component still pending is left to EndBatch, which runs it when the whole tree
                // exists.
                if (_batchDepth == 0 || !_batchPending.Contains(c)) RunCreation(c);
            }
            else if (c.Enabled) RunEnableHook(c, true);
            // A hook may have switched the object off; the remaining components must then not be
            // enabled.
            if (!obj.ActiveInHierarchy) return;
        }
    }

    public void OnObjectDeactivated(SceneObject obj)
    {
        // By index: a foreach over the read-only list would box its enumerator each time an object is switched off.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Ends the component's routines, as StopAllRoutines does, even if it is disabled or
            // not yet created.
            c.RoutineEpoch++;
            if (c.Created && c.Enabled) RunEnableHook(c, false);
        }
    }

    /// <summary>Hands a contact report to every running component of an object, each call guarded.</summary>
    public void DeliverContact(SceneObject target, Contact contact)
    {
        if (!target.Exists || target.IsDestroyRequested || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsRunning) continue;
            try { c.RunContact(contact); }
            catch (Exception ex) { _engine.ReportException(ex, c, "contact report"); }
        }
    }

    public void RunEnableHook(Component c, bool enabled)
    {
        // The two hooks alternate: no disabled hook for a component whose enabled hook never ran (one that
        // removed or switched off its object in its creation hook), and never two in a row.
        if (c.EnabledHookRan == enabled) return;
        // Set before the hook so that a nested switch is seen: if OnEnabled sets Enabled to false,
        // the inner call finds true here and runs OnDisabled. Set afterwards, the inner call would
        // return early.
        c.EnabledHookRan = enabled;
        try
        {
            if (enabled) c.RunEnabled();
            else c.RunDisabled();
        }
        catch (Exception ex)
        {
            _engine.ReportException(ex, c, enabled ? "enabled hook" : "disabled hook");
        }
    }

    /// <summary>Scene builds and copies open a batch: their creation hooks wait until the whole tree exists.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        // Batches nest: a copy made during a scene build takes the depth from 2 to 1 and runs
        // nothing.
        if (--_batchDepth > 0) return;
        var pending = _batchPending;
        // A hook may open a batch of its own; with a new list its components do not change the one
        // being walked.
        _batchPending = new List<Component>();
        foreach (var c in pending)
        {
            var obj = c.Object;
            // Tested at each component's turn, because earlier hooks may have destroyed or
            // switched off its object. One skipped as inactive is created later by
            // OnObjectActivated.
            if (!c.Created && obj.Exists && !obj.IsDestroyRequested && obj.ActiveInHierarchy) RunCreation(c);
        }
    }

    private void RunCreation(Component c)
    {
        // Set first so that a hook which switches its object off and on again does not start
        // creation a second time.
        c.Created = true;
        try { c.RunCreated(); }
        catch (Exception ex) { _engine.ReportException(ex, c, "creation hook"); }
        var obj = c.Object;
        if (c.Enabled && obj.ActiveInHierarchy && !obj.IsDestroyRequested) RunEnableHook(c, true);
        if (!c.InFirstFrameQueue)
        {
            c.InFirstFrameQueue = true;
            _firstFrameQueue.Add(c);
        }
    }

    private static void MarkDestroyRequested(SceneObject obj)
    {
        obj.IsDestroyRequested = true;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyRequested(children[i].Object);
    }

    // Lists lent out for one walk over objects that hooks may change under it, so destroying allocates nothing; a
    // walk started from inside a hook borrows a list of its own.
    private List<SceneObject> RentList() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<SceneObject>();

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

    /// <summary>
    /// Runs an object's own hooks before those of its children, but marks the children destroyed
    /// first. A call on a destroyed object does nothing, so a child that a hook already destroyed
    /// is passed over.
    /// </summary>
    private void DestroyTree(SceneObject obj, bool detach)
    {
        if (!obj.Exists) return;
        obj.IsDestroyRequested = true;
        bool wasActive = obj.ActiveInHierarchy;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Created) continue;
            if (wasActive && c.Enabled) RunEnableHook(c, false);
            try { c.RunDestroyed(); }
            catch (Exception ex) { _engine.ReportException(ex, c, "destruction hook"); }
        }
        var children = RentList();
        var transforms = obj.Transform.Children;
        // Gathered after the object's own hooks, so that children they added are included, and
        // copied because the children's hooks may alter the original list.
        for (int i = 0; i < transforms.Count; i++) children.Add(transforms[i].Object);
        foreach (var child in children) DestroyTree(child, detach: false);
        ReturnList(children);
        obj.MarkDestroyed();
        // Only the top of the tree is unlinked; below it the parent dies too, so those links stay.
        if (detach)
        {
            obj.Transform.Parent?.DetachChildForDestruction(obj.Transform);
            obj.Transform.ClearParentForDestruction();
        }
        _anyDied = true;
    }

    /// <summary>
    /// Worked out once per type: one that overrides OnFrame and OnAfterUpdates gives 2 | 4 = 6, and
    /// Register adds it to both lists.
    /// </summary>
    private static Steps StepsOf(Component c)
    {
        var type = c.GetType();
        lock (StepCache)
        {
            if (StepCache.TryGetValue(type, out var known)) return known;
            var steps = Steps.None;
            if (Overrides(type, "OnFirstFrame")) steps |= Steps.FirstFrame;
            if (Overrides(type, "OnFrame")) steps |= Steps.Frame;
            if (Overrides(type, "OnAfterUpdates")) steps |= Steps.AfterUpdates;
            StepCache[type] = steps;
            return steps;
        }
    }

    /// <summary>
    /// An override in any class between the type and Component counts. The name must match a
    /// Component method exactly: GetMethod returns null for an unknown one, and reading
    /// DeclaringType then throws.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.DeclaringType != typeof(Component);

    [Flags]
    private enum Steps { None = 0, FirstFrame = 1, Frame = 2, AfterUpdates = 4 }
}
