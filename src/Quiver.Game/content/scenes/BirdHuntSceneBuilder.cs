/*
 * Builds the bird hunt scene from the shared MatchField pieces, then adds the hunt's own screen
 * and the bird spawner.
 */
using Quiver.Engine.Scenes;
using Quiver.Gameplay.Content.Templates;
using Quiver.Gameplay.Hunt;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content.Scenes;

/// <summary>The bird hunt: the same field, the player's archer alone under the flocks (the opponent switches itself off).</summary>
internal static class BirdHuntSceneBuilder
{
    public const string Name = "BirdHunt";

    public static SceneDefinition Definition { get; } = new(Name, Build, MatchField.LoadingSteps);

    private static void Build(GameEngine engine)
    {
        var templates = new MatchTemplates(engine);
        // Creation order is the order hooks and steps run in: keep the controller first and the
        // archers before the camera.
        var controller = MatchField.AddController(engine);
        var player = MatchField.AddPlayer(engine, templates);
        var enemy = MatchField.AddEnemy(engine, templates);
        var camera = MatchField.AddCamera(engine);
        var (curved, flat) = MatchField.AddGround(engine, templates);
        MatchField.AddRocks(engine, curved);
        MatchField.AddAimBackdrop(engine);
        MatchField.AddBackdrops(engine, camera);
        // Joins the controller to the grounds and both archers, so it must follow their creation.
        MatchField.Connect(controller, curved, flat, player, enemy);
        engine.CreateObject("GameHuntScene").AddComponent<GameHuntScene>();
        // The spawner gets two bird templates, taken from the same set as the archers.
        engine.CreateObject("BirdSpawner").AddComponent<BirdSpawner>().birds = [templates.Sparrow, templates.Jay];
    }
}
