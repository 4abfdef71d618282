using System.Diagnostics.CodeAnalysis;

namespace Quiver.Engine.Objects;

/// <summary>
/// A thing in a scene: a name, a tag, an active switch, a transform and components. A template is an object
/// that lives outside every scene and is never run; live objects are made from it by copying.
/// </summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(string name, GameEngine? engine)
    {
        Name = name;
        Engine = engine;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    /// <summary>Makes a template: an object tree kept outside the scenes, never run, copied by <see cref="GameEngine.Copy(SceneObject)"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null) { ActiveInHierarchy = false };

    public string Name { get; set; }

    public string Tag { get; set; } = DefaultTag;

    /// <summary>Physics layer number, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are numbered 0 to 31.");
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The engine running this object; none for a template.</summary>
    public GameEngine? Engine { get; }

    [MemberNotNullWhen(false, nameof(Engine))]
    public bool IsTemplate => Engine is null;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Switched on itself and all its parents; always false for a template.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>False once its destruction has taken effect (at the end of the frame in which it was requested).</summary>
    public bool Exists { get; private set; } = true;

    /// <summary>Destruction has been asked for; from then on the object gets no steps.</summary>
    public bool IsDestroyRequested { get; internal set; }

    internal bool IsPersistent { get; set; }

    internal long CreationIndex { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        if (!IsTemplate) RefreshHierarchyActivity();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    /// <summary>The first component of the class on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by its name, depth first.</summary>
    public SceneObject? FindChild(string name)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Object.Name == name) return child.Object;
            var deeper = child.Object.FindChild(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    public override string ToString() => Name;

    internal void Attach(Component component)
    {
        component.Bind(this);
        _components.Add(component);
        Engine?.Register(component);
    }

    internal void OnParentChanged()
    {
        if (!IsTemplate) RefreshHierarchyActivity();
    }

    internal void MarkDestroyed() => Exists = false;

    /// <summary>Re-derives the hierarchy activity of this subtree and runs the hooks of what changed.</summary>
    internal void RefreshHierarchyActivity()
    {
        if (!Exists) return;
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.Object.ActiveInHierarchy);
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            if (now) Engine!.OnObjectActivated(this);
            else Engine!.OnObjectDeactivated(this);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.RefreshHierarchyActivity();
    }

    internal void SetInitialActivity(bool activeInHierarchy) => ActiveInHierarchy = activeInHierarchy;

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;
}

public static class SceneObjectExtensions
{
    /// <summary>True for an object that is set and not yet destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && obj.Exists;

    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && component.Object.Exists;
}
