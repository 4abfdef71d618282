using System.Numerics;
using System.Reflection;
using Quiver.Engine.Assets;
using Quiver.Engine.Audio;
using Quiver.Engine.Input;
using Quiver.Engine.Logging;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;
using Quiver.Engine.Platform;
using Quiver.Engine.Randomness;
using Quiver.Engine.Rendering;
using Quiver.Engine.Replays;
using Quiver.Engine.Routines;
using Quiver.Engine.Scenes;
using Quiver.Engine.Storage;
using Quiver.Engine.Timing;
using Quiver.Engine.UI;

namespace Quiver.Engine;

/// <summary>How an engine is set up.</summary>
public sealed record EngineOptions
{
    /// <summary>Where prefs.json and logs/quiver.log live; none keeps the preferences in memory and writes no log file.</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; }

    /// <summary>Whether log lines also go to standard output and standard error.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>Keeps the preferences in memory even with a data folder (a replay run must not touch the real ones).</summary>
    public bool PreferencesInMemory { get; init; }
}

/// <summary>
/// The frame loop and everything it owns: time, input, scenes, objects, routines, physics, the drawing and sound
/// models, the log and the preferences. One frame, in order:
/// 1 input snapshot; 2 user interface (button presses and clicks); 3 time; 4 first-frame steps; 5 fixed physics
/// steps with their contact reports; 6 per-frame steps; 7 due routines, delayed calls and delayed destructions;
/// 8 after-all-updates steps; 9 drawing (by the host); 10 requested destructions, then a requested scene load,
/// then saving the preferences if they changed.
/// Everything runs on the thread that calls <see cref="RunFrame"/>, which is also where <see cref="Current"/> points.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? _current;

    private static readonly Dictionary<Type, Steps> StepCache = new();

    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _firstFrameQueue = new();
    private readonly List<Component> _frameSteps = new();
    private readonly List<Component> _afterSteps = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly Stack<List<SceneObject>> _spareLists = new();
    private readonly List<(SceneObject Target, double Due)> _delayedDestroys = new();
    private readonly List<EngineSystem> _systems = new();
    private List<Component> _batchPending = new();
    private int _batchDepth;
    private long _nextCreationIndex;
    private bool _anyDied;
    private int _inFrame;

    public GameEngine(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        DataDirectory = options.DataDirectory;
        Log = new Log(DataDirectory is null ? null : Storage.DataDirectory.LogFile(DataDirectory), options.LogToConsole);
        Platform = new PlatformServices(Log);
        Prefs = new PreferenceStore(DataDirectory is null || options.PreferencesInMemory ? null : Storage.DataDirectory.PrefsFile(DataDirectory), Log, () => Platform.UtcNow);
        Random = new RandomSource(options.Seed);
        Time = new FrameClock();
        Input = new InputState();
        Screen = new Screen();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Assets = new AssetLibrary(this);
        Rendering = new RenderWorld(this);
        Ui = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        Replays = new ReplayDeck(this);
        _systems.Add(Ui);
        _systems.Add(Physics);
        _systems.Add(Audio);
        _systems.Add(Replays);
        MakeCurrent();
    }

    /// <summary>The engine running on this thread: the last one created or run here.</summary>
    public static GameEngine Current => _current ?? throw new InvalidOperationException("No engine runs on this thread.");

    public static GameEngine? CurrentOrNull => _current;

    public EngineOptions Options { get; }

    public string? DataDirectory { get; }

    public Log Log { get; }

    public PlatformServices Platform { get; }

    public PreferenceStore Prefs { get; private set; }

    public RandomSource Random { get; }

    public FrameClock Time { get; }

    public InputState Input { get; }

    public Screen Screen { get; }

    /// <summary>Whether the game has asked to end the run (a Quit button); the host ends it after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public AssetLibrary Assets { get; }

    public RenderWorld Rendering { get; }

    public UiSystem Ui { get; }

    public PhysicsWorld Physics { get; }

    public AudioSystem Audio { get; }

    public ReplayDeck Replays { get; }

    public void MakeCurrent() => _current = this;

    /// <summary>Puts another preference store in place (a replay's copy) and returns the one it replaces.</summary>
    internal PreferenceStore SwapPreferences(PreferenceStore store)
    {
        var previous = Prefs;
        previous.SaveIfDirty();
        Prefs = store;
        return previous;
    }

    // The frame ---------------------------------------------------------------------------------------------

    /// <summary>Runs one frame of the given unscaled length; <paramref name="draw"/> is the host's drawing, step 9.</summary>
    public void RunFrame(double unscaledSeconds, Action<GameEngine>? draw = null)
    {
        _inFrame++;
        try
        {
            RunWholeFrame(unscaledSeconds, draw);
        }
        finally
        {
            _inFrame--;
        }
    }

    /// <summary>Inside a frame or a scene build: what is logged now is the game's, not a host's between frames.</summary>
    internal bool InFrame => _inFrame > 0;

    private void RunWholeFrame(double unscaledSeconds, Action<GameEngine>? draw)
    {
        MakeCurrent();
        Time.StartFrame();
        unscaledSeconds = Replays.BeforeSnapshot(unscaledSeconds);
        Input.Snapshot();
        Replays.AfterSnapshot(unscaledSeconds);
        foreach (var system in _systems) GuardSystem(system, static s => s.AfterInput());
        Time.Advance(unscaledSeconds);
        RunFirstFrameSteps();
        while (Time.TryTakeFixedStep())
        {
            float step = Time.FixedStep;
            foreach (var system in _systems)
            {
                try { system.FixedStep(step); }
                catch (Exception ex) { Log.Error($"{system.GetType().Name} failed in a physics step: {ex}"); }
            }
        }
        RunFrameSteps();
        Routines.RunDueRoutines();
        Routines.RunDueCalls();
        RunDelayedDestructions();
        RunAfterUpdates();
        foreach (var system in _systems) GuardSystem(system, static s => s.BeforeDraw());
        draw?.Invoke(this);
        FinishFrame();
    }

    /// <summary>Saves what is unsaved and closes the log; the engine is not used afterwards.</summary>
    public void Dispose()
    {
        // The last save tries at once, whatever pause a failing disk has earned.
        if (Prefs.IsDirty) Prefs.Save();
        foreach (var system in _systems) (system as IDisposable)?.Dispose();
        Log.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }

    private void RunFirstFrameSteps()
    {
        int count = _firstFrameQueue.Count;
        bool anyStarted = false;
        for (int i = 0; i < count; i++)
        {
            var c = _firstFrameQueue[i];
            if (!c.IsRunning) continue;
            c.Started = true;
            anyStarted = true;
            ComponentsStarted++;
            if ((StepsOf(c) & Steps.FirstFrame) == 0) continue;
            try { c.RunFirstFrame(); }
            catch (Exception ex) { ReportException(ex, c, "first-frame step"); }
        }
        if (anyStarted || _anyDied) _firstFrameQueue.RemoveAll(static c => c.Started || !c.Object.Exists || c.Object.IsDestroyRequested);
    }

    private void RunFrameSteps()
    {
        int count = _frameSteps.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _frameSteps[i];
            if (!c.Started || !c.IsRunning) continue;
            try { c.RunFrame(); }
            catch (Exception ex) { ReportException(ex, c, "per-frame step"); }
        }
    }

    private void RunAfterUpdates()
    {
        int count = _afterSteps.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _afterSteps[i];
            if (!c.Started || !c.IsRunning) continue;
            try { c.RunAfterUpdates(); }
            catch (Exception ex) { ReportException(ex, c, "after-all-updates step"); }
        }
    }

    private void RunDelayedDestructions()
    {
        if (_delayedDestroys.Count == 0) return;
        double now = Time.GameTimeExact;
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroys[i];
            if (!target.Exists || target.IsDestroyRequested) { _delayedDestroys.RemoveAt(i); continue; }
            if (now + 1e-6 < due) continue;
            _delayedDestroys.RemoveAt(i);
            Destroy(target);
        }
    }

    private void FinishFrame()
    {
        ProcessDestructions();
        try { Scenes.FinishFrame(); }
        catch (Exception ex) { Log.Error($"Scene loading failed: {ex}"); }
        foreach (var system in _systems) GuardSystem(system, static s => s.EndOfFrame());
        Prefs.SaveIfDirty();
        if (_anyDied) Compact();
    }

    private void GuardSystem(EngineSystem system, Action<EngineSystem> call)
    {
        try { call(system); }
        catch (Exception ex) { Log.Error($"{system.GetType().Name} failed: {ex}"); }
    }

    internal void ReportException(Exception ex, Component? component, string where)
    {
        var owner = component is null ? "" : $" in {component.GetType().Name} on '{component.Object.Name}'";
        Log.Error($"Exception in {where}{owner}: {ex}");
    }

    // Objects -----------------------------------------------------------------------------------------------

    /// <summary>Creates a live object in the current scene (or under a parent). Components added to it outside a scene
    /// build or a copy get their creation hook at once.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = CreateDetachedObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPlacement: false);
        return obj;
    }

    /// <summary>Copies a template (or a live object): the whole tree is built, then its creation hooks run, before this returns.</summary>
    public SceneObject Copy(SceneObject template) => CopyCore(template, null, null, null, new Dictionary<Component, Component>());

    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation) =>
        CopyCore(template, position, rotation, null, new Dictionary<Component, Component>());

    /// <summary>Copies under a parent, keeping the template's own local placement.</summary>
    public SceneObject Copy(SceneObject template, Transform parent) =>
        CopyCore(template, null, null, parent, new Dictionary<Component, Component>());

    public T Copy<T>(T template, Transform parent) where T : Component
    {
        var map = new Dictionary<Component, Component>();
        CopyCore(template.Object, null, null, parent, map);
        return (T)map[template];
    }

    public T Copy<T>(T template, Vector3 position, Quaternion rotation) where T : Component
    {
        var map = new Dictionary<Component, Component>();
        CopyCore(template.Object, position, rotation, null, map);
        return (T)map[template];
    }

    /// <summary>Asks for an object's destruction; it takes effect at the end of the frame. Until then it gets no steps.</summary>
    public void Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsTemplate) throw new InvalidOperationException($"The template '{obj.Name}' cannot be destroyed; it lives outside the scenes.");
        if (!obj.Exists || obj.IsDestroyRequested) return;
        MarkDestroyRequested(obj);
        _destroyQueue.Add(obj);
    }

    /// <summary>Asks for an object's destruction after a delay of game time.</summary>
    public void Destroy(SceneObject obj, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsTemplate) throw new InvalidOperationException($"The template '{obj.Name}' cannot be destroyed; it lives outside the scenes.");
        if (!obj.Exists || obj.IsDestroyRequested) return;
        _delayedDestroys.Add((obj, Time.GameTimeExact + delaySeconds));
    }

    /// <summary>Destroys an object at once: its destruction hooks run before this returns.</summary>
    public void DestroyNow(SceneObject obj)
    {
        Destroy(obj);
        if (_destroyQueue.Remove(obj)) DestroyTree(obj, detach: true);
    }

    /// <summary>Keeps an object (its whole tree, from its root) when another scene is loaded.</summary>
    public void KeepAcrossScenes(SceneObject obj) => obj.Transform.Root.Object.IsPersistent = true;

    /// <summary>The first active object with the tag, in creation order.</summary>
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

    /// <summary>The first component of the class on an active loaded object, in creation order.</summary>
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

    /// <summary>Every live object, in creation order (templates are not among them).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Objects and components made so far (templates and their copies included): a frame that leaves it as it was created nothing.</summary>
    public long CreatedCount => _nextCreationIndex;

    /// <summary>Components that have had their first frame so far: the frame after a creation still sets the new objects up.</summary>
    public long ComponentsStarted { get; private set; }

    internal SceneObject CreateDetachedObject(string name)
    {
        var obj = new SceneObject(name, this) { CreationIndex = _nextCreationIndex++ };
        _objects.Add(obj);
        return obj;
    }

    internal void AttachChildQuietly(SceneObject child, SceneObject parent) => child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);

    internal void Register(Component component)
    {
        component.CreationIndex = _nextCreationIndex++;
        var steps = StepsOf(component);
        if ((steps & Steps.Frame) != 0) _frameSteps.Add(component);
        if ((steps & Steps.AfterUpdates) != 0) _afterSteps.Add(component);
        if (_batchDepth > 0) _batchPending.Add(component);
        else if (component.Object.ActiveInHierarchy && !component.Object.IsDestroyRequested) RunCreation(component);
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Created)
            {
                if (_batchDepth == 0 || !_batchPending.Contains(c)) RunCreation(c);
            }
            else if (c.Enabled) RunEnableHook(c, true);
            if (!obj.ActiveInHierarchy) return;
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        // By index: a foreach over the read-only list would box its enumerator each time an object is switched off.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.RoutineEpoch++;
            if (c.Created && c.Enabled) RunEnableHook(c, false);
        }
    }

    /// <summary>Hands a contact report to every running component of an object, each call guarded.</summary>
    internal void DeliverContact(SceneObject target, Contact contact)
    {
        if (!target.Exists || target.IsDestroyRequested || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsRunning) continue;
            try { c.RunContact(contact); }
            catch (Exception ex) { ReportException(ex, c, "contact report"); }
        }
    }

    internal void RunEnableHook(Component c, bool enabled)
    {
        // The two hooks alternate: no disabled hook for a component whose enabled hook never ran (one that
        // removed or switched off its object in its creation hook), and never two in a row.
        if (c.EnabledHookRan == enabled) return;
        c.EnabledHookRan = enabled;
        try
        {
            if (enabled) c.RunEnabled();
            else c.RunDisabled();
        }
        catch (Exception ex)
        {
            ReportException(ex, c, enabled ? "enabled hook" : "disabled hook");
        }
    }

    /// <summary>Scene builds and copies open a batch: their creation hooks wait until the whole tree exists.</summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (--_batchDepth > 0) return;
        var pending = _batchPending;
        _batchPending = new List<Component>();
        foreach (var c in pending)
        {
            var obj = c.Object;
            if (!c.Created && obj.Exists && !obj.IsDestroyRequested && obj.ActiveInHierarchy) RunCreation(c);
        }
    }

    internal void SwitchScene(SceneDefinition scene, Action? prepare)
    {
        foreach (var obj in _objects.ToArray())
            if (obj.Exists && obj.Transform.Parent is null && !obj.IsPersistent) Destroy(obj);
        ProcessDestructions();
        prepare?.Invoke();
        Scenes.SetActive(scene.Name);
        Replays.OnSceneStarting(scene.Name);
        Time.MarkSceneLoaded();
        BeginBatch();
        _inFrame++;
        try
        {
            scene.Build(this);
        }
        catch (Exception ex)
        {
            Log.Error($"Building the scene \"{scene.Name}\" failed: {ex}");
        }
        finally
        {
            EndBatch();
            _inFrame--;
        }
    }

    private SceneObject CopyCore(SceneObject source, Vector3? position, Quaternion? rotation, Transform? parent, Dictionary<Component, Component> map)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!source.Exists) throw new InvalidOperationException($"'{source.Name}' has been destroyed and cannot be copied.");
        BeginBatch();
        try
        {
            var root = ObjectCopier.CopyTree(this, source, map);
            if (parent is not null) root.Transform.SetParent(parent, keepWorldPlacement: false);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            root.RefreshHierarchyActivity();
            return root;
        }
        finally
        {
            EndBatch();
        }
    }

    private void RunCreation(Component c)
    {
        c.Created = true;
        try { c.RunCreated(); }
        catch (Exception ex) { ReportException(ex, c, "creation hook"); }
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

    private void ProcessDestructions()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = RentList();
            batch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in batch) DestroyTree(obj, detach: true);
            ReturnList(batch);
        }
    }

    // Lists lent out for one walk over objects that hooks may change under it, so destroying allocates nothing; a
    // walk started from inside a hook borrows a list of its own.
    private List<SceneObject> RentList() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<SceneObject>();

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _spareLists.Push(list);
    }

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
            catch (Exception ex) { ReportException(ex, c, "destruction hook"); }
        }
        var children = RentList();
        var transforms = obj.Transform.Children;
        for (int i = 0; i < transforms.Count; i++) children.Add(transforms[i].Object);
        foreach (var child in children) DestroyTree(child, detach: false);
        ReturnList(children);
        obj.MarkDestroyed();
        if (detach)
        {
            obj.Transform.Parent?.DetachChildForDestruction(obj.Transform);
            obj.Transform.ClearParentForDestruction();
        }
        _anyDied = true;
    }

    private void Compact()
    {
        _anyDied = false;
        _objects.RemoveAll(static o => !o.Exists);
        _frameSteps.RemoveAll(static c => !c.Object.Exists);
        _afterSteps.RemoveAll(static c => !c.Object.Exists);
        _firstFrameQueue.RemoveAll(static c => !c.Object.Exists);
    }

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

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.DeclaringType != typeof(Component);

    [Flags]
    private enum Steps { None = 0, FirstFrame = 1, Frame = 2, AfterUpdates = 4 }
}
