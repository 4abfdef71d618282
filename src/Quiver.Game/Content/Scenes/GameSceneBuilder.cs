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
        // The ladder's duels and the field of the day are laid out for the classic field, whatever the run's rules.
        var rules = DuelPlan.Active is null ? Battle.rules : RuleSet.Classic;
        var camera = MatchField.AddField(engine, templates, Battle.BeginDuel(engine, rules));
        MatchField.AddPortraits(engine, camera, ArtCatalog.PortraitEnemy);
        engine.CreateObject("GameVsScene").AddComponent<GameVsScene>();
        engine.CreateObject("DuelWatch").AddComponent<DuelWatch>();
    }
}
