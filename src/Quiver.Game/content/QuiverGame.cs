using Quiver.Engine.Scenes;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Content.Scenes;
using Quiver.Gameplay.Services.Ads;
using Quiver.Gameplay.Services.Analytics;
using Quiver.Gameplay.Services.Crash;

namespace Quiver.Gameplay.Content;

/// <summary>Puts the game into an engine: its art, its sounds and its scenes; and starts a run in a scene.</summary>
public static class QuiverGame
{
    public const string LaunchScene = Gameplay.SceneNames.Launch;

    private static readonly SceneDefinition[] Scenes =
        { LaunchSceneBuilder.Definition, MenuSceneBuilder.Definition, GameSceneBuilder.Definition, BirdHuntSceneBuilder.Definition };

    /// <summary>The scenes a run may start in, in the order they usually come.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = Array.ConvertAll(Scenes, static s => s.Name);

    public static void Install(GameEngine engine)
    {
        ArtCatalog.Register(engine);
        SoundCatalog.Register(engine);
        foreach (var scene in Scenes) engine.Scenes.Register(scene);
    }

    /// <summary>
    /// Starts the run. The launch scene brings everything up itself; any other scene first gets what the launch and
    /// the menu scenes would have brought: the modules, the gameplay singleton and the screen manager.
    /// </summary>
    public static void StartIn(GameEngine engine, string scene)
    {
        if (scene != LaunchScene)
        {
            Analysis.Instance.Init();
            AdsModule.Init();
            CrashReporter.Start(GameSettings.Current.CrashReporterAppId);
            CrashReporter.ReportsUnhandledExceptions = true;
            if (scene != Gameplay.SceneNames.Menu) SharedObjects.Add(engine);
        }
        engine.Scenes.LoadNow(scene);
    }
}
