using System.Globalization;
using Quiver.Gameplay.App.Events;

namespace Quiver.Gameplay.App.Props;

/// <summary>
/// A typed lasting value. Writing <see cref="Value"/> with something new saves it, announces it on the bus and
/// raises the follower bound with <see cref="BindMaxProp"/>; writing what it already holds does neither.
/// </summary>
public abstract class Prop<T> : AProp
{
    private T value = default!;
    private Prop<T>? maxProp;

    /// <summary>What loading takes when the store holds nothing under the key.</summary>
    public T Defalut = default!;

    protected Prop(string name, string eventName, string desc) : base(name, eventName, desc) { }

    public T Value
    {
        get => value;
        set
        {
            bool same = IsEqual(value);
            this.value = value;
            if (!same)
            {
                Save();
                OnChange();
                if (maxProp is not null && maxProp.Less(value)) maxProp.Value = value;
            }
            Refresh();
        }
    }

    public virtual bool Less(T v) => true;

    public virtual bool IsEqual(T v) => false;

    public virtual void Save() { }

    /// <summary>Makes <paramref name="prop"/> follow the highest value of this one; none unbinds.</summary>
    public void BindMaxProp(Prop<T>? prop) => maxProp = prop;

    /// <summary>Announces the current value under the property's event name.</summary>
    public void OnChange() => EventManager.Shared.Send(EventName, value);

    public void Refresh() { }

    internal override void TakeDefault(object defaultValue) =>
        Defalut = defaultValue is T typed ? typed : (T)Convert.ChangeType(defaultValue, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), CultureInfo.InvariantCulture);
}
