namespace Quiver.Gameplay;

/// <summary>
/// A component of which one object lives for the whole game: the first instance of each class records itself and
/// survives scene loads; a copy that comes with a later scene removes its object in its creation hook, so it never
/// reaches its first frame.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    // Per thread, as the engine it lives in: each engine runs on its own thread.
    [ThreadStatic] private static T? instance;

    static Singleton() => StaticResets.Track(static () => instance = null);

    /// <summary>The recorded instance; when there is none, an existing component of the class, else a new object
    /// named after the class carrying a new one.</summary>
    public static T Instance
    {
        get
        {
            if (IsVaild) return instance!;
            var engine = GameEngine.Current;
            var found = engine.FindComponent<T>();
            if (found is null)
            {
                // Outside a scene build the creation hook runs inside AddComponent and records the component itself.
                found = engine.CreateObject(typeof(T).Name).AddComponent<T>();
            }
            instance = found;
            return found;
        }
    }

    /// <summary>Whether an instance is recorded and its object still exists.</summary>
    public static bool IsVaild => instance is not null && instance.Object.Exists;

    protected sealed override void OnCreated()
    {
        if (IsVaild && !ReferenceEquals(instance, this))
        {
            Engine.Destroy(Object);
            return;
        }
        Engine.Log.Info("[" + GetType().Name + "] Awake");
        instance = (T)this;
        Engine.KeepAcrossScenes(Object);
        OnAwake();
    }

    /// <summary>Called at the end of the creation hook of the instance that is kept.</summary>
    protected virtual void OnAwake() { }
}
