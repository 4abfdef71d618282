/*
 * Plays the demo archer unattended for 22 s in a scene of its own and checks the timing,
 * projectiles and body turn of its shots. The constructor builds the scene and steps the loop one
 * frame at a time, filling three records: frames where a shot begins, frames where a projectile
 * appears, and the pivot angle after each frame. The facts only read those records and run no
 * frames themselves. Frames count from 1 while the pivot list counts from 0, so frame n is at
 * index n - 1.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Engine.Audio;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Objects;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Combat.Archers;

/// <summary>The self-playing archer, on a scene of its own, watched shot by shot for 22 s.</summary>
public sealed class DemoCharacterTests : IDisposable
{
    private const int Frames = 22 * 60;

    private readonly GameHarness _run = new();
    private readonly SceneObject[] _weapons = [ArcherField.Projectile("Arrow", "arrow"), ArcherField.Projectile("Axe", "axe"), ArcherField.Projectile("Bomb", "bomb")];
    private readonly AudioClip[] _shotClips = [ArcherField.Clip("twang", 0.2f)];
    private readonly List<Shot> _shots = new();
    private readonly List<float> _pivot = new();
    private readonly List<int> _begins = new();
    private DemoCharacter _demo = null!;
    private SceneObject _turnPivot = null!;
    private SceneObject _muzzle = null!;

    // Placement is read on the frame the projectile appears: it launches itself from its own first frame on.
    private sealed record Shot(int Frame, MainLauncherController Launcher, Vector3 Muzzle, string Tag, Vector3 Position, Quaternion Rotation);

    /// <summary>
    /// xunit makes a new instance for each fact, so the whole 22 s run is played again for each of
    /// them and no fact sees another's scene.
    /// </summary>
    public DemoCharacterTests()
    {
        _run.AddScene("Menu", Build);
        // Must come before the loop: Build runs as part of this load and fills _demo, _turnPivot
        // and _muzzle, which the loop reads from its first pass.
        _run.Engine.Scenes.LoadNow("Menu");
        var seen = new HashSet<MainLauncherController>();
        var launchers = new List<MainLauncherController>();
        for (int frame = 1; frame <= Frames; frame++)
        {
            bool wasReady = _demo.canShoot;
            // Read before the frame runs, since a projectile that appears during it is placed from
            // the muzzle as it stood then.
            var muzzle = _muzzle.Transform.Position;
            _run.RunFrames(1);
            // Ready before the frame and not after it means that a shot began during it.
            if (wasReady && !_demo.canShoot) _begins.Add(frame);
            _pivot.Add(ArcherField.Signed(_turnPivot.Transform.EulerAngles.Z));
            _run.Engine.FindComponents(launchers);
            // Add returns true only for a launcher not met before, so each one is recorded once,
            // on the frame it appears.
            foreach (var launcher in launchers)
                if (seen.Add(launcher)) _shots.Add(new Shot(frame, launcher, muzzle, launcher.Object.Tag, launcher.Transform.Position, launcher.Transform.Rotation));
        }
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Frame 1 is time zero, so frame 301 gives 5 s.
    /// </summary>
    private static float Seconds(int frame) => (frame - 1) / 60f;

    private void Build(GameEngine engine)
    {
        var figure = engine.CreateObject("Demo archer");
        figure.Transform.Position = new Vector3(-4f, -2f, 0f);
        figure.AddComponent<AudioSource>();
        _turnPivot = engine.CreateObject("Demo pivot", figure.Transform);
        _turnPivot.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        _muzzle = engine.CreateObject("Demo shoot position", _turnPivot.Transform);
        _muzzle.Transform.LocalPosition = new Vector3(0.6f, 0f, 0f);
        _demo = figure.AddComponent<DemoCharacter>();
        _demo.weapons = _weapons;
        _demo.enemyTurnPivot = _turnPivot;
        _demo.enemyShootPosition = _muzzle;
        _demo.shootSfx = _shotClips;
        // Differs from 1.5, so that the later check for 1.5 passes only if the component
        // overwrites it.
        _demo.shootAngleError = 9f;
    }

    [Fact]
    public void Shots_begin_at_0_5_8_13_16_and_21_s_and_each_leaves_about_3_s_after_it_begins()
    {
        float[] expected = [0f, 5f, 8f, 13f, 16f, 21f];
        Assert.Equal(expected.Length, _begins.Count);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(Seconds(_begins[i]), expected[i] - 0.2f, expected[i] + 0.2f);
        // The first shot begins on the very first frame.
        Assert.Equal(1, _begins[0]);

        // Five have left by 22 s; the sixth, begun at about 21 s, is still being prepared.
        Assert.Equal(5, _shots.Count);
        // Pairs shot i with begin i, which holds because a new shot begins only after the previous
        // one has left.
        for (int i = 0; i < _shots.Count; i++) Assert.InRange(Seconds(_shots[i].Frame) - Seconds(_begins[i]), 2.95f, 3.0f);
        Assert.Equal(5, _run.Infos.Count(static l => l == "Fire!"));
    }

    [Fact]
    public void Every_shot_is_a_freshly_drawn_weapon_of_owner_2_pushed_by_the_same_impulse()
    {
        Assert.NotEmpty(_shots);
        foreach (var shot in _shots)
        {
            var launcher = shot.Launcher;
            Assert.Equal("EnemyProjectile", launcher.Object.Name);
            Assert.Equal(2, launcher.ownerID);
            Assert.Equal(new Vector3(1f, 1.1f, 0f), launcher.playerShootVector);
            // The scene's error is replaced by 1.5 at creation.
            Assert.InRange(launcher.enemyShootAngle, 60f, 63f);
            Assert.Contains("Final enemy shoot angle: " + Formatting.Text(launcher.enemyShootAngle), _run.Infos);
            Assert.True(Vector3.Distance(shot.Muzzle, shot.Position) < 1e-4f);
            // q and -q are the same rotation, hence the absolute value; 0.99999 allows about half
            // a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(Angles.FromEuler(0f, 0f, -45f), shot.Rotation)) > 0.99999f);
        }
        Assert.True(_shots.Select(static s => s.Tag).Distinct().Count() > 1, "every shot used the same weapon");
        Assert.Equal(1.5f, _demo.shootAngleError);
        Assert.Empty(_run.Errors);
    }

    [Fact]
    public void The_body_turns_up_to_55_to_74_degrees_and_eases_back_to_level_within_a_second_of_the_shot()
    {
        foreach (var shot in _shots)
        {
            int f = shot.Frame - 1;
            float target = _pivot[f];
            Assert.InRange(target, 55f, 74f);
            Assert.Equal(MathF.Round(target), target, 3);
            // Held for 0.5 s, then a smooth, steady fall to exactly level about 0.5 s later.
            for (int k = 1; k < 30; k++) Assert.Equal(target, _pivot[f + k], 3);
            // Frames 30 and 58 to 60 after the shot are left unchecked, since rounding in the
            // timers may move the change by a frame.
            for (int k = 31; k < 58; k++) Assert.True(_pivot[f + k] < _pivot[f + k - 1] && _pivot[f + k] > 0f, $"{k} frames after the shot");
            Assert.Equal(0f, _pivot[f + 61]);
        }
    }
}
