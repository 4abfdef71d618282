using System.Numerics;
using System.Reflection;
using Quiver.Engine.Routines;

namespace Quiver.Engine.Objects;

/// <summary>
/// A behaviour attached to a scene object. The engine calls it at fixed moments of the object's life:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, the first time the object is active after being built (a scene or a
/// copy is built whole first, then the hooks run in creation order), followed by <see cref="OnEnabled"/>.</item>
/// <item><see cref="OnFirstFrame"/> in the next frame, before the physics steps.</item>
/// <item><see cref="OnContact"/> after a physics step in which its object began to touch another body.</item>
/// <item><see cref="OnFrame"/> every frame, then due routines and delayed calls, then <see cref="OnAfterUpdates"/>.</item>
/// <item><see cref="OnDisabled"/> when it or its object is switched off, <see cref="OnDestroyed"/> at the end of
/// the frame in which its object's destruction was requested.</item>
/// </list>
/// Only active, enabled components of objects not marked for destruction get steps; an exception escaping a
/// step is logged with its stack and ends only that step.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;
    private bool _enabled = true;
    private Dictionary<string, Action>? _operations;

    internal long CreationIndex;
    internal bool Created;
    internal bool Started;
    internal bool InFirstFrameQueue;
    internal bool EnabledHookRan;
    internal int RoutineEpoch;

    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => Object.Transform;

    public string Tag => Object.Tag;

    /// <summary>The engine that runs this component (the running engine for components of templates).</summary>
    public GameEngine Engine => _object?.Engine ?? GameEngine.Current;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object is { IsTemplate: false, ActiveInHierarchy: true } && Created)
                Engine.Registry.RunEnableHook(this, value);
        }
    }

    /// <summary>Active, enabled, created and not being destroyed: it receives steps.</summary>
    public bool IsRunning => Created && _enabled && _object is { ActiveInHierarchy: true, IsDestroyRequested: false };

    protected virtual void OnCreated() { }

    protected virtual void OnEnabled() { }

    protected virtual void OnDisabled() { }

    protected virtual void OnFirstFrame() { }

    protected virtual void OnFrame() { }

    protected virtual void OnAfterUpdates() { }

    protected virtual void OnContact(Physics.Contact contact) { }

    protected virtual void OnDestroyed() { }

    /// <summary>Called on a fresh copy so that state the component owns (a material, a buffer) is not shared with its source.</summary>
    protected virtual void OnCopied() { }


    // The engine calls the hooks through these, so subclasses in any assembly override them the same way.
    internal void RunCreated() => OnCreated();
    internal void RunEnabled() => OnEnabled();
    internal void RunDisabled() => OnDisabled();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunFrame() => OnFrame();
    internal void RunAfterUpdates() => OnAfterUpdates();
    internal void RunContact(Physics.Contact contact) => OnContact(contact);
    internal void RunDestroyed() => OnDestroyed();
    internal void RunCopied() => OnCopied();

    // Routines -------------------------------------------------------------------------------------------

    /// <summary>Starts a routine owned by this component: its first step runs now, up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Engine.Routines.Stop(handle);

    public void StopAllRoutines() => RoutineEpoch++;

    // Delayed calls by operation name -----------------------------------------------------------------------

    /// <summary>Calls the parameterless operation of this component with the given name after a delay of game time.</summary>
    public void Schedule(string operation, float delaySeconds)
    {
        var action = ResolveOperation(operation);
        if (action is null) return;
        Engine.Routines.Schedule(this, operation, action, delaySeconds);
    }

    public void CancelScheduled(string operation) => Engine.Routines.Cancel(this, operation);

    public void CancelAllScheduled() => Engine.Routines.Cancel(this, null);

    public bool IsScheduled(string operation) => Engine.Routines.IsScheduled(this, operation);

    // Objects ---------------------------------------------------------------------------------------------

    public SceneObject Copy(SceneObject template) => Engine.Copy(template);

    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation) => Engine.Copy(template, position, rotation);

    public SceneObject Copy(SceneObject template, Transform parent) => Engine.Copy(template, parent);

    public T Copy<T>(T template, Transform parent) where T : Component => Engine.Copy(template, parent);

    public T Copy<T>(T template, Vector3 position, Quaternion rotation) where T : Component => Engine.Copy(template, position, rotation);

    public void Destroy(SceneObject obj) => Engine.Destroy(obj);

    public void Destroy(SceneObject obj, float delaySeconds) => Engine.Destroy(obj, delaySeconds);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();

    public override string ToString() => $"{GetType().Name} on '{_object?.Name}'";

    internal void Bind(SceneObject owner)
    {
        if (_object is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_object.Name}'.");
        _object = owner;
    }

    /// <summary>A field-by-field copy of this component, detached from any object, with the engine's bookkeeping reset.</summary>
    internal Component CloneDetached()
    {
        var clone = (Component)MemberwiseClone();
        clone._object = null;
        clone._operations = null;
        clone.CreationIndex = 0;
        clone.Created = false;
        clone.Started = false;
        clone.InFirstFrameQueue = false;
        clone.EnabledHookRan = false;
        clone.RoutineEpoch = 0;
        return clone;
    }

    private Action? ResolveOperation(string operation)
    {
        if (_operations is not null && _operations.TryGetValue(operation, out var cached)) return cached;
        var method = OperationTable.Find(GetType(), operation);
        if (method is null)
        {
            Engine.Log.Error($"{GetType().Name} has no operation named '{operation}' to call later.");
            return null;
        }
        var action = method.CreateDelegate<Action>(this);
        (_operations ??= new Dictionary<string, Action>(StringComparer.Ordinal))[operation] = action;
        return action;
    }

    private static class OperationTable
    {
        private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();

        public static MethodInfo? Find(Type type, string name)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue((type, name), out var known)) return known;
                MethodInfo? found = null;
                for (var t = type; t is not null && found is null; t = t.BaseType)
                    found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                Cache[(type, name)] = found;
                return found;
            }
        }
    }
}
