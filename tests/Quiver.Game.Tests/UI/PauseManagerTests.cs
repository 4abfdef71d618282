/*
 * Drives PauseManager with keys and taps in a scene built by hand, and checks time scale, volume,
 * static flags, interface camera and backdrop. The constructor registers the scene, Start loads
 * it, and the controller reacts in the frames that the key and tap helpers run. Taps are aimed by
 * projecting a box's world position through the main camera. Pausing and resuming also write log
 * lines, which tell a real resume from a reload that merely resets the state.
 */
using System.Numerics;
using Quiver.Engine.Input;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.UI;

/// <summary>The in-scene pause controller in a small field: a camera, a separate interface camera, a backdrop, and
/// tappable boxes named like the pause objects (and one that is not).</summary>
public sealed class PauseManagerTests : IDisposable
{
    private static readonly string[] Tappables = ["PauseBtn", "ResumeBtn", "RestartBtn", "MenuBtn", "Signpost"];

    private readonly GameHarness _game = new();
    /// <summary>
    /// Raised each time the Field scene is built, which reveals a reload that the unchanged scene
    /// name would hide.
    /// </summary>
    private int _fieldLoads;

    public PauseManagerTests()
    {
        _game.AddScene("Field", engine =>
        {
            _fieldLoads++;
            // Only this camera gets the main camera tag; the tap helper aims through it, so it
            // stays usable while a pause switches the other camera off.
            var camera = engine.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            camera.AddComponent<Camera>().Size = 6f;
            var uiCam = engine.CreateObject("UiCamera");
            uiCam.AddComponent<Camera>();
            var plane = engine.CreateObject("PausePlane");
            for (int i = 0; i < Tappables.Length; i++)
            {
                var box = engine.CreateObject(Tappables[i]);
                // The boxes stand at x = -8, -4, 0, 4 and 8 and are 2 wide, which leaves gaps of 2
                // units so that a tap hits just one.
                box.Transform.Position = new Vector3(-8f + 4f * i, 2f, 0f);
                box.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
            }
            var manager = engine.CreateObject("PauseManager").AddComponent<PauseManager>();
            // The controller's references are filled in while the scene is being built, before a
            // frame runs.
            manager.uiCam = uiCam;
            manager.pausePlane = plane;
        });
        // Left empty, as it only has to exist as the scene the menu button loads.
        _game.AddScene("Menu", _ => { });
    }

    public void Dispose() => _game.Dispose();

    private Quiver.Engine.GameEngine Engine => _game.Engine;

    /// <summary>
    /// Looked up afresh on each use, because a reload of Field builds new objects; the Exists test
    /// passes over removed ones.
    /// </summary>
    private Camera UiCamera => Engine.Objects.First(o => o.Exists && o.Name == "UiCamera").GetComponent<Camera>()!;

    private SceneObject Plane => Engine.Objects.First(o => o.Exists && o.Name == "PausePlane");

    /// <summary>
    /// Sets speed and volume before the load, so a test can tell what the controller changes on
    /// creation from what it leaves alone. A test that needs another speed during play must set it
    /// after this call.
    /// </summary>
    private void Start(float timeScaleBefore = 1f, float volumeBefore = 1f)
    {
        Engine.Time.TimeScale = timeScaleBefore;
        Engine.Audio.ListenerVolume = volumeBefore;
        Engine.Scenes.LoadNow("Field");
        _game.RunFrames(1);
    }

    /// <summary>
    /// Leaves the key held. Press and release are separate helpers because P acts on the way down
    /// and Escape on the way up.
    /// </summary>
    private void KeyDown(Key key)
    {
        Engine.Input.QueueKeyDown(key);
        _game.RunFrames(1);
    }

    private void KeyUp(Key key)
    {
        Engine.Input.QueueKeyUp(key);
        _game.RunFrames(1);
    }

    private void PressAndReleaseOn(string name)
    {
        var box = Engine.Objects.First(o => o.Exists && o.Name == name);
        var pixels = Engine.Rendering.MainCamera!.WorldToScreenPoint(box.Transform.Position);
        _game.PressAndRelease(new Vector2(pixels.X, pixels.Y));
    }

    private bool Paused => Engine.Time.TimeScale == 0f;

    private void AssertPaused()
    {
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.Equal(0f, Engine.Audio.ListenerVolume);
        Assert.True(PauseManager.isGamePaused);
        Assert.False(PauseManager.enableInput);
        Assert.False(UiCamera.Enabled);
        Assert.True(Plane.ActiveSelf);
    }

