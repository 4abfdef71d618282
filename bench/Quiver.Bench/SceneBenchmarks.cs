using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quiver.Engine;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay;
using Quiver.Gameplay.Content;

namespace Quiver.Bench;

/// <summary>
/// One frame of a real scene as a host runs it: the loop, then the world and interface draw lists built as the
/// window host builds them (no GPU). The allocated column is bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    private GameEngine _engine = null!;

    [Params("menu", "duel", "hunt", "nine shots over a ground of 188 tiles")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { Seed = 1 });
        switch (Scene)
        {
            case "menu":
                QuiverGame.Install(_engine);
                QuiverGame.StartIn(_engine, "Menu");
                break;
            case "duel":
            case "hunt":
                // The match scene as the menu leaves it: its mode stored, the kept objects up.
                _engine.Prefs.SetInt(GameModes.Key, Scene == "duel" ? GameModes.Versus : GameModes.Hunt);
                QuiverGame.Install(_engine);
                QuiverGame.StartIn(_engine, Scene == "duel" ? SceneNames.Game : SceneNames.BirdHunt);
                break;
            default:
                BuildShots();
                break;
        }
        // Past the scene's first frames and, for the duel, into the opening sweep, so the camera and HUD are busy.
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.RunFrame(1.0 / 60, static engine =>
    {
        engine.Rendering.BuildWorldList();
        engine.Ui.BuildDrawList();
    });

    private void BuildShots()
    {
        var camera = _engine.CreateObject("camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().Size = 6f;
        for (int i = 0; i < 188; i++)
        {
            var tile = _engine.CreateObject("tile");
            tile.Transform.Position = new Vector3(-80f + i, -1f, 0.5f);
            tile.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.3f, 1f);
            tile.AddComponent<QuadRenderer>();
        }
        // Thrown high and slow so they stay in flight for the whole measurement.
        _engine.Physics.Gravity = new Vector3(0f, -0.01f, 0f);
        for (int i = 0; i < 9; i++)
        {
            var shot = _engine.CreateObject("shot");
            shot.Transform.Position = new Vector3(-8f + 2f * i, 4f, 0f);
            shot.AddComponent<SphereCollider>().Radius = 0.1f;
            shot.AddComponent<QuadRenderer>();
            var body = shot.AddComponent<RigidBody>();
            body.ContinuousCollision = true;
            body.Velocity = new Vector3(0.5f, 0.2f, 0f);
        }
    }
}
