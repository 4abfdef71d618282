using Quiver.Gameplay.App.Events;

namespace Quiver.Gameplay.App.Plain;

/// <summary>The one object of a plain class, made on request through its parameterless constructor (which may be non-public).</summary>
public static class Singleton<T> where T : class
{
    static Singleton() => GameState.Track(static () => Instance = null);

    public static T? Instance { get; private set; }

    public static void Create()
    {
        try
        {
            Instance = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
        }
        catch (MissingMethodException ex)
        {
            throw new InvalidOperationException($"{typeof(T).Name} has no parameterless constructor, so it cannot be made a singleton.", ex);
        }
    }

    public static void Destroy() => Instance = null;
}
