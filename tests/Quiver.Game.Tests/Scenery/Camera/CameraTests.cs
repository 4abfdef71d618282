/*
 * Tests CameraController frame by frame: the opening sweep, following a target, glides, the view
 * size and the height limits. A test calls Start, which stores the mode, then builds and loads a
 * scene of two archers and a camera; it then runs whole frames through GameHarness and reads the
 * position through At. Target needs Start first, because the scene's build callback fills
 * _director. The match state lives in static flags of GameController, which the constructor and
 * Dispose both clear. Expected times count 60 frames to a second.
 */
using System.Numerics;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Objects;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Scenery;
using Quiver.Gameplay.Tests.Harness;
using CameraView = Quiver.Engine.Rendering.Camera;

namespace Quiver.Gameplay.Tests.Scenery.Camera;

public class CameraTests : IDisposable
{
    private readonly GameHarness _game = new();
    private SceneObject _player = null!;
    private SceneObject _enemy = null!;
    private CameraController _director = null!;

    public CameraTests()
    {
        // xUnit makes a new instance of this class for each test case, but static flags outlive
        // the instance, so a started or finished match from an earlier test would otherwise leak
        // into this one.
        GameController.gameIsStarted = false;
        GameController.gameIsFinished = false;
    }

    public void Dispose()
    {
        GameController.gameIsStarted = false;
        GameController.gameIsFinished = false;
        _game.Dispose();
    }

    private Vector3 At => _director.Transform.Position;

