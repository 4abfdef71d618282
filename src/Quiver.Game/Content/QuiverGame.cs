using Quiver.Engine.Replays;
using Quiver.Engine.Scenes;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Content.Catalogs;
using Quiver.Gameplay.Content.Scenes;
using Quiver.Gameplay.Services.Ads;
using Quiver.Gameplay.Services.Analytics;
using Quiver.Gameplay.Services.Crash;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Content;

/// <summary>Puts the game into an engine: its art, its sounds and its scenes; and starts a run in a scene.</summary>
public static class QuiverGame
{
    public const string LaunchScene = Gameplay.SceneNames.Launch;

    /// <summary>Names the data folder ($XDG_DATA_HOME/quiver) and the log file in it (logs/quiver.log).</summary>
    public const string ProductName = "quiver";

    private static readonly SceneDefinition[] Scenes =
        { LaunchSceneBuilder.Definition, MenuSceneBuilder.Definition, GameSceneBuilder.Definition, BirdHuntSceneBuilder.Definition };

    /// <summary>The scenes a run may start in, in the order they usually come.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = Array.ConvertAll(Scenes, static s => s.Name);

    public static void Install(GameEngine engine)
    {
        ArtCatalog.Register(engine);
        SoundCatalog.Register(engine);
        foreach (var scene in Scenes) engine.Scenes.Register(scene);
        ReplayDirector.Install(engine);
        Rules.OnlineMatch.begin = static (e, link, host) => Online.OnlineSession.Begin(e, link, host, autoplay: false, e.Random.Seed);
        Rules.OnlineMatch.replay = static (e, replay, start) => Online.OnlineSession.Playback(e, replay, start);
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
            ReplayDirector.SceneStartsRun();
        }
        engine.Scenes.LoadNow(scene);
    }

    /// <summary>
    /// Starts a run that plays a recorded match: the modules and the kept objects come up as they had before the
    /// match began (a match reached through the menu found them started, so they get a first frame with no scene;
    /// a run started in the match scene built it at once), and the recording takes over where the scene is built.
    /// <paramref name="holdSeconds"/>: how long the world runs on after the recording's end.
    /// </summary>
    public static void StartReplay(GameEngine engine, Replay replay, double holdSeconds)
    {
        // A replay run reports nothing: the start-up report belongs to real runs only.
        AnalyticsClients.Suspended = true;
        Analysis.Instance.Init();
        AdsModule.Init();
        CrashReporter.Start(GameSettings.Current.CrashReporterAppId);
        CrashReporter.ReportsUnhandledExceptions = true;
        // The art and sounds the menu's background load prepares, so the match finds them ready as it did.
        foreach (var step in MenuSceneBuilder.Definition.Prepare!(engine)) step();
        SharedObjects.Add(engine);
        engine.Replays.Play(replay, holdSeconds);
        if (ReplayDirector.BeganWithRun(replay)) engine.Scenes.LoadNow(replay.Scene);
        else engine.Scenes.Load(replay.Scene);
    }
}
