namespace Quiver.Gameplay.App.Props;

/// <summary>The declaration of one slot of a property set: its event name, its description and an optional default.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class PropAttribute : Attribute
{
    public PropAttribute(string eventName, string desc, object? defaultValue = null)
    {
        EventName = eventName;
        Desc = desc;
        Defalut = defaultValue;
    }

    public string EventName { get; }

    public string Desc { get; }

    /// <summary>None when the declaration gives no default.</summary>
    public object? Defalut { get; }
}
