/*
 * Runs FrameDriver with parsed scripts under HeadlessHost and checks that each script event takes
 * effect at its own frame. The driver plays the script into the engine and stops at its frame
 * limit, while a component or a log listener inside the engine records what came through. Frames
 * count from 0, so NextFrame equals the limit when the run is over.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Engine.Input;
using Quiver.Engine.Objects;
using Quiver.Hosting;
using Quiver.Scripting;

namespace Quiver.Program.Tests.Hosting;

public class FrameDriverTests
{
    /// <summary>
    /// Samples the input in its own frame step, so it sees what any component would see during that
    /// frame.
    /// </summary>
    private sealed class InputRecorder : Component
    {
        public readonly List<(long Frame, bool Down, bool Held, bool Up, Vector2 Position, bool Space)> Frames = new();

        protected override void OnFrame()
        {
            var input = Engine.Input;
            Frames.Add((Engine.Time.FrameIndex, input.PointerDown, input.PointerHeld, input.PointerUp, input.PointerPosition, input.IsKeyHeld(Key.Space)));
        }
    }

    [Fact]
    public void A_script_drives_the_real_loop_frame_by_frame_with_y_turned_to_count_from_the_bottom()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var recorder = engine.CreateObject("recorder").AddComponent<InputRecorder>();
        // Frame 3 has no event of its own, so it shows that the pointer and the key stay held
        // between events while PointerDown lasts one frame only.
        var script = InputScript.Parse(new[] { "1 down 100 20", "2 move 110 30", "2 keydown Space", "4 up", "4 keyup Space" }, "t");
        var driver = new FrameDriver(engine, new ScriptPlayer(script), frameLimit: 6);

        HeadlessHost.Run(driver);

        Assert.Equal(6, driver.NextFrame);
        // The recorder's first frame is frame 0 (its first-frame step comes before its per-frame steps).
        var byFrame = recorder.Frames.ToDictionary(f => f.Frame);
        Assert.True(byFrame[1].Down && byFrame[1].Held);
        // The script counts y from the top and the engine from the bottom: on a screen 720 high,
        // 20 becomes 700.
        Assert.Equal(new Vector2(100, 720 - 20), byFrame[1].Position);
        Assert.Equal(new Vector2(110, 720 - 30), byFrame[2].Position);
        Assert.True(byFrame[3].Held && byFrame[3].Space && !byFrame[3].Down);
        Assert.True(byFrame[4].Up && !byFrame[4].Held && !byFrame[4].Space);
        Assert.False(byFrame[5].Held);
    }

    [Fact]
    public void A_button_event_with_no_such_button_is_an_error_line_and_the_run_goes_on()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var errors = new List<string>();
        engine.Log.LineWritten += (level, line) => { if (level == Quiver.Engine.Logging.LogLevel.Error) errors.Add(line); };
        var driver = new FrameDriver(engine, new ScriptPlayer(InputScript.Parse(new[] { "2 button OnNothing" }, "t")), frameLimit: 4);

        HeadlessHost.Run(driver);

        Assert.Equal(4, driver.NextFrame);
        // The message gives the script line, 1, apart from the frame, 2, at which the button was
        // looked for. NextFrame at 4 shows that the later frames still ran.
        Assert.Equal("Input script line 1: no active button is bound to \"OnNothing\" at frame 2.", Assert.Single(errors));
    }
}
