/*
 * Checks calls scheduled by name on a component: the frame they run in, how they are cancelled and
 * what a name that cannot be called leads to. Each test builds its own engine, schedules calls,
 * advances the frames itself and then reads the outcome from the component, the journal or the
 * captured log.
 */
using Quiver.Engine.Objects;

namespace Quiver.Engine.Tests.Core.Routines;

public sealed class DelayedCallTests
{
    private sealed class Countdown : Component
    {
        public float Delay;
        public int Steps;
        public readonly List<long> Frames = new();

        /// <summary>
        /// Schedules itself again on each run, so one call from outside starts an endless chain.
        /// With a delay of zero the next call has to wait for the next frame, or the chain would
        /// never let a frame end.
        /// </summary>
        private void Step()
        {
            Steps++;
            Frames.Add(Engine.Time.FrameIndex);
            Schedule(nameof(Step), Delay);
        }
    }

    /// <summary>
    /// At 60 frames a second a delay of 0.1f spans 6 frames, so the calls fall in frames 5, 11 and
    /// so on to 599, which makes 100. As floats, 0.1f and 1f / 60 lie just above the exact values,
    /// so a strict comparison could run calls a frame late.
    /// </summary>
    [Theory]
    [InlineData(60, 1f / 60, 600, 600)]
    [InlineData(60, 0f, 600, 600)]
    [InlineData(30, 1f / 60, 300, 300)]
    [InlineData(60, 1f / 30, 600, 300)]
    [InlineData(60, 0.1f, 600, 100)]
    public void A_self_rescheduling_call_runs_at_most_once_a_frame_and_loses_no_frame_to_rounding(int framesPerSecond, float delay, int frames, int expectedSteps)
    {
        using var engine = Loop.NewEngine();
        var countdown = engine.CreateObject("Countdown").AddComponent<Countdown>();
        countdown.Delay = delay;
        countdown.Schedule("Step", delay);

        for (int i = 0; i < frames; i++) engine.RunFrame(1.0 / framesPerSecond);

        Assert.Equal(expectedSteps, countdown.Steps);
        Assert.Equal(countdown.Frames.Count, countdown.Frames.Distinct().Count());
        Assert.Equal((long)frames - 1, countdown.Frames[^1]);
    }

    private class Relay : Probe
    {
        public void Ping() => Note("Ping");

        public void Pong() => Note("Pong");

        private void doRelive() => Note("doRelive");

        public void Argument(int value) => Note($"Argument {value}");
    }

    /// <summary>
    /// Lets the test require that a name lookup on a derived type also finds doRelive, a private
    /// method of its base class.
    /// </summary>
    private sealed class DerivedRelay : Relay;

    [Theory]
    [InlineData("Ping")]
    [InlineData("doRelive")]
    public void A_delayed_call_can_be_cancelled_by_name_and_leaves_other_operations_alone(string cancelled)
    {
        using var engine = Loop.NewEngine();
        var relay = engine.CreateObject("Relay").AddComponent<DerivedRelay>();
        var other = engine.CreateObject("Other").AddComponent<Relay>();
        // The cancelled name is scheduled twice, so one cancel has to remove both calls, while the
        // other component runs both in frame 5.
        foreach (var operation in new[] { "Ping", "Pong", "doRelive", cancelled })
        {
            relay.Schedule(operation, 0.1f);
            other.Schedule(operation, 0.1f);
        }
        Assert.True(relay.IsScheduled(cancelled));

        relay.CancelScheduled(cancelled);
        Assert.False(relay.IsScheduled(cancelled));
        Assert.True(other.IsScheduled(cancelled));
        engine.RunFrames(10);

        var journal = Journal.For(engine);
        Assert.Equal(0, journal.Count("Relay", cancelled));
        foreach (var kept in new[] { "Ping", "Pong", "doRelive" }.Where(o => o != cancelled))
            Assert.Equal([5L], journal.FramesOf("Relay", kept));
        Assert.Equal([5L, 5L], journal.FramesOf("Other", cancelled));
        Assert.False(other.IsScheduled(cancelled));
    }

    [Fact]
    public void Cancelling_all_ends_every_pending_call_of_that_component_only()
    {
        using var engine = Loop.NewEngine();
        var relay = engine.CreateObject("Relay").AddComponent<Relay>();
        var other = engine.CreateObject("Other").AddComponent<Relay>();
        relay.Schedule("Ping", 0.1f);
        relay.Schedule("Pong", 0.2f);
        other.Schedule("Ping", 0.1f);

        relay.CancelAllScheduled();
        engine.RunFrames(20);

        // Counts cannot be negative, so a sum of zero means that neither call ran.
        Assert.Equal(0, Journal.For(engine).Count("Relay", "Ping") + Journal.For(engine).Count("Relay", "Pong"));
        Assert.Equal(1, Journal.For(engine).Count("Other", "Ping"));
    }

    /// <summary>
    /// The three names fail for different reasons: no such method, a method that takes a parameter,
    /// and a name in the wrong case.
    /// </summary>
    [Theory]
    [InlineData("NoSuchOperation")]
    [InlineData("Argument")]
    [InlineData("ping")]
    public void Naming_an_operation_that_cannot_be_called_later_is_an_error_line(string operation)
    {
        using var engine = Loop.NewEngine();
        var log = new LogCapture(engine.Log);
        var relay = engine.CreateObject("Relay").AddComponent<Relay>();

        relay.Schedule(operation, 0);
        engine.RunFrames(2);

        Assert.Equal($"Relay has no operation named '{operation}' to call later.", Assert.Single(log.Errors));
        Assert.False(relay.IsScheduled(operation));
        Assert.Equal(0, engine.Routines.PendingCallCount);
    }
}
