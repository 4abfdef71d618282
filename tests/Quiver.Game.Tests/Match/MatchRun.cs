/*
 * Builds a match scene for tests and hands out its parts. The constructor stores the mode, loads
 * the properties and adds the sink before it loads the scene, so all of that is in place when the
 * controller wakes. Build runs again on every load of that scene and points Controller, Player,
 * Enemy and Camera at the new objects, so a reference taken before a reload is stale after it.
 * RecordingSink keeps the analytics calls as text in call order, which lets a test compare a whole
 * sequence.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Engine.Audio;
using Quiver.Engine.Input;
using Quiver.Engine.Rendering;
using Quiver.Engine.Storage;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Props;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Services.Analytics;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Match;

/// <summary>
/// A match scene with stand-ins for the archers and the camera: objects with the right tags carrying the real
/// components, switched off so that only their fields take part. The controller is built first, with an audio
/// source; the property set is loaded and an analytics sink records every call.
/// </summary>
internal sealed class MatchRun : IFrameRunner, IDisposable
{
    private int _builds;

    /// <summary>
    /// A null storedMode leaves the preference unset. The configure callback runs on every build of
    /// the scene, reloads included, not just on the first.
    /// </summary>
    public MatchRun(string scene = SceneNames.Game, int? storedMode = 1, Action<GameEngine, GameController>? configure = null)
    {
        Harness = new GameHarness();
        // Must come before LoadNow: the controller already holds the mode when the load returns,
        // with no frame run.
        if (storedMode is int mode) Prefs.SetInt(GameModes.Key, mode);
        Game.Prop.Init();
        Analysis.Instance.list.Add(Sink);
        // An empty menu, so that a match sent back for a wrong mode has a scene to go to.
        Harness.AddScene(SceneNames.Menu, static _ => { });
        Harness.AddScene(scene, engine => Build(engine, configure));
        Harness.Engine.Scenes.LoadNow(scene);
    }

    public GameHarness Harness { get; }

    public GameEngine Engine => Harness.Engine;

    public PreferenceStore Prefs => Harness.Engine.Prefs;

    public RecordingSink Sink { get; } = new();

    /// <summary>
    /// Set by Build during the constructor's LoadNow, hence non-null for callers.
    /// </summary>
    public GameController Controller { get; private set; } = null!;

    public PlayerController Player { get; private set; } = null!;

    public EnemyController Enemy { get; private set; } = null!;

    public CameraController Camera { get; private set; } = null!;

    /// <summary>How many times the match scene has been built (reloads included).</summary>
    public int Builds => _builds;

    public IReadOnlyList<string> Infos => Harness.Infos;

    /// <summary>
    /// Matches the whole line, not a prefix.
    /// </summary>
    public int Count(string line) => Harness.Infos.Count(l => l == line);

    public void RunFrame() => Harness.RunFrame();

    /// <summary>
    /// Silent samples at 1000 per second, so 0.1 s gives 100 samples and 2 s gives 2000.
    /// </summary>
    public static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    public void Dispose()
    {
        Harness.Dispose();
    }

    private void Build(GameEngine engine, Action<GameEngine, GameController>? configure)
    {
        _builds++;
        var host = engine.CreateObject("GameController");
        host.Tag = "GameController";
        var controller = host.AddComponent<GameController>();
        host.AddComponent<AudioSource>();
        // The archers and the camera do not exist yet, but the controller's fields can be set: an
        // availableTime given here is in gameTimer once the load returns.
        configure?.Invoke(engine, controller);

        var player = engine.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0f, -0.6f, 0f);
        var playerArcher = player.AddComponent<PlayerController>();
        playerArcher.Enabled = false;

        var enemy = engine.CreateObject("Enemy");
        enemy.Tag = "enemy";
        // Far from the player at X 0, so a test can tell by X which archer the camera went to.
        enemy.Transform.Position = new Vector3(30f, -0.6f, 0f);
        var enemyArcher = enemy.AddComponent<EnemyController>();
        // Disabling stops the archer's own play, but it can still host a routine; tests start
        // rounds on it.
        enemyArcher.Enabled = false;

        var camera = engine.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
        var director = camera.AddComponent<CameraController>();
        director.Enabled = false;

        Controller = controller;
        Player = playerArcher;
        Enemy = enemyArcher;
        Camera = director;
    }
}

/// <summary>An analytics service that writes down each call with its number.</summary>
internal sealed class RecordingSink : IAnalysis
{
    public List<string> Calls { get; } = new();

    public void Init() => Calls.Add("Init");

    public void OnStartGame() => Calls.Add("OnStartGame");

    public void OnPkWon(int num) => Calls.Add($"OnPkWon {num}");

    public void OnPkLose(int num) => Calls.Add($"OnPkLose {num}");

    public void OnPK() => Calls.Add("OnPK");

    public void OnHunting() => Calls.Add("OnHunting");

    public void OnBirdHits(int num) => Calls.Add($"OnBirdHits {num}");

    public void OnBestScore(int num) => Calls.Add($"OnBestScore {num}");

    public void OnPkCount(int count) => Calls.Add($"OnPkCount {count}");

    public void OnHuntCount(int count) => Calls.Add($"OnHuntCount {count}");

    public void OnRelive() => Calls.Add("OnRelive");

    public void OnReliveSucc() => Calls.Add("OnReliveSucc");

    public void OnCoinsUpload(int num) => Calls.Add($"OnCoinsUpload {num}");
}
