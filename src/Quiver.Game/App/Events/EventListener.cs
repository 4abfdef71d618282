
namespace Quiver.Gameplay.App.Events;

/// <summary>One registration of one listener method of one component.</summary>
public sealed class EventListener
{
    public object? obj;
    public string type;
    public EventDelegate? funcDelegate;
    public EventOneParamDelegate? funcOneParamDelegate;

    public EventListener(object? obj, string type, EventDelegate? funcDelegate, EventOneParamDelegate? funcOneParamDelegate)
    {
        this.obj = obj;
        this.type = type;
        this.funcDelegate = funcDelegate;
        this.funcOneParamDelegate = funcOneParamDelegate;
    }

    /// <summary>Same owner, same event and, for <paramref name="paramNum"/> 0 or 1, the same callback of that kind.</summary>
    public bool IsEqual(EventListener l, int paramNum)
    {
        ArgumentNullException.ThrowIfNull(l);
        if (!ReferenceEquals(l.obj, obj) || !string.Equals(l.type, type, StringComparison.Ordinal)) return false;
        return paramNum switch
        {
            0 => Equals(l.funcDelegate, funcDelegate),
            1 => Equals(l.funcOneParamDelegate, funcOneParamDelegate),
            _ => false,
        };
    }
}
