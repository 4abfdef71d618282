using Quiver.Engine;
using Quiver.Engine.Assets;
using Quiver.Hosting.Window;
using Raylib_cs;

namespace Quiver.Hosting;

/// <summary>
/// Runs the loop in a desktop window. Each frame it passes the devices' changes to the engine's input, runs the
/// same frame as the headless host (<see cref="FrameDriver.RunFrame"/>) with the library's frame time, draws the
/// engine's picture in the frame's drawing step, makes the frame's sound changes heard and then waits for the
/// display's next frame, polling the devices all the while so that no fast click or tap is lost. The engine's
/// screen follows the window's size, and its fullscreen follows the game's requests. Escape belongs to the game, so
/// only closing the window (or the game's own Quit) ends the run early.
/// All calls of a window belong to the thread that opened it, and a process has one window at a time.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private static int _windowOpen;

    private readonly GameEngine _engine;
    private readonly WindowSettings _settings;
    private readonly int _thread;
    private readonly InputMapper _input = new();
    private readonly RaylibInput _devices = new();
    private readonly GamepadMapper _gamepad = new();
    private readonly RaylibGamepad _pad = new();
    private readonly TextFont _font;
    private readonly FrameRenderer _renderer;
    private readonly SoundPlayer _sound;
    private readonly Action<GameEngine> _draw;
    private readonly Action _poll;
    private readonly FramePacer _pacer;
    private string? _screenshotPath;
    private WindowPlacement _windowed;
    private MouseCursor _cursor = MouseCursor.Default;
    private long _frame;
    private bool _frameCapped = true;
    private bool _disposed;
    private bool _closeRequested;

    private WindowHost(GameEngine engine, WindowSettings settings, TextFont.Prepared font, Engine.Rendering.Texture[] icons)
    {
        _engine = engine;
        _settings = settings;
        _thread = Environment.CurrentManagedThreadId;
        _draw = Draw;
        _poll = PollDevices;
        int refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        _pacer = new FramePacer(refreshRate > 0 ? refreshRate : 60, Raylib.GetTime, Thread.Sleep);
        _font = TextFont.Load(font);
        engine.Log.Info($"Text uses {_font.Description}.");
        _renderer = new FrameRenderer(_font);
        WindowIcon.Apply(icons);
        _sound = SoundPlayer.Open(engine, settings.Mute);
    }

    /// <summary>Whether the window's close button was used; the run should end.</summary>
    public bool CloseRequested
    {
        get
        {
            EnsureUsable();
            return _closeRequested || Raylib.WindowShouldClose();
        }
    }

    /// <summary>Where the window is, at its last windowed size and place (fullscreen keeps those for coming back).</summary>
    public WindowPlacement Placement => _windowed with { Fullscreen = IsFullscreen };

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    internal FrameRenderer Renderer => _renderer;

    internal SoundPlayer Sound => _sound;

    /// <summary>
    /// Opens the window and sets the engine's screen to its size. Without a display it throws
    /// <see cref="WindowUnavailableException"/> before the window library is touched.
    /// </summary>
    public static WindowHost Open(GameEngine engine, WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        using var display = DisplayProbe.Connect(out var problem);
        if (problem is not null) throw new WindowUnavailableException($"No window can be opened: {problem}. Run with --headless to play without one.");
        if (Interlocked.Exchange(ref _windowOpen, 1) == 1) throw new InvalidOperationException("A window is already open in this process; close it before opening another.");
        try
        {
            // The library's start-up lines (display, OpenGL) are worth keeping; after that only its warnings.
            RaylibLog.RouteTo(engine.Log, TraceLogLevel.Info);
            OpenGlLibraries.KeepLoaded();
            // The font is found and rendered, and the icon rasterized, on workers while the window opens: together about
            // a quarter of a second.
            var font = Task.Run(() => TextFont.Prepare(FindFont(engine), TextFont.ShippedPath));
            var icons = Task.Run(WindowIcon.Rasterize);
            // No vertical sync: the host paces frames itself and polls the devices while it waits (FramePacer). No
            // multisampling: the art's edges are smooth already, and under a software renderer 4× MSAA cost most of a frame.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            // The monitors are known only once the library is up: the window opens within any real monitor's size and
            // is then fitted to its own, so a size or a place from a file cannot open it larger than the screen or off it.
            Raylib.InitWindow(Math.Min(settings.Width, WindowSettings.LargestMonitorSide), Math.Min(settings.Height, WindowSettings.LargestMonitorSide), WindowSettings.Title);
            display.Dispose();
            if (!Raylib.IsWindowReady())
            {
                font.GetAwaiter().GetResult().Free();
                RaylibLog.Detach(engine.Log);
                throw new WindowUnavailableException("No window can be opened: the display refused an OpenGL 3.3 window (the log file has the window library's lines). Run with --headless to play without one.");
            }
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(WindowSettings.MinimumWidth, WindowSettings.MinimumHeight);
            var (x, y, width, height) = settings.FitTo(Monitors());
            if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(width, height);
            // A window left to the desktop at the size asked for stays where the desktop put it.
            if (settings.X is not null || width != settings.Width || height != settings.Height) Raylib.SetWindowPosition(x, y);
            settings = settings with { Width = width, Height = height };
            var windowed = new WindowPlacement(Raylib.GetWindowPosition(), width, height, Fullscreen: false);
            if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
            WindowHost host;
            try
            {
                host = new WindowHost(engine, settings, font.GetAwaiter().GetResult(), icons.GetAwaiter().GetResult());
            }
            catch
            {
                Raylib.CloseWindow();
                RaylibLog.Detach(engine.Log);
                throw;
            }
            RaylibLog.SetLevel(TraceLogLevel.Warning);
            host._windowed = windowed;
            host.FollowWindowSize();
            return host;
        }
        catch
        {
            Volatile.Write(ref _windowOpen, 0);
            throw;
        }
    }

    private static MonitorArea[] Monitors()
    {
        int count = Raylib.GetMonitorCount();
        int current = Raylib.GetCurrentMonitor();
        var monitors = new List<MonitorArea>(count);
        // The monitor the window is on comes first: it is the one used when the asked-for corner is on none.
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var area = new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (area.Width <= 0 || area.Height <= 0) continue;
            if (i == current) monitors.Insert(0, area);
            else monitors.Add(area);
        }
        return monitors.ToArray();
    }

    /// <summary>The system's sans-serif font file, a bold one where there is no regular one.</summary>
    private static string? FindFont(GameEngine engine)
    {
        var fonts = new FontLocator(engine.Log).FindSansSerif();
        return fonts.Regular ?? fonts.Bold;
    }

    /// <summary>Runs frames until the driver is done, the game quits or the window is closed.</summary>
    public void Run(FrameDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        while (driver.ShouldContinue && !CloseRequested) RunFrame(driver);
    }

    /// <summary>
    /// One frame: the devices' input, the engine's frame with its drawing, its sound, then the wait for the next
    /// frame, polling the devices.
    /// </summary>
    public void RunFrame(FrameDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        EnsureUsable();
        FollowWindowSize();
        if (_input.TakeFullscreenToggle()) Raylib.ToggleBorderlessWindowed();
        // The settings screen asks for fullscreen through the engine's screen, which hears back how it is.
        if (_engine.Screen.TryTakeFullscreenRequest(out bool fullscreen) && fullscreen != IsFullscreen) Raylib.ToggleBorderlessWindowed();
        _engine.Screen.Fullscreen = IsFullscreen;
        _frame = driver.NextFrame;
        if (_settings.ScreenshotFrame == _frame) _screenshotPath = _settings.ScreenshotPath;
        driver.RunFrame(Raylib.GetFrameTime(), _draw);
        // The library polled at the end of drawing; what it saw is taken before the next poll clears its key queue.
        PollDevices(polled: true);
        _sound.Update();
        // A hand over a button the pointer rests on, as a desktop shows a link.
        var cursor = _engine.Ui.HoveredButton is null ? MouseCursor.Default : MouseCursor.PointingHand;
        if (cursor != _cursor) Raylib.SetMouseCursor(_cursor = cursor);
        if (_frameCapped) _pacer.WaitForNextFrame(_poll);
    }

    /// <summary>Polls the devices now and passes what changed to the engine's input, as the wait between frames does.</summary>
    internal void PollDevices() => PollDevices(polled: false);

    private void PollDevices(bool polled)
    {
        if (!polled) Raylib.PollInputEvents();
        _input.Feed(_devices, _engine.Input, Raylib.GetScreenHeight());
        _gamepad.Feed(_pad, _engine.Input);
        // Each poll clears the library's close flag, so a close seen by any poll is kept here.
        _closeRequested |= Raylib.WindowShouldClose();
    }

    /// <summary>Saves a PNG of the next frame drawn, as it is on the screen.</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        EnsureUsable();
        _screenshotPath = path;
    }

    /// <summary>Gives back the GPU textures, the sounds and the font, closes the sound device and the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        EnsureThread();
        _disposed = true;
        _devices.Dispose();
        _sound.Dispose();
        _renderer.Dispose();
        _font.Dispose();
        // The library keeps its window flags across windows of one process: a window closed borderless would make
        // the next one believe it is fullscreen.
        if (IsFullscreen) Raylib.ToggleBorderlessWindowed();
        Raylib.CloseWindow();
        RaylibLog.Detach(_engine.Log);
        Volatile.Write(ref _windowOpen, 0);
    }

    private void Draw(GameEngine engine)
    {
        Raylib.BeginDrawing();
        _renderer.Draw(engine);
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreenshot(path);
        }
        Raylib.EndDrawing();
    }

    private unsafe void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        int size = 0;
        byte* png = null;
        try
        {
            using (var type = ".png".ToUtf8Buffer()) png = Raylib.ExportImageToMemory(image, type.AsPointer(), &size);
            if (png is null || size <= 0)
            {
                _engine.Log.Error($"The screenshot of frame {_frame} could not be encoded as PNG.");
                return;
            }
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var file = new FileStream(full, FileMode.Create, FileAccess.Write)) file.Write(new ReadOnlySpan<byte>(png, size));
            _engine.Log.Info($"Saved a screenshot of frame {_frame} to {full}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Error($"The screenshot of frame {_frame} could not be saved to {full}: {ex.Message}");
        }
        finally
        {
            if (png is not null) Raylib.MemFree(png);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Whether frames are paced at the display's refresh rate (on by default); the benchmark turns it off to measure.</summary>
    public bool FrameCapped
    {
        get => _frameCapped;
        set
        {
            EnsureUsable();
            _frameCapped = value;
        }
    }

    /// <summary>The frames a second the host paces itself to: the display's refresh rate.</summary>
    public double FramesPerSecond => 1.0 / _pacer.Period;

    private void FollowWindowSize()
    {
        // A replay keeps the screen it was played on, so the recorded pointer lands where it did.
        if (_engine.Replays.IsPlaying) return;
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (!IsFullscreen && width > 0 && height > 0) _windowed = new WindowPlacement(Raylib.GetWindowPosition(), width, height, Fullscreen: false);
        var screen = _engine.Screen;
        if (width > 0 && height > 0 && (width != screen.Width || height != screen.Height)) screen.Resize(width, height);
    }

    private void EnsureUsable()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnsureThread();
    }

    private void EnsureThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("A window is used only from the thread that opened it.");
    }
}
