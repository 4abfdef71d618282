/*
 * Starts the whole program through GameSession.Run, has it save a screenshot at a chosen frame,
 * and judges the picture by counting pixels near known colours. RunTo does the start and hands
 * back the picture; the second test also reads the log that the run left in the same temporary
 * folder. GameState is static, so it is reset before a run and again in Dispose, which keeps one
 * run's state from reaching the next test.
 */
using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Hosting;

namespace Quiver.Window.Tests;

/// <summary>The real program in the real window, as a player starts it: the launch scene, then the menu.</summary>
public sealed class GameWindowTests : IDisposable
{
    private static readonly Color BarFill = Color.FromHex("#f6a93b");
    private static readonly Color BarBack = Color.FromHex("#2a1d2e");
    private static readonly Color SkyTop = Color.FromHex("#27305c");

    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        GameState.Reset();
        _folder.Dispose();
    }

    private Picture RunTo(int frame)
    {
        GameState.Reset();
        var shot = _folder.File($"frame{frame}.png");
        var error = new StringWriter();
        // The run lasts one frame longer than the frame to capture: for frame 60 it is given 61
        // frames.
        int code = WindowSession.Run(() => GameSession.Run(
            ["--screenshot", shot, "--screenshot-frame", frame.ToString(), "--frames", (frame + 1).ToString(), "--mute", "--seed", "1", "--data-dir", _folder.File("data")],
            new StringWriter(), error));
        Assert.True(code == 0, error.ToString());
        return Picture.Load(shot);
    }

    [WindowFact]
    public void The_launch_scene_shows_the_sky_and_a_part_filled_loading_bar()
    {
        var picture = RunTo(60);

        picture.AssertColor("the sky at the top", 640, 4, SkyTop, tolerance: 24);
        // The bar spans 600 pixels from x = 340 at y ≈ 518; a second in, its fill has covered part of it.
        int filled = picture.Count(345, 512, 590, 12, BarFill, tolerance: 50);
        int empty = picture.Count(345, 512, 590, 12, BarBack, tolerance: 40);
        // The counted strip has 590 * 12 = 7080 pixels, so the fill must cover between 708 and
        // 6372 of them.
        Assert.InRange(filled, 590 * 12 / 10, 590 * 12 * 9 / 10);
        Assert.True(empty > 0, "the bar is already full a second after the start");
    }

    [WindowFact]
    public void The_menu_takes_over_once_the_bar_is_full()
    {
        var picture = RunTo(400);

        Assert.Equal(0, picture.Count(345, 512, 590, 12, BarFill, tolerance: 30));
        Assert.Contains("[MenuScene] start", File.ReadAllText(_folder.File("data", "logs", "quiver.log")));
    }
}
