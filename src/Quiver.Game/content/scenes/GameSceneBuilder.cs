using Quiver.Engine.Scenes;
using Quiver.Gameplay.Content.Templates;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content.Scenes;

/// <summary>The duel: the player's archer at the left, the computer's somewhere along the waving field to the right.</summary>
internal static class GameSceneBuilder
{
    public const string Name = "Game";

    public static SceneDefinition Definition { get; } = new(Name, Build, MatchField.LoadingSteps);

    private static void Build(GameEngine engine)
    {
        var templates = new MatchTemplates(engine);
        // Creation order is hook and step order: the controller first, the archers before the camera.
        var controller = MatchField.AddController(engine);
        var player = MatchField.AddPlayer(engine, templates);
        var enemy = MatchField.AddEnemy(engine, templates);
        var camera = MatchField.AddCamera(engine);
        var (curved, flat) = MatchField.AddGround(engine, templates);
        MatchField.AddRocks(engine, curved);
        MatchField.AddAimBackdrop(engine);
        MatchField.AddBackdrops(engine, camera);
        MatchField.AddPortraits(engine, camera, ArtCatalog.PortraitEnemy);
        MatchField.Connect(controller, curved, flat, player, enemy);
        engine.CreateObject("GameVsScene").AddComponent<GameVsScene>();
    }
}
