
namespace Quiver.Gameplay.App.Events;

/// <summary>A handler object of the bus: one per handler class, made by the bus itself.</summary>
public interface IEvent
{
    void Handle();

    void Handle(object? a);
}

/// <summary>A handler of an event sent without an argument.</summary>
public abstract class AEvent : IEvent
{
    public virtual void Handle() => Run();

    public virtual void Handle(object? a) =>
        throw new NotImplementedException($"{GetType().Name} handles its event without an argument, but it was sent with one.");

    public abstract void Run();
}

/// <summary>A handler of an event sent with one argument of type <typeparamref name="T"/>.</summary>
public abstract class AEvent<T> : IEvent
{
    public virtual void Handle() =>
        throw new NotImplementedException($"{GetType().Name} handles its event with an argument, but it was sent without one.");

    public virtual void Handle(object? a) => Run((T)a!);

    public abstract void Run(T a);
}

/// <summary>Base of objects carried as the argument of a send.</summary>
public class EventData
{
}

public delegate void EventDelegate();

public delegate void EventOneParamDelegate(object? eventData);

/// <summary>Names the one event that a handler class handles.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class GEventAttribute : Attribute
{
    public GEventAttribute(string type) => Type = type;

    public string Type { get; }
}

/// <summary>Names the one event that a listener method of a component listens to.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class GEventMethodAttribute : Attribute
{
    public GEventMethodAttribute(string type) => Type = type;

    public string Type { get; }
}