    /// <summary>The archers (plain tagged objects) at x 0 and 30, then the camera, built somewhere else than where it belongs.</summary>
    private void Start(int mode, bool sweep = true)
    {
        _game.Engine.Prefs.SetInt(GameModes.Key, mode);
        _game.AddScene("Field", engine =>
        {
            _player = engine.CreateObject("player");
            _player.Tag = "Player";
            _enemy = engine.CreateObject("enemy");
            _enemy.Tag = "enemy";
            _enemy.Transform.Position = new Vector3(30f, 0f, 0f);
            var camera = engine.CreateObject("camera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = new Vector3(3f, 4f, -7f);
            camera.AddComponent<CameraView>();
            _director = camera.AddComponent<CameraController>();
            // Set while the scene is being built, before any frame runs, so a test that passes
            // false need not sit through the sweep's 490 or so frames.
            _director.performStartMove = sweep;
        });
        _game.Engine.Scenes.LoadNow("Field");
    }

    private SceneObject Target(Vector3 at)
    {
        var target = _game.Engine.CreateObject("PlayerProjectile");
        target.Transform.Position = at;
        _director.targetToFollow = target;
        return target;
    }

    [Fact]
    public void The_opening_sweep_goes_to_the_opponent_and_back_and_starts_the_match_after_about_8_2_seconds()
    {
        Start(mode: 1);
        // No frame has run yet, so loading alone must have moved the camera here from (3, 4, -7).
        Assert.Equal(new Vector3(0f, 0f, -10f), At);
        var xs = new List<float>();
        while (!GameController.gameIsStarted)
        {
            Assert.True(xs.Count < 600, "the sweep never ended");
            Assert.False(_director.startMoveIsDoneFlag);
            _game.RunFrames(1);
            xs.Add(At.X);
        }

        Assert.True(_director.startMoveIsDoneFlag);
        Assert.InRange(xs.Count / 60f, 8.1f, 8.25f);
        // Still for the first half second, then out to the opponent, a second there, and back.
        Assert.All(xs.Take(30), x => Assert.Equal(0f, x));
        // Entry i is the x after frame i + 1, so this range puts the arrival about 3.8 s in.
        // IndexOf compares exactly: a sweep that stopped just short of 30 would give -1 and fail.
        int there = xs.IndexOf(30f);
        Assert.InRange(there, 228, 232);
        for (int i = 30; i < there; i++) Assert.True(xs[i] >= xs[i - 1] && xs[i] < 30f);
        Assert.All(xs.Skip(there).Take(60), x => Assert.Equal(30f, x));
        Assert.Equal(0f, xs[^1]);
        Assert.Equal(0f, xs[^2]);
        Assert.All(xs, x => Assert.InRange(x, 0f, 30f));
        Assert.Equal(new Vector3(0f, 0f, -10f), _director.cameraCurrentPos);
    }

    [Fact]
    public void The_sweep_reads_the_archers_where_they_are_on_each_frame()
    {
        Start(mode: 1);
        _game.RunFrames(100);
        _enemy.Transform.Position = new Vector3(40f, 0f, 0f);
        // In the pause at the opponent's end.
        _game.RunFrames(150);
        // 250 frames have run: the arrival comes near frame 230 and the pause lasts 60, so the
        // camera stands at the enemy's new x. The player moves only now, before the way back,
        // which must therefore end at -5 and not at 0.
        Assert.Equal(40f, At.X);
        _player.Transform.Position = new Vector3(-5f, 0f, 0f);

        _game.RunUntil(() => GameController.gameIsStarted, 600, "the match's start after the sweep");

        Assert.Equal(-5f, At.X);
    }

    [Fact]
    public void In_the_hunt_the_match_starts_at_once_and_the_camera_neither_follows_nor_glides()
    {
        Start(mode: 2);
        _game.RunFrames(1);
        Assert.True(GameController.gameIsStarted);
        Assert.True(_director.startMoveIsDoneFlag);

        var target = Target(new Vector3(5f, 6f, 0f));
        _director.StartRoutine(_director.goToPosition(At, new Vector3(10f, 10f, 0f), 1f));
        // 120 frames are 2 s, twice the glide's length, so both the glide and the moving target
        // get time to shift the camera.
        for (int i = 0; i < 120; i++)
        {
            target.Transform.Position += new Vector3(0.1f, 0f, 0f);
            _game.RunFrames(1);
            Assert.Equal(new Vector3(0f, 0f, -10f), At);
        }
        Assert.Equal(new Vector3(0f, 0f, -10f), _director.cameraCurrentPos);
    }

    [Fact]
    public void A_destroyed_target_is_no_longer_followed()
    {
        Start(mode: 1, sweep: false);
        var target = Target(new Vector3(10f, 6f, 0f));
        _game.RunFrames(30);
        // With 1/12 of the gap closed each frame, 30 frames reach about 9.3 of 10, so the camera
        // is well under way when the target goes.
        Assert.True(At.X > 5f);

        _game.Engine.Destroy(target);
        _game.RunFrames(1);
        var left = At;
        _game.RunFrames(30);

        Assert.Equal(left, At);
        Assert.Equal(left, _director.cameraCurrentPos);
    }

    [Theory]
    [InlineData(8f, 6f)]
    [InlineData(26f, 24f)]
    [InlineData(1f, 0f)]
    [InlineData(40f, 25f)]
    public void A_target_at_height_h_is_followed_towards_h_minus_2_within_0_to_25(float h, float expected)
    {
        Start(mode: 1, sweep: false);
        _game.RunFrames(1);
        Target(new Vector3(12f, h, 3f));

        // Each frame closes frame time × damping (5/60) of the remaining distance.
        _game.RunFrames(1);
        Assert.Equal(12f / 12f, At.X, 4);
        // The limits act on the position and not on the goal: for h = 40 the first step is 38 / 12
        // = 3.17, where a goal cut to 25 would give 2.08. For h = 1 the step to -1/12 is held at
        // 0.
        Assert.Equal(Math.Clamp((h - 2f) / 12f, 0f, 25f), At.Y, 4);
        _game.RunFrames(300);

        Assert.Equal(12f, At.X, 3);
        Assert.Equal(expected, At.Y, 3);
        Assert.Equal(-10f, At.Z);
        Assert.Equal(_director.cameraCurrentPos.X, At.X);
    }

    [Fact]
    public void A_glide_ends_exactly_on_its_goal_and_only_then_records_where_the_camera_is()
    {
        Start(mode: 1, sweep: false);
        _game.RunFrames(1);
        var from = new Vector3(2f, 3f, -4f);
        // The depths -4 and 99 must have no effect: the glide keeps the camera at z -10.
        var to = new Vector3(12f, 7f, 99f);
        var controller = _game.Engine.CreateObject("GameController").AddComponent<MatchStandIn>();

        controller.StartRoutine(_director.goToPosition(from, to, 1f));
        // StartRoutine runs the glide's first step straight away, so t begins one frame time in
        // and not at 0.
        float t = _game.Engine.Time.FrameTime;
        int frames = 0;
        while (t < 1f)
        {
            Assert.True(frames < 120, "the glide did not end within 120 frames");
            Assert.Equal(Interpolation.SmoothStep(2f, 12f, t), At.X, 4);
            Assert.Equal(Interpolation.SmoothStep(3f, 7f, t), At.Y, 4);
            Assert.Equal(-10f, At.Z);
            Assert.Equal(new Vector3(0f, 0f, -10f), _director.cameraCurrentPos);
            _game.RunFrames(1);
            frames++;
            t += _game.Engine.Time.FrameTime;
        }
        Assert.Equal(new Vector3(12f, 7f, -10f), At);
        Assert.Equal(new Vector3(0f, 0f, -10f), _director.cameraCurrentPos);
        // Starting at 1/60, t needs about 59 more frames to reach 1; the range leaves room for
        // float rounding.
        Assert.InRange(frames, 58, 60);

        _game.RunFrames(1);

        Assert.Equal(new Vector3(12f, 7f, -10f), _director.cameraCurrentPos);
    }

    [Theory]
    [InlineData(3f, false, 5f, 5f)]
    [InlineData(9f, false, 6f, 6f)]
    [InlineData(5.5f, false, 5.5f, 5.5f)]
    [InlineData(9f, true, 9f, 6f)]
    public void The_view_size_is_pulled_back_within_5_to_6_while_the_match_runs(float set, bool finished, float cps, float size)
    {
        Start(mode: 1, sweep: false);
        _game.RunFrames(1);
        GameController.gameIsFinished = finished;

        CameraController.cps = set;
        _game.RunFrames(1);

        // In the finished case cps keeps the 9 it was given while the view size is still 6, so the
        // two are checked apart.
        Assert.Equal(cps, CameraController.cps);
        Assert.Equal(size, _director.GetComponent<CameraView>()!.Size);
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(30f, 25f)]
    [InlineData(12f, 12f)]
    public void The_camera_height_stays_within_0_to_25_in_every_state(float y, float expected)
    {
        Start(mode: 1);
        _game.RunFrames(40);
        Assert.False(GameController.gameIsStarted);

        _director.Transform.Position = new Vector3(At.X, y, -10f);
        // The sweep is moving by now, yet a height of 12 must come through unchanged: the sweep
        // steers x and leaves y alone.
        _game.RunFrames(1);
        Assert.Equal(expected, At.Y);

        GameController.gameIsFinished = true;
        _director.Transform.Position = new Vector3(At.X, y, -10f);
        _game.RunFrames(1);
        Assert.Equal(expected, At.Y);
    }

    /// <summary>Stands in for the match controller, on whose object the glide runs.</summary>
    private sealed class MatchStandIn : Component
    {
    }
}
