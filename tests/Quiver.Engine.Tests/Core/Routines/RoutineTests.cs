/*
 * Pins down the exact frame on which routines and delayed calls run, stop or stay frozen. Tests
 * build an engine, put a Runner on an object and drive it by RunFrames or RunFrame, with frames of
 * 1/60 s unless a length is given. Runner's iterators write notes such as "a 1" to the engine's
 * journal, and Notes reads them back as "frame: note". Frame -1 stands for anything noted before
 * the first frame, so RunFrames(6) on a new engine covers frames 0 to 5.
 */
using Quiver.Engine.Routines;

namespace Quiver.Engine.Tests.Core.Routines;

public sealed class RoutineTests
{
    private sealed class Runner : Probe
    {
        public int Frames;
        public int NextFrameSteps;
        public int TimedSteps;
        public int Calls;
        /// <summary>
        /// Guarded stops itself through this handle. It is assigned only after StartRoutine
        /// returns, and by then the first step has already run, so a routine can use it from its
        /// second step on.
        /// </summary>
        public RoutineHandle Own;

        public void Ring() => Note("ring");

        /// <summary>
        /// Schedules itself again on each call, so one outside Schedule starts an endless repeat:
        /// at 0.1 s and 60 frames a second, a call every 6 frames.
        /// </summary>
        public void Tick()
        {
            Calls++;
            Schedule(nameof(Tick), 0.1f);
        }

        protected override void OnFrame() => Frames++;

        /// <summary>
        /// Notes once before the first wait and once after each, so n waits give n + 1 notes. With
        /// no waits the body ends within its first step.
        /// </summary>
        public IEnumerator<Wait> Steps(string name, params Wait[] waits)
        {
            Note($"{name} 0");
            for (int i = 0; i < waits.Length; i++)
            {
                yield return waits[i];
                Note($"{name} {i + 1}");
            }
        }

