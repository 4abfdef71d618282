using Quiver.Engine.Scenes;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content.Catalogs;
using Quiver.Gameplay.Content.Templates;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Progress;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content.Scenes;

/// <summary>The duel: the player's archer at the left, the computer's somewhere along the waving field to the right.</summary>
internal static class GameSceneBuilder
{

    public static SceneDefinition Definition { get; } = new(SceneNames.Game, Build, MatchField.LoadingSteps);

    private static void Build(GameEngine engine)
    {
        var templates = new MatchTemplates(engine);
        // The ladder's duels and the field of the day are open duels on their own fields, whatever the run's rules.
        var planned = DuelPlan.Active;
        var field = planned is null ? Battle.BeginDuel(engine, Battle.rules) : Battle.BeginDuel(engine, RuleSet.Open, planned.MakeField());
        var camera = MatchField.AddField(engine, templates, field);
        MatchField.AddPortraits(engine, camera, ArtCatalog.PortraitEnemy);
        engine.CreateObject("GameVsScene").AddComponent<GameVsScene>();
        engine.CreateObject("DuelWatch").AddComponent<DuelWatch>();
    }
}
