namespace Quiver.Engine.Scenes;

/// <summary>
/// A scene registered by name: the loading work it needs (rasterizing its art, say), done a step per frame
/// during a background load, and the builder that creates its objects.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<GameEngine> build, Func<GameEngine, IReadOnlyList<Action>>? prepare = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Build = build ?? throw new ArgumentNullException(nameof(build));
        Prepare = prepare;
    }

    public string Name { get; }

    public Action<GameEngine> Build { get; }

    public Func<GameEngine, IReadOnlyList<Action>>? Prepare { get; }
}
