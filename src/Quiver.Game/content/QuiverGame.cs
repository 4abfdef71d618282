using Quiver.Engine;
using Quiver.Engine.Scenes;

namespace Quiver.Gameplay.Content;

/// <summary>Puts the game into an engine: its scenes and the services its components stand on.</summary>
public static class QuiverGame
{
    public const string LaunchScene = "Launch";

    /// <summary>The scenes a run may start in, in the order they usually come.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = new[] { LaunchScene, "Menu" };

    public static void Install(GameEngine engine)
    {
        foreach (var name in SceneNames) engine.Scenes.Register(new SceneDefinition(name, static _ => { }));
    }
}
