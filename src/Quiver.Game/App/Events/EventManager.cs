using System.Reflection;

namespace Quiver.Gameplay.App.Events;

/// <summary>
/// The publish-and-subscribe bus keyed by event names. Handler objects (one per handler class, made by the bus)
/// run first, then the listener methods of registered components in the order they registered. Each call is
/// guarded: a failure is logged and the send goes on with the next receiver.
/// </summary>
public sealed class EventManager
{
    /// <summary>Every handler class of the game, in the order the bus makes them.</summary>
    private static readonly Type[] HandlerTable = { typeof(TestEvent), typeof(RateEvent), typeof(ShowRankEvent) };

    // The registry of listeners belongs to the class, not to one bus: building a bus empties it.
    // Per thread, as the engine whose components listen.
    [ThreadStatic] private static Dictionary<string, List<EventListener>>? listenersOfThread;

    private static Dictionary<string, List<EventListener>> listeners => listenersOfThread ??= new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, ListenerMethod[]> ListenerTables = new();

    // The bus the hub hands out (Game.EventManager), made on first use; kept here so that the properties, beneath
    // the hub, can send their change events.
    [ThreadStatic] private static EventManager? shared;

    public readonly Dictionary<string, List<IEvent>> allEvents;

    internal EventManager()
    {
        allEvents = new Dictionary<string, List<IEvent>>(StringComparer.Ordinal);
        Init();
    }

    public void Init() => Init(HandlerTable);

    /// <summary>Registers every listener method of the component.</summary>
    public void Register(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var method in ListenerTableOf(obj.GetType()))
        {
            if (method.ParameterCount >= 2) continue;
            var listener = method.ParameterCount == 1
                ? new EventListener(obj, method.EventName, null, method.Method.CreateDelegate<EventOneParamDelegate>(obj))
                : new EventListener(obj, method.EventName, method.Method.CreateDelegate<EventDelegate>(obj), null);
            if (!listeners.TryGetValue(method.EventName, out var list))
            {
                list = new List<EventListener>();
                listeners.Add(method.EventName, list);
            }
            bool known = false;
            foreach (var existing in list)
            {
                if (existing.IsEqual(listener, method.ParameterCount)) { known = true; break; }
            }
            if (!known) list.Add(listener);
        }
    }

    /// <summary>Removes every listener of the component; the event names stay known, with their lists possibly empty.</summary>
    public void Unregister(object obj)
    {
        foreach (var list in listeners.Values)
            list.RemoveAll(l => l.obj is null || ReferenceEquals(l.obj, obj));
    }

    public void Send(string type) => SendCore(type, hasArgument: false, null);

    public void Send<T>(string type, T a) => SendCore(type, hasArgument: true, a);

    /// <summary>Builds the handlers from a table of handler classes (the game's own table, or another in tests).</summary>
    internal void Init(IReadOnlyList<Type> handlerTable)
    {
        allEvents.Clear();
        listeners.Clear();
        var log = GameEngine.Current.Log;
        foreach (var type in handlerTable)
        {
            var declaration = type.GetCustomAttribute<GEventAttribute>(inherit: false);
            if (declaration is null)
            {
                log.Error(type.Name + " has no GEventAttribute naming its event");
                continue;
            }
            var handler = Activator.CreateInstance(type, nonPublic: true);
            if (handler is IEvent e) RegisterEvent(declaration.Type, e);
            else log.Error(type.Name + " 没有继承IEvent");
        }
    }

    /// <summary>The game's bus on this thread, made on first use.</summary>
    public static EventManager Shared => shared ??= new EventManager();

    internal static void ResetListeners() => listeners.Clear();

    internal static void ResetShared() => shared = null;

    private void RegisterEvent(string eventType, IEvent e)
    {
        if (!allEvents.TryGetValue(eventType, out var list))
        {
            list = new List<IEvent>();
            allEvents.Add(eventType, list);
        }
        if (!list.Contains(e)) list.Add(e);
    }

    private void SendCore(string type, bool hasArgument, object? a)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (allEvents.TryGetValue(type, out var handlers))
        {
            foreach (var handler in handlers)
            {
                if (handler is null) continue;
                try
                {
                    if (hasArgument) handler.Handle(a);
                    else handler.Handle();
                }
                catch (Exception ex)
                {
                    GameEngine.Current.Log.Error(ex.ToString());
                }
            }
        }
        if (!listeners.TryGetValue(type, out var list)) return;
        // The walk runs over the live list: a receiver that adds or removes a listener of this event ends the send
        // with the list's own error when the walk next advances.
        foreach (var listener in list)
        {
            try
            {
                if (hasArgument)
                {
                    var callback = listener.funcOneParamDelegate ?? throw Mismatch(listener, "without a parameter", "with an argument");
                    callback(a);
                }
                else
                {
                    var callback = listener.funcDelegate ?? throw Mismatch(listener, "with a parameter", "without an argument");
                    callback();
                }
            }
            catch (Exception ex)
            {
                GameEngine.Current.Log.Error(ex.ToString());
            }
        }
    }

    private static InvalidOperationException Mismatch(EventListener listener, string shape, string sent) =>
        new($"{listener.obj?.GetType().Name} listens to \"{listener.type}\" {shape}, but the event was sent {sent}.");

    private static ListenerMethod[] ListenerTableOf(Type type)
    {
        lock (ListenerTables)
        {
            if (ListenerTables.TryGetValue(type, out var known)) return known;
            var found = new List<ListenerMethod>();
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
            foreach (var t in chain)
            {
                var methods = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                Array.Sort(methods, static (x, y) => x.MetadataToken.CompareTo(y.MetadataToken));
                foreach (var method in methods)
                {
                    // An override answers through the declaration it overrides, which is already in the table.
                    if (method.GetBaseDefinition() != method) continue;
                    var declaration = method.GetCustomAttribute<GEventMethodAttribute>(inherit: false);
                    if (declaration is null) continue;
                    var parameters = method.GetParameters();
                    if (parameters.Length == 1 && parameters[0].ParameterType != typeof(object))
                        throw new ArgumentException($"{t.Name}.{method.Name} listens to \"{declaration.Type}\" with a parameter of type {parameters[0].ParameterType.Name}; a listener's one parameter must be of type object.", nameof(type));
                    if (parameters.Length < 2 && method.ReturnType != typeof(void))
                        throw new ArgumentException($"{t.Name}.{method.Name} listens to \"{declaration.Type}\" but returns a value; a listener returns nothing.", nameof(type));
                    found.Add(new ListenerMethod(method, declaration.Type, parameters.Length));
                }
            }
            var table = found.ToArray();
            ListenerTables[type] = table;
            return table;
        }
    }

    private readonly record struct ListenerMethod(MethodInfo Method, string EventName, int ParameterCount);
}
