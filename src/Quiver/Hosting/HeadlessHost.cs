using System.Diagnostics;

namespace Quiver.Hosting;

/// <summary>Runs the loop with no window, no GPU and no sound device: exactly 1/60 s per frame, as fast as the machine goes.</summary>
public static class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <param name="realTime">Holds each frame to its 1/60 s of the wall clock: a duel over the network waits for
    /// the other machine, whose link's timeouts run on the wall clock.</param>
    public static void Run(FrameDriver driver, bool realTime = false)
    {
        long start = Stopwatch.GetTimestamp();
        long frames = 0;
        while (driver.ShouldContinue)
        {
            driver.RunFrame(FrameSeconds);
            if (!realTime) continue;
            frames++;
            double ahead = frames * FrameSeconds - Stopwatch.GetElapsedTime(start).TotalSeconds;
            // A real-time wait of the program's own, outside the game: the engine never sleeps.
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
    }
}
