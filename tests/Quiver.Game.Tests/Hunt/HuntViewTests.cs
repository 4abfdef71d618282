/*
 * Plays the hunt from the main screen at several window sizes and compares each visible bird's
 * rectangle with the HUD panels on every frame. OnScreen projects objects into window coordinates,
 * the space in which panel rectangles are compared. Counters gathered in the loop then show that
 * enough birds were seen, and high enough, for the overlap check to mean something.
 */
using System.Numerics;
using Quiver.Engine.Objects;
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Tests.Play;
using Quiver.Gameplay.UI;

namespace Quiver.Gameplay.Tests.Hunt;

/// <summary>What the hunt shows at window shapes from 4:3 to 21:9: the birds never fly under the HUD's panels.</summary>
public sealed class HuntViewTests : IDisposable
{
    /// <summary>
    /// The seed is fixed so that the random choices drawn from it repeat between runs; the
    /// thresholds at the end of the test depend on which birds appear.
    /// </summary>
    private readonly PlayRun _run = new(seed: 5);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Each row gives the starting size and the size from frame 400 on. Only the last two rows
    /// change shape during play; the others resize to the same size.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 800, 600)]
    [InlineData(1024, 768, 1024, 768)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(2560, 1080, 2560, 1080)]
    [InlineData(3440, 1440, 3440, 1440)]
    [InlineData(1280, 720, 2560, 1080)]
    [InlineData(2560, 1080, 800, 600)]
    public void Birds_never_pass_under_the_hud_panels(int width, int height, int laterWidth, int laterHeight)
    {
        var engine = _run.Engine;
        engine.Screen.Resize(width, height);
        _run.RunUntil(() => engine.Ui.TryGetButtonCenter("OnHunting", out _), 600, "the main screen");
        _run.Click("OnHunting");
        _run.RunUntil(() => engine.Scenes.ActiveSceneName == "BirdHunt" && GameController.gameIsStarted, 120, "the hunt's start");
        var hud = GameHuntScreen.Instance!;
        var panels = new[]
        {
            hud.uiTimeText!.Transform.Parent!.Object.GetComponent<RectNode>()!,
            hud.uiBirdsHitText!.Transform.Parent!.Object.GetComponent<RectNode>()!,
            FindButton(hud.Transform).Object.GetComponent<RectNode>()!,
        };

        var birds = new List<SceneObject>();
        int birdFrames = 0;
        float highest = float.MinValue;
        for (int frame = 0; frame < 1200; frame++)
        {
            // Resized before the frame runs, so that same frame is already checked at the new
            // size.
            if (frame == 400) engine.Screen.Resize(laterWidth, laterHeight);
            _run.RunFrames(1);
            var camera = engine.Rendering.MainCamera!;
            engine.FindAllWithTag(Tags.Bird, birds);
            foreach (var bird in birds)
            {
                if (bird.GetComponent<Visual>() is not { Enabled: true }) continue;
                var picture = OnScreen(camera, bird.Transform);
                // Skips birds wholly left or right of the window, so they do not count as seen.
                if (picture.XMax < 0f || picture.XMin > engine.Screen.Width) continue;
                birdFrames++;
                highest = MathF.Max(highest, bird.Transform.Position.Y);
                foreach (var panel in panels)
                {
                    var rect = panel.ScreenRect;
                    // The comparisons are strict, so touching edges do not overlap: a bird ending
                    // at x = 140 beside a panel starting at 140 passes.
                    bool overlaps = picture.XMin < rect.XMax && picture.XMax > rect.XMin && picture.YMin < rect.YMax && picture.YMax > rect.YMin;
                    Assert.False(overlaps, $"At {engine.Screen.Width}x{engine.Screen.Height}, frame {engine.Time.FrameIndex}: a bird at {bird.Transform.Position} ({picture}) is under '{panel.Object.Name}' ({rect}).");
                }
            }
        }
        // Without this the test would pass with no birds at all. The count is per bird and frame,
        // so two birds in one frame add 2.
        Assert.True(birdFrames > 200, $"Birds were in view for only {birdFrames} frames.");
        Assert.True(highest > 4.7f, $"No bird flew near the top of the band (highest {highest}).");

        // Raising the view leaves the archer wholly in it.
        var player = engine.FindWithTag(Tags.Player)!;
        var archer = OnScreen(engine.Rendering.MainCamera!, player.Transform);
        Assert.InRange(archer.YMin, 0f, engine.Screen.Height);
        Assert.InRange(archer.YMax, 0f, engine.Screen.Height);
        Assert.Empty(_run.Game.Errors);
    }

    /// <summary>
    /// Looks only at direct children and returns the first button in child order, so a button
    /// nested deeper is not found.
    /// </summary>
    private static Button FindButton(Transform root)
    {
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).Object.GetComponent<Button>() is { } button) return button;
        throw new InvalidOperationException("The hunt's HUD has no pause button.");
    }

    /// <summary>A unit quad at the transform's scale, as a window rectangle (y from the bottom).</summary>
    private static UiRect OnScreen(Camera camera, Transform t)
    {
        var p = t.Position;
        // Absolute values and the minimums below keep width and height positive for mirrored
        // scales. Rotation is ignored, which is harmless for a half turn about y because the
        // outline stays the same.
        var half = new Vector3(MathF.Abs(t.LossyScale.X), MathF.Abs(t.LossyScale.Y), 0f) * 0.5f;
        var a = camera.WorldToScreenPoint(p - half);
        var b = camera.WorldToScreenPoint(p + half);
        return new UiRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