        public IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                NextFrameSteps++;
            }
        }

        public IEnumerator<Wait> EveryTenth()
        {
            while (true)
            {
                yield return Wait.ForSeconds(0.1f);
                TimedSteps++;
            }
        }

        /// <summary>
        /// Counts its steps from 0, so a stopAt of -1 never matches and the routine runs until
        /// something else stops it. The finally note shows when the iterator is disposed.
        /// </summary>
        public IEnumerator<Wait> Guarded(string name, int stopAt)
        {
            try
            {
                for (int i = 0; ; i++)
                {
                    Note($"{name} {i}");
                    // The stop is asked for while this body is still running, so control comes
                    // back here and goes on to the yield; only then can the finally block run.
                    if (i == stopAt) StopRoutine(Own);
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                Note($"{name} finally");
            }
        }
    }

    private static Runner NewRunner(GameEngine engine, string name = "Runner") => engine.CreateObject(name).AddComponent<Runner>();

    /// <summary>
    /// Keeps only hooks with a space in them, which step notes such as "a 0" have and single words
    /// such as "ring" do not.
    /// </summary>
    private static List<string> Notes(GameEngine engine, string name = "Runner") =>
        Journal.For(engine).Entries.Where(e => e.Name == name && e.Hook.Contains(' ', StringComparison.Ordinal)).Select(static e => $"{e.Frame}: {e.Hook}").ToList();

    [Fact]
    public void A_routines_first_step_runs_at_once_and_each_wait_ends_on_a_later_frame()
    {
        using var engine = Loop.NewEngine();
        var runner = NewRunner(engine);

        runner.StartRoutine(runner.Steps("a", Wait.NextFrame, Wait.ForSeconds(0), Wait.ForSeconds(0.05f)));
        Assert.Equal(["-1: a 0"], Notes(engine));

        // NextFrame ends on frame 0 and the zero-second wait on frame 1, since even an empty wait
        // costs a frame. The 0.05 s are then counted from frame 1 and take 3 frames, to frame 4.
        engine.RunFrames(6);
        Assert.Equal(["-1: a 0", "0: a 1", "1: a 2", "4: a 3"], Notes(engine));
        Assert.Equal(0, engine.Routines.ActiveRoutineCount);
    }

    [Fact]
    public void A_routine_without_waits_is_over_when_its_start_returns()
    {
        using var engine = Loop.NewEngine();
        var runner = NewRunner(engine);

        runner.StartRoutine(runner.Steps("a"));

        Assert.Equal(["-1: a 0"], Notes(engine));
        Assert.Equal(0, engine.Routines.ActiveRoutineCount);
    }

    /// <summary>
    /// Starts the runner's routine from the one point in the frame that From names. From and Runner
    /// must both be set before the first frame runs, as OnFirstFrame reads them.
    /// </summary>
    private sealed class Starter : Probe
    {
        public string From = "";
        public Runner? Runner;

        protected override void OnFirstFrame()
        {
            if (From == "first") Begin();
            if (From == "delayed") Schedule(nameof(Begin), 0);
            if (From == "routine") StartRoutine(BeginLater());
        }

        protected override void OnFrame()
        {
            // The index check keeps this hook, which runs every frame, from starting a second
            // routine.
            if (From == "frame" && Engine.Time.FrameIndex == 0) Begin();
        }

        protected override void OnAfterUpdates()
        {
            if (From == "after" && Engine.Time.FrameIndex == 0) Begin();
        }

        private IEnumerator<Wait> BeginLater()
        {
            yield return Wait.NextFrame;
            Begin();
        }

        private void Begin() => Runner!.StartRoutine(Runner.Steps("a", Wait.NextFrame, Wait.NextFrame));
    }

    /// <summary>
    /// The second value is the frame of the first step. A zero-second delayed call and a one-frame
    /// wait, both set up on frame 0, come due on frame 1; the other three begin within frame 0
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("first", 0)]
    [InlineData("frame", 0)]
    [InlineData("after", 0)]
    [InlineData("delayed", 1)]
    [InlineData("routine", 1)]
    public void A_routine_started_during_a_frame_steps_once_in_it_and_resumes_from_the_next(string from, long startFrame)
    {
        using var engine = Loop.NewEngine();
        var starter = engine.CreateObject("Starter").AddComponent<Starter>();
        starter.From = from;
        starter.Runner = NewRunner(engine);

        engine.RunFrames(5);

        // Comparing the whole list also catches a routine that is resumed twice in one frame, or
        // again in the frame that started it.
        Assert.Equal([$"{startFrame}: a 0", $"{startFrame + 1}: a 1", $"{startFrame + 2}: a 2"], Notes(engine));
    }

    [Fact]
    public void Time_scale_0_freezes_game_time_waits_and_delayed_calls_but_not_frames_or_one_frame_waits()
    {
        using var engine = Loop.NewEngine();
        var runner = NewRunner(engine);
        runner.StartRoutine(runner.EveryFrame());
        runner.StartRoutine(runner.EveryTenth());
        runner.Schedule(nameof(Runner.Tick), 0.1f);

        // Sixty frames make one second, so each 0.1 s wait takes 6 frames and ends 10 times, while
        // the per-frame counters reach 60.
        engine.RunFrames(60);
        Assert.Equal((60, 60, 10, 10), (runner.Frames, runner.NextFrameSteps, runner.TimedSteps, runner.Calls));

        engine.Time.TimeScale = 0;
        float gameTime = engine.Time.GameTime;
        float sinceLoaded = engine.Time.SinceSceneLoaded;
        engine.RunFrames(60);
        Assert.Equal((120, 120, 10, 10), (runner.Frames, runner.NextFrameSteps, runner.TimedSteps, runner.Calls));
        Assert.Equal(gameTime, engine.Time.GameTime);
        Assert.Equal(sinceLoaded, engine.Time.SinceSceneLoaded);
        Assert.Equal(0f, engine.Time.FrameTime);
        Assert.Equal((float)HeadlessRunner.FrameSeconds, engine.Time.UnscaledFrameTime);

        // The waits pending at the freeze carry on where they stood: one more second adds exactly
        // 10, with nothing made up for the frozen one.
        engine.Time.TimeScale = 1;
        engine.RunFrames(60);
        Assert.Equal((180, 180, 20, 20), (runner.Frames, runner.NextFrameSteps, runner.TimedSteps, runner.Calls));
    }

    /// <summary>Waits and delays as counted from game time 0: the frame on which they end at a given frame rate.</summary>
    public static TheoryData<string, int, float, int> WaitLengths()
    {
        // Each row holds the kind, the frame rate, the seconds and the number of frames expected,
        // for example 0.9 s × 60 = 54. Both kinds get the same rows because they must agree.
        var data = new TheoryData<string, int, float, int>();
        foreach (var kind in new[] { "routine", "delayed call" })
        {
            data.Add(kind, 60, 0.9f, 54);
            data.Add(kind, 60, 1f / 60, 1);
            data.Add(kind, 60, 0f, 1);
            data.Add(kind, 60, 0.5f, 30);
            data.Add(kind, 30, 0.1f, 3);
            // Fifty float frames of 0.02 s fall 22 ns short of 1 s; the 1 µs tolerance counts them as enough.
            data.Add(kind, 50, 1f, 50);
            // The tolerance is no excuse to end a real 10 µs early.
            data.Add(kind, 60, 0.90001f, 55);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WaitLengths))]
    public void A_game_time_wait_ends_on_the_first_frame_that_covers_it(string kind, int framesPerSecond, float seconds, int expectedFrame)
    {
        using var engine = Loop.NewEngine();
        var runner = NewRunner(engine);
        if (kind == "routine") runner.StartRoutine(runner.Steps("a", Wait.ForSeconds(seconds)));
        else runner.Schedule(nameof(Runner.Ring), seconds);
        var journal = Journal.For(engine);
        string done = kind == "routine" ? "a 1" : "ring";

        // Counts frames run, not the frame index, so a result of 54 means the wait ended on frame
        // 53. The limit of 1000 makes a wait that never ends fail the test instead of hanging it.
        int frames = 0;
        while (journal.Count("Runner", done) == 0 && frames < 1000)
        {
            engine.RunFrame(1.0 / framesPerSecond);
            frames++;
        }

        Assert.Equal(expectedFrame, frames);
    }

    [Fact]
    public void Switching_an_object_off_ends_its_routines_and_those_below_it_but_not_its_delayed_calls()
    {
        using var engine = Loop.NewEngine();
        var runner = NewRunner(engine);
        var below = engine.CreateObject("Below", runner.Transform).AddComponent<Runner>();
        runner.StartRoutine(runner.EveryFrame());
        below.StartRoutine(below.EveryFrame());
        // Half a second is 30 frames, so the call is due on frame 29, long after the object goes
        // off at the end of frame 4.
        runner.Schedule(nameof(Runner.Ring), 0.5f);
        engine.RunFrames(5);

        runner.Object.SetActive(false);
        engine.RunFrames(40);

        Assert.Equal((5, 5), (runner.NextFrameSteps, below.NextFrameSteps));
        Assert.Equal([29L], Journal.For(engine).FramesOf("Runner", "ring"));
        Assert.Equal(0, engine.Routines.ActiveRoutineCount);

        // Switching the object on again does not bring its routines back: both counters stay at 5.
        runner.Object.SetActive(true);
        engine.RunFrames(5);
        Assert.Equal((5, 5), (runner.NextFrameSteps, below.NextFrameSteps));
    }

    /// <summary>
    /// A start normally takes the first step at once, so the empty notes show that the refusal
    /// comes before any of the body runs. The refusal is a logged error, not an exception.
    /// </summary>
    [Fact]
    public void A_routine_cannot_start_on_a_switched_off_object()
    {
        using var engine = Loop.NewEngine();
        var log = new LogCapture(engine.Log);
        var runner = NewRunner(engine);
        runner.Object.SetActive(false);

        runner.StartRoutine(runner.Steps("a", Wait.NextFrame));
        engine.RunFrames(2);

        Assert.Empty(Notes(engine));
        Assert.Contains("inactive", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// The second value is the frame of the finally note. Stopping by handle runs the block inside
    /// the call, while the index is still 1; the last three cases end the routine's steps at once
    /// but run the block during the next frame, 2.
    /// </summary>
    [Theory]
    [InlineData("by its handle", 1)]
    [InlineData("from inside itself", 1)]
    [InlineData("all of its owner's", 2)]
    [InlineData("its object switched off", 2)]
    [InlineData("its object destroyed", 2)]
    public void A_stopped_routine_takes_no_further_step_and_runs_its_finally_block_once(string how, long finallyFrame)
    {
        using var engine = Loop.NewEngine();
        var runner = NewRunner(engine);
        var other = NewRunner(engine, "Other");
        other.StartRoutine(other.EveryFrame());
        runner.Own = runner.StartRoutine(runner.Guarded("a", how == "from inside itself" ? 2 : -1));
        runner.StartRoutine(runner.EveryFrame());

        engine.RunFrames(2);
        switch (how)
        {
            case "by its handle": runner.StopRoutine(runner.Own); break;
            case "all of its owner's": runner.StopAllRoutines(); break;
            case "its object switched off": runner.Object.SetActive(false); break;
            case "its object destroyed": engine.Destroy(runner.Object); break;
        }
        engine.RunFrames(4);

        Assert.Equal(["-1: a 0", "0: a 1", "1: a 2", $"{finallyFrame}: a finally"], Notes(engine));
        // Only the first two ways spare the owner's other routine, which then steps in all 2 + 4
        // frames; otherwise it stays at 2. The routine on the other object must reach 6 in each
        // case.
        bool siblingGoesOn = how is "by its handle" or "from inside itself";
        Assert.Equal(siblingGoesOn ? 6 : 2, runner.NextFrameSteps);
        Assert.Equal(6, other.NextFrameSteps);
    }

    private sealed class Gate : IWaitCondition
    {
        public bool IsComplete { get; set; }
    }

    [Fact]
    public void A_routine_waiting_for_a_condition_resumes_on_the_frame_after_it_holds()
    {
        using var engine = Loop.NewEngine();
        var runner = NewRunner(engine);
        var gate = new Gate();
        runner.StartRoutine(runner.Steps("a", Wait.For(gate)));

        // Frames 0 to 9 pass with the gate shut. It opens between frames, so frame 10 is the first
        // that can see it.
        engine.RunFrames(10);
        gate.IsComplete = true;
        engine.RunFrames(3);

        Assert.Equal(["-1: a 0", "10: a 1"], Notes(engine));
    }
}
