using Quiver.Cli;
using Quiver.Engine;
using Quiver.Engine.Storage;
using Quiver.Gameplay.Content;
using Quiver.Hosting.Window;
using Quiver.Scripting;

namespace Quiver.Hosting;

/// <summary>One run of the program: read the command line and the input script, set up the engine and the game, run a host.</summary>
public static class GameSession
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var (options, exitCode) = QuiverCommandLine.Parse(args, QuiverGame.SceneNames, output, error);
        if (options is null) return exitCode;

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
        using var engine = new GameEngine(new EngineOptions
        {
            DataDirectory = dataDirectory,
            Seed = options.Seed ?? Environment.TickCount,
            LogToConsole = true,
        });
        QuiverGame.Install(engine);
        var driver = new FrameDriver(engine, script, options.Frames);
        var firstScene = options.Scene ?? QuiverGame.LaunchScene;
        if (options.Headless)
        {
            engine.Scenes.LoadNow(firstScene);
            HeadlessHost.Run(driver);
            return 0;
        }

        // The window opens before the first scene is built, so that the scene sees the window's real size.
        WindowHost window;
        try
        {
            window = WindowHost.Open(engine, WindowSettings.From(options));
        }
        catch (WindowUnavailableException ex)
        {
            engine.Log.Error(ex.Message);
            return 1;
        }
        using (window)
        {
            engine.Scenes.LoadNow(firstScene);
            window.Run(driver);
        }
        return 0;
    }
}
