using System.Reflection;
using Quiver.Engine.Objects;
using Quiver.Engine.Rendering;

namespace Quiver.Engine.UI;

/// <summary>
/// Makes its object's rectangle clickable. A click is a release over the button that took the press; it runs
/// the bound operations (scene data, copied with the button and pointed at the copy's components), then the
/// listeners added in code (which belong to this button alone: a copy starts without them). Each callback is
/// guarded: an exception is logged and ends only that callback. An image on the same object shows the pressed
/// look while the press is held over the button, and the disabled look while it is not interactable.
/// </summary>
public sealed class Button : Component
{
    private List<Component> _boundTargets = new();
    private List<BoundOperation> _boundOperations = new();
    private List<Action> _listeners = new();

    /// <summary>Whether a click does anything; a button that is not interactable still takes presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Multiplies the image's colour while the button is pressed.</summary>
    public Color PressedTint { get; set; } = new(200, 200, 200);

    /// <summary>Multiplies the image's colour while the button is not interactable.</summary>
    public Color DisabledTint { get; set; } = new(160, 160, 160, 200);

    /// <summary>How much the image grows on each side while the pointer rests over the button, as a share of its smaller side.</summary>
    public float HoverGrowth { get; set; } = 0.05f;

    /// <summary>Whether the pointer rests over this button now, holding no press.</summary>
    public bool IsHovered => ReferenceEquals(Engine.Ui.HoveredButton, this);

    /// <summary>Whether the press is being held over this button now.</summary>
    public bool IsPressed => ReferenceEquals(Engine.Ui.PressedButton, this);

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Binds a click to a parameterless operation of a component, found now by name.</summary>
    public void Bind(Component target, string operation)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(operation);
        var method = FindOperation(target.GetType(), operation)
            ?? throw new ArgumentException($"{target.GetType().Name} has no parameterless operation named '{operation}' returning nothing.", nameof(operation));
        _boundTargets.Add(target);
        _boundOperations.Add(new BoundOperation(operation, method, method.CreateDelegate<Action>(target)));
    }

    public bool IsBoundTo(string operation)
    {
        for (int i = 0; i < _boundOperations.Count; i++)
            if (_boundOperations[i].Name == operation) return true;
        return false;
    }

    /// <summary>What a click does, from a key or a gamepad: the callbacks run now, if the button is interactable.</summary>
    public void Activate()
    {
        if (Interactable && IsRunning) Click();
    }

    /// <summary>Runs the click's callbacks now.</summary>
    internal void Click()
    {
        int bound = _boundOperations.Count;
        for (int i = 0; i < bound && i < _boundOperations.Count; i++)
        {
            var target = _boundTargets[i];
            try { _boundOperations[i].Call(); }
            catch (Exception ex) { Engine.ReportException(ex, target, $"button click ({_boundOperations[i].Name} from '{Object.Name}')"); }
        }
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception ex) { Engine.ReportException(ex, this, "button click listener"); }
        }
    }

    protected override void OnCopied()
    {
        // The copier has already given the copy its own target list, pointed at the copy's components.
        var operations = new List<BoundOperation>(_boundOperations.Count);
        for (int i = 0; i < _boundOperations.Count; i++)
        {
            var op = _boundOperations[i];
            operations.Add(op with { Call = op.Method.CreateDelegate<Action>(_boundTargets[i]) });
        }
        _boundOperations = operations;
        _listeners = new List<Action>();
    }

    private static MethodInfo? FindOperation(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null) return method.ReturnType == typeof(void) ? method : null;
        }
        return null;
    }

    private readonly record struct BoundOperation(string Name, MethodInfo Method, Action Call);
}
