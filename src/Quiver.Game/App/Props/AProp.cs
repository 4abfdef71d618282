namespace Quiver.Gameplay.App.Props;

/// <summary>The names, storage key and event name shared by every property, and its load hook.</summary>
public abstract class AProp
{
    public const string SerialPrefix = "KSEL_";

    protected AProp(string name, string eventName, string desc)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(eventName);
        Name = name;
        SerialName = SerialPrefix + name;
        EventName = eventName;
        Desc = desc ?? "";
    }

    /// <summary>The name of the slot of the property set that holds it.</summary>
    public string Name { get; }

    /// <summary>The key in the preference store.</summary>
    public string SerialName { get; }

    /// <summary>The bus event under which every real change is announced.</summary>
    public string EventName { get; }

    public string Desc { get; }

    public bool IsValid { get; set; }

    /// <summary>Loads the value from the preference store.</summary>
    public virtual void OnInit() { }

    /// <summary>Takes a default given by a slot's declaration, converted to the value type.</summary>
    internal abstract void TakeDefault(object defaultValue);
}
