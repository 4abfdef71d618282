namespace Quiver.Hosting;

/// <summary>Runs the loop with no window, no GPU and no sound device: exactly 1/60 s per frame, as fast as the machine goes.</summary>
public static class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    public static void Run(FrameDriver driver)
    {
        while (driver.ShouldContinue) driver.RunFrame(FrameSeconds);
    }
}
