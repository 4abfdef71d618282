using Quiver.Cli;
using Quiver.Engine;
using Quiver.Engine.Storage;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Autoplay;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Services.Crash;
using Quiver.Hosting.Window;
using Quiver.Scripting;

namespace Quiver.Hosting;

/// <summary>One run of the program: read the command line and the input script, set up the engine and the game, run a host.</summary>
public static class GameSession
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        NativeHeap.ReturnLargeBlocks();
        // The first picture costs a quarter of a second of library start-up: let a worker pay it while the run starts.
        Engine.Assets.SvgRasterizer.WarmUpInBackground();
        var (options, exitCode) = QuiverCommandLine.Parse(args, QuiverGame.SceneNames, output, error);
        if (options is null) return exitCode;
        if (options.BenchBareWindow is { } layers) return Benchmark.BareWindow.Run(output, layers);
        if (!options.Bench || options.DataDirectory is not null) return Run(options, error);
        // A benchmark plays real matches: their coins and scores go to a folder of their own, not the player's.
        var folder = Directory.CreateTempSubdirectory("quiver-bench-").FullName;
        try
        {
            return Run(options with { DataDirectory = folder }, error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Run(LaunchOptions options, TextWriter error)
    {
        ScriptPlayer? script = null;
        if (options.InputScriptPath is not null)
        {
            try
            {
                script = new ScriptPlayer(InputScript.Load(options.InputScriptPath));
            }
            catch (InputScriptException ex)
            {
                error.WriteLine(ex.Message);
                return 2;
            }
        }

        var dataDirectory = DataDirectory.Resolve(options.DataDirectory);
        GameEngine? engine = null;
        FrameDriver? driver = null;
        WindowHost? window = null;
        // Ctrl+C ends the run after the current frame, so the preferences are saved and the log closed as usual.
        ConsoleCancelEventHandler stop = (_, e) =>
        {
            e.Cancel = true;
            if (driver is not null) driver.StopRequested = true;
        };
        Console.CancelKeyPress += stop;
        try
        {
            // Built inside the guard: whatever the files of the data folder hold, a failure is a crash report, not a
            // runtime abort before any report can be written.
            engine = new GameEngine(new EngineOptions
            {
                DataDirectory = dataDirectory,
                Seed = options.Seed ?? Environment.TickCount,
                LogToConsole = true,
            });
            CrashReporter.ExitProcess = Environment.Exit;
            var settings = AppStartup.Install(engine, options.Skill);
            QuiverGame.Install(engine);
            var autoplay = options.Autoplay is { } modes ? new AutoPlayer(engine, modes, options.Matches) : null;
            driver = new FrameDriver(engine, script, options.Frames, autoplay);
            var firstScene = options.Scene ?? QuiverGame.LaunchScene;
            // Its art is rasterized on worker threads while the window opens.
            engine.Scenes.PrepareAhead(firstScene);
            if (!options.Headless)
            {
                // The window opens before the first scene is built, so that the scene sees the window's real size.
                try
                {
                    window = WindowHost.Open(engine, WindowSettings.From(options, settings));
                }
                catch (WindowUnavailableException ex)
                {
                    engine.Log.Error(ex.Message);
                    return 1;
                }
            }
            if (window is not null) engine.Platform.UrlOpener = new SystemUrlOpener(engine.Log);
            QuiverGame.StartIn(engine, firstScene);
            if (options.Bench) Benchmark.BenchRun.Run(engine, driver, window);
            else if (window is null) HeadlessHost.Run(driver);
            else window.Run(driver);
        }
        catch (Exception ex)
        {
            // Whatever escapes the frame loop is fatal: report it and end with the crash exit code.
            var report = CrashReporter.Report(ex);
            if (engine is null) error.WriteLine(report.Text);
            return CrashReporter.ExitCode;
        }
        finally
        {
            Console.CancelKeyPress -= stop;
            if (window is not null && engine is not null) RememberWindow(engine, window.Placement);
            window?.Dispose();
            AppStartup.Shutdown();
            engine?.Dispose();
        }
        return 0;
    }

    /// <summary>The next run opens the window where and as large as this one was left.</summary>
    private static void RememberWindow(GameEngine engine, WindowPlacement placement)
    {
        int width = Math.Clamp(placement.Width, GameSettings.MinWindowWidth, GameSettings.MaxWindowSide);
        int height = Math.Clamp(placement.Height, GameSettings.MinWindowHeight, GameSettings.MaxWindowSide);
        int x = Math.Clamp((int)placement.Position.X, -GameSettings.MaxWindowSide, GameSettings.MaxWindowSide);
        int y = Math.Clamp((int)placement.Position.Y, -GameSettings.MaxWindowSide, GameSettings.MaxWindowSide);
        var stored = PlayerSettings.Stored;
        // A window left as it opened leaves settings.json as the player wrote it.
        if (stored.WindowWidth == width && stored.WindowHeight == height && stored.WindowX == x && stored.WindowY == y && stored.Fullscreen == placement.Fullscreen) return;
        PlayerSettings.Change(engine, s => s with { WindowWidth = width, WindowHeight = height, WindowX = x, WindowY = y, Fullscreen = placement.Fullscreen });
    }
}
