using Quiver.Engine.Scenes;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content.Templates;
using Quiver.Gameplay.Hunt;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content.Scenes;

/// <summary>The bird hunt: the same field, the player's archer alone under the flocks (the opponent switches itself off).</summary>
internal static class BirdHuntSceneBuilder
{

    public static SceneDefinition Definition { get; } = new(SceneNames.BirdHunt, Build, MatchField.LoadingSteps);

    private static void Build(GameEngine engine)
    {
        var templates = new MatchTemplates(engine);
        Battle.EndDuel();
        MatchField.AddField(engine, templates);
        engine.CreateObject("GameHuntScene").AddComponent<GameHuntScene>();
        engine.CreateObject("BirdSpawner").AddComponent<BirdSpawner>().birds = [templates.Sparrow, templates.Jay];
    }
}
