using Quiver.Engine.Scenes;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content.Catalogs;
using Quiver.Gameplay.Content.Templates;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content.Scenes;

/// <summary>The duel: the player's archer at the left, the computer's somewhere along the waving field to the right.</summary>
internal static class GameSceneBuilder
{

    public static SceneDefinition Definition { get; } = new(SceneNames.Game, Build, MatchField.LoadingSteps);

    private static void Build(GameEngine engine)
    {
        var templates = new MatchTemplates(engine);
        var camera = MatchField.AddField(engine, templates, Battle.BeginDuel(engine));
        MatchField.AddPortraits(engine, camera, ArtCatalog.PortraitEnemy);
        engine.CreateObject("GameVsScene").AddComponent<GameVsScene>();
    }
}
