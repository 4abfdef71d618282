using System.Reflection;
using Quiver.Cli;
using Quiver.Engine;
using Quiver.Engine.Replays;
using Quiver.Engine.Storage;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Autoplay;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Services.Crash;
using Quiver.Gameplay.UI;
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

    /// <summary>What a run ended with when Ctrl+C stopped it: 128 + SIGINT, as shells expect of an interrupted program.</summary>
    public const int InterruptedExitCode = 130;

    private static int Run(LaunchOptions options, TextWriter error)
    {
        if (!TryReadInputs(options, error, out var script, out var replay)) return 2;
        if (options.DataDirectory is { } given && string.IsNullOrWhiteSpace(given))
        {
            // An empty name would fall back to the player's real folder, which a run given a folder must never touch.
            error.WriteLine($"The data folder \"{given}\" given to --data-dir names no folder.");
            return 2;
        }
        var dataDirectory = DataDirectory.Resolve(QuiverGame.ProductName, options.DataDirectory);
        GameEngine? engine = null;
        FrameDriver? driver = null;
        WindowHost? window = null;
        bool interrupted = false;
        // Ctrl+C ends the run after the current frame, so the preferences are saved and the log closed as usual.
        ConsoleCancelEventHandler stop = (_, e) =>
        {
            e.Cancel = true;
            interrupted = true;
            if (driver is not null) driver.StopRequested = true;
        };
        Console.CancelKeyPress += stop;
        try
        {
            // Built inside the guard: whatever the files of the data folder hold, a failure is a crash report, not a
            // runtime abort before any report can be written.
            engine = CreateEngine(options, dataDirectory, replay);
            var settings = AppStartup.Install(engine, replay?.Label("skill") ?? options.Skill);
            QuiverGame.Install(engine);
            // Scripts, autoplays and headless runs keep the classic rules unless told otherwise, so their logs stay
            // as they were; a person at the window takes the menu's choice.
            bool scripted = options.Headless || script is not null || options.Autoplay is not null || options.Bench || replay is not null || options.Scene is not null;
            Battle.rules = options.Rules == "open" ? RuleSet.Open : RuleSet.Classic;
            Battle.menuChooses = options.Rules is null && !scripted;
            GamePlay.devKeys = options.Headless || options.InputScriptPath is not null || options.DevKeys;
            var autoplay = options.Autoplay is { } modes && modes != AutoplayModes.Online ? new AutoPlayer(engine, modes, options.Matches) : null;
            var running = driver = new FrameDriver(engine, script, options.Frames, autoplay);
            if (interrupted) running.StopRequested = true;
            // A replay run ends with the replay (in a window, once its last picture has been left with Escape or a click).
            if (replay is not null) engine.Replays.PlaybackOver += _ => running.StopRequested = true;
            var firstScene = options.Scene ?? QuiverGame.LaunchScene;
            // Its art is rasterized on worker threads while the window opens (a replay prepares its own as it starts).
            if (replay is null) engine.Scenes.PrepareAhead(firstScene);
            if (!options.Headless)
            {
                // The window opens before the first scene is built, so that the scene sees the window's real size.
                try
                {
                    window = WindowHost.Open(engine, WindowSettingsFor(options, settings, replay));
                }
                catch (WindowUnavailableException ex)
                {
                    engine.Log.Error(ex.Message);
                    return 1;
                }
                engine.Platform.UrlOpener = new SystemUrlOpener(engine.Log);
                engine.Platform.ReadClipboard = Raylib_cs.Raylib.GetClipboardText_;
            }
            if (replay is not null) QuiverGame.StartReplay(engine, replay, window is null ? 0 : double.PositiveInfinity);
            else QuiverGame.StartIn(engine, firstScene);
            if (options.HostPort is not null || options.JoinHost is not null)
            {
                if (OnlineLaunch.Start(engine, options, Version) is not { } failure)
                {
                    if (window is null) HeadlessHost.Run(driver, realTime: true);
                    else window.Run(driver);
                    return 0;
                }
                engine.Log.Error(failure);
                return 2;
            }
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
            // A replay's window is the recording's size, not the player's choice.
            if (window is not null && engine is not null && replay is null) RememberWindow(engine, window.Placement);
            window?.Dispose();
            AppStartup.Shutdown();
            engine?.Dispose();
        }
        return interrupted ? InterruptedExitCode : 0;
    }

    /// <summary>Reads the input script and the replay the command line names; a fault in either is written to <paramref name="error"/>.</summary>
    private static bool TryReadInputs(LaunchOptions options, TextWriter error, out ScriptPlayer? script, out Replay? replay)
    {
        script = null;
        replay = null;
        try
        {
            if (options.InputScriptPath is not null) script = new ScriptPlayer(InputScript.Load(options.InputScriptPath));
            if (options.ReplayPath is not null) replay = ReadReplay(options.ReplayPath);
            return true;
        }
        catch (Exception ex) when (ex is InputScriptException or ReplayFormatException)
        {
            error.WriteLine(ex.Message);
            return false;
        }
    }

    private static GameEngine CreateEngine(LaunchOptions options, string dataDirectory, Replay? replay)
    {
        var engine = new GameEngine(new EngineOptions
        {
            DataDirectory = dataDirectory,
            ProductName = QuiverGame.ProductName,
            Seed = replay?.Seed ?? options.Seed ?? Environment.TickCount,
            GameVersion = Version,
            LogToConsole = true,
            // A replay runs against its own copy of the preferences it started from: saved progress stays as it is.
            PreferencesInMemory = replay is not null,
        });
        CrashReporter.ExitProcess = Environment.Exit;
        return engine;
    }

    /// <summary>The window the player chose; a replay is shown at the size it was played at, unless the command line says otherwise.</summary>
    private static WindowSettings WindowSettingsFor(LaunchOptions options, GameSettings settings, Replay? replay)
    {
        var windowSettings = WindowSettings.From(options, settings);
        if (replay is null) return windowSettings;
        return windowSettings with
        {
            Width = options.Width ?? Math.Max(WindowSettings.MinimumWidth, replay.Start.ScreenWidth),
            Height = options.Height ?? Math.Max(WindowSettings.MinimumHeight, replay.Start.ScreenHeight),
            Fullscreen = options.Fullscreen,
        };
    }

    /// <summary>The program's version number, which recordings carry: another version's recordings are refused.</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>Reads a replay file and checks that this game can play it; the message says what is wrong.</summary>
    public static Replay ReadReplay(string path)
    {
        var replay = ReplayFile.Read(path);
        ReplayDeck.CheckVersion(replay, path, Version);
        ReplayDirector.Validate(replay, path);
        return replay;
    }

    private static string ReadVersion()
    {
        var informational = typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var version = informational ?? typeof(GameSession).Assembly.GetName().Version?.ToString() ?? "0";
        // The build's commit (after '+') is left out: a rebuild of the same version replays the same.
        int plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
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
