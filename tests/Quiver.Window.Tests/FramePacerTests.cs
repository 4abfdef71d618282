using Quiver.Hosting.Window;

namespace Quiver.Window.Tests;

/// <summary>The wait between frames, on a clock the test moves (no window needed).</summary>
public class FramePacerTests
{
    private sealed class Clock
    {
        public double Now;
        public readonly List<int> Sleeps = new();

        public void Sleep(int milliseconds)
        {
            Sleeps.Add(milliseconds);
            Now += milliseconds == 0 ? 0.0001 : milliseconds / 1000.0;
        }
    }

    [Theory]
    // Seconds of work in each frame before the wait; the expected wait of each frame in milliseconds (60 Hz).
    [InlineData(new[] { 0.0, 0.004, 0.004 }, new[] { 0, 12.7, 12.7 })] // the first frame sets the beat
    [InlineData(new[] { 0.0, 0.015, 0.015 }, new[] { 0, 1.7, 1.7 })]
    [InlineData(new[] { 0.0, 0.050, 0.004 }, new[] { 0, 0, 12.7 })] // a frame too late: the beat starts anew, no rush
    public void Frames_end_on_the_displays_beat_and_a_late_frame_does_not_make_the_next_ones_hurry(double[] work, double[] waitsMs)
    {
        var clock = new Clock();
        var pacer = new FramePacer(60, () => clock.Now, clock.Sleep);
        for (int f = 0; f < work.Length; f++)
        {
            clock.Now += work[f];
            double before = clock.Now;
            pacer.WaitForNextFrame(() => { });
            Assert.InRange((clock.Now - before) * 1000, waitsMs[f] - 0.2, waitsMs[f] + 0.2);
        }
    }

    [Fact]
    public void The_devices_are_polled_after_every_sleep_of_at_most_a_millisecond()
    {
        var clock = new Clock();
        var pacer = new FramePacer(50, () => clock.Now, clock.Sleep);
        pacer.WaitForNextFrame(() => { });
        int polls = 0;
        clock.Sleeps.Clear();
        pacer.WaitForNextFrame(() => polls++);

        Assert.Equal(clock.Sleeps.Count, polls);
        Assert.All(clock.Sleeps, ms => Assert.InRange(ms, 0, 1));
        Assert.InRange(clock.Sleeps.Count(ms => ms == 1), 18, 20);
    }
}
