/*
 * Checks how frame lengths turn into game time and fixed steps, first on a bare FrameClock and
 * then through a running engine. A frame is driven as StartFrame, Advance, then TryTakeFixedStep
 * until it answers false. The last two tests check that a setter refuses bad values and keeps the
 * value it had.
 */
using Quiver.Engine.Timing;

namespace Quiver.Engine.Tests.Core.Timing;

public sealed class FrameClockTests
{
    [Theory]
    [InlineData(1.0 / 60, 1f, 60, 50)]
    [InlineData(0.02, 1f, 50, 50)]
    [InlineData(1.0 / 30, 1f, 3, 5)]
    [InlineData(1.0 / 60, 0f, 60, 0)]
    [InlineData(1.0 / 60, 0.5f, 120, 50)]
    // A stall is cut to 0.1 s: five steps, not fifty.
    [InlineData(1.0, 1f, 1, 5)]
    // Fast-forward catches up a few steps a frame and drops the rest.
    [InlineData(0.1, 4f, 1, 6)]
    [InlineData(0.1, 4f, 10, 60)]
    public void Fixed_steps_follow_game_time_with_a_capped_catch_up(double frameSeconds, float timeScale, int frames, int expectedSteps)
    {
        // FixedStep keeps its default of 0.02 s, so sixty frames of 1/60 s make one second and
        // fifty steps. At 0.1 s and scale 4 a frame owes 0.4 s, or twenty steps, but six are
        // taken.
        var clock = new FrameClock { TimeScale = timeScale };
        int steps = 0;

        for (int i = 0; i < frames; i++)
        {
            clock.StartFrame();
            clock.Advance(frameSeconds);
            while (clock.TryTakeFixedStep()) steps++;
        }

        Assert.Equal(expectedSteps, steps);
    }

    [Theory]
    [InlineData(1.0 / 60, 1f, 1f / 60, 1f / 60)]
    [InlineData(1.0 / 60, 0.5f, 1f / 60, 1f / 120)]
    [InlineData(1.0 / 60, 0f, 1f / 60, 0f)]
    [InlineData(2.5, 1f, 0.1f, 0.1f)]
    [InlineData(-1.0, 1f, 0f, 0f)]
    public void The_frame_time_components_read_is_the_clamped_unscaled_time_times_the_scale(double unscaled, float timeScale, float expectedUnscaled, float expectedScaled)
    {
        using var engine = Loop.NewEngine();
        engine.Time.TimeScale = timeScale;

        engine.RunFrame(unscaled);
        // The second frame tells sums from single values: GameTime doubles while FrameTime does
        // not, and FrameIndex is 1 because the first frame is 0.
        engine.RunFrame(unscaled);

        Assert.Equal(expectedUnscaled, engine.Time.UnscaledFrameTime, 1e-7f);
        Assert.Equal(expectedScaled, engine.Time.FrameTime, 1e-7f);
        Assert.Equal(2 * expectedScaled, engine.Time.GameTime, 1e-6f);
        Assert.Equal(2 * expectedScaled, engine.Time.SinceSceneLoaded, 1e-6f);
        Assert.Equal(1, engine.Time.FrameIndex);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_must_be_finite_and_not_negative(float scale)
    {
        var clock = new FrameClock();
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = scale);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_fixed_step_must_be_a_positive_finite_number(float step)
    {
        var clock = new FrameClock();
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.FixedStep = step);
        Assert.Equal(0.02f, clock.FixedStep);
    }
}