    /// <summary>
    /// Does not look at enableInput, which comes back later than the rest after a resume. The
    /// volume is expected at 1 whatever it was before the pause.
    /// </summary>
    private void AssertPlaying(float timeScale)
    {
        Assert.Equal(timeScale, Engine.Time.TimeScale);
        Assert.Equal(1f, Engine.Audio.ListenerVolume);
        Assert.False(PauseManager.isGamePaused);
        Assert.True(UiCamera.Enabled);
        Assert.False(Plane.ActiveSelf);
    }

    [Fact]
    public void Its_creation_sets_full_speed_the_fine_physics_step_its_flags_and_hides_the_backdrop()
    {
        // The flags are static and outlast a scene, so they are first set to the opposite of what
        // is expected; only the controller's creation can turn them round.
        PauseManager.enableInput = false;
        PauseManager.isGamePaused = true;

        Start(timeScaleBefore: 0f);

        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal(0.002f, Engine.Time.FixedStep);
        Assert.True(PauseManager.enableInput);
        Assert.False(PauseManager.isGamePaused);
        Assert.False(Plane.ActiveSelf);
    }

    [Fact]
    public void P_pauses_and_P_again_resumes_at_full_volume_with_the_aiming_back_a_quarter_second_later()
    {
        Start(volumeBefore: 0.8f);
        // The time scale at the pause is remembered and comes back as 0.5, whereas the volume of
        // 0.8 does not: it returns as 1.
        Engine.Time.TimeScale = 0.5f;

        KeyDown(Key.P);
        AssertPaused();
        Assert.Equal("Game is Paused...", _game.Infos[^1]);
        KeyUp(Key.P);
        AssertPaused();

        KeyDown(Key.P);
        AssertPlaying(0.5f);
        Assert.Equal("Unpause", _game.Infos[^1]);
        Assert.False(PauseManager.enableInput);
        // 0.25 s of game time at half speed: 30 frames.
        _game.RunFrames(28);
        Assert.False(PauseManager.enableInput);
        _game.RunFrames(2);
        Assert.True(PauseManager.enableInput);
    }

    [Fact]
    public void Escape_toggles_when_it_is_released_not_when_it_goes_down()
    {
        Start();

        KeyDown(Key.Escape);
        Assert.False(Paused);
        KeyUp(Key.Escape);
        AssertPaused();
        KeyDown(Key.Escape);
        KeyUp(Key.Escape);
        AssertPlaying(1f);
    }

    /// <summary>
    /// Either named object works in both directions, so a tap on ResumeBtn during play pauses.
    /// </summary>
    [Theory]
    [InlineData("PauseBtn", true)]
    [InlineData("ResumeBtn", true)]
    [InlineData("Signpost", false)]
    public void A_tap_on_a_pause_or_resume_object_toggles_and_on_any_other_object_does_nothing(string name, bool toggles)
    {
        Start();

        PressAndReleaseOn(name);
        Assert.Equal(toggles, Paused);
        PressAndReleaseOn(name);

        Assert.False(Paused);
        // Two taps on a toggling object log one pause and one resume; the signpost must log
        // neither, which rules out a toggle and its undoing within one tap.
        Assert.Equal(toggles ? 2 : 0, _game.Infos.Count(l => l is "Game is Paused..." or "Unpause"));
        Assert.Equal("Field", Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_tap_on_empty_sky_does_nothing()
    {
        Start();

        // High on the screen, above the boxes, which reach up to y = 3, so the press meets no
        // collider.
        Engine.Input.QueuePointerDown(new Vector2(640f, 700f));
        _game.RunFrames(1);

        Assert.False(Paused);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The load count is 1 for the menu, from Start alone, and 2 for a restart, which builds Field
    /// again.
    /// </summary>
    [Theory]
    [InlineData("MenuBtn", "Menu", 1)]
    [InlineData("RestartBtn", "Field", 2)]
    public void While_paused_a_tap_on_menu_or_restart_unpauses_and_leaves(string name, string scene, int fieldLoads)
    {
        Start();
        KeyDown(Key.P);

        PressAndReleaseOn(name);

        Assert.Equal(scene, Engine.Scenes.ActiveSceneName);
        Assert.Equal(fieldLoads, _fieldLoads);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal(1f, Engine.Audio.ListenerVolume);
        Assert.Equal("Unpause", _game.Infos[^1]);
    }

    /// <summary>
    /// The missing log line shows that R skips the resume; speed and flag are reset by the
    /// controller that the reloaded scene creates.
    /// </summary>
    [Fact]
    public void R_reloads_the_scene_without_unpausing_and_the_new_controller_sets_full_speed()
    {
        Start();
        KeyDown(Key.P);

        KeyDown(Key.R);

        Assert.Equal(2, _fieldLoads);
        Assert.DoesNotContain("Unpause", _game.Infos);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.False(PauseManager.isGamePaused);
    }
}
