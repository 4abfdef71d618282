using System.Numerics;
using Quiver.Engine.Assets;
using Quiver.Engine.Audio;
using Quiver.Engine.Input;
using Quiver.Engine.Logging;
using Quiver.Engine.Objects;
using Quiver.Engine.Physics;
using Quiver.Engine.Platform;
using Quiver.Engine.Randomness;
using Quiver.Engine.Rendering;
using Quiver.Engine.Replays;
using Quiver.Engine.Routines;
using Quiver.Engine.Scenes;
using Quiver.Engine.Storage;
using Quiver.Engine.Timing;
using Quiver.Engine.UI;

namespace Quiver.Engine;

/// <summary>How an engine is set up.</summary>
public sealed record EngineOptions
{
    /// <summary>Where prefs.json and logs/NAME.log live; none keeps the preferences in memory and writes no log file.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The game's short name, which names its log file; needed with a data folder.</summary>
    public string? ProductName { get; init; }

    public int Seed { get; init; }

    /// <summary>The game's version: the first log line and crash reports name it, and recordings carry it.</summary>
    public string? GameVersion { get; init; }

    /// <summary>Whether log lines also go to standard output and standard error.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>Keeps the preferences in memory even with a data folder (a replay run must not touch the real ones).</summary>
    public bool PreferencesInMemory { get; init; }
}

/// <summary>
/// The frame loop and the services it owns: time, input, scenes, routines, physics, the drawing and sound models, the
/// log and the preferences. The objects are kept by its <see cref="ObjectRegistry"/>, whose steps the loop runs at
/// fixed points. One frame, in order:
/// 1 input snapshot; 2 user interface (button presses and clicks); 3 time; 4 first-frame steps; 5 fixed physics
/// steps with their contact reports; 6 per-frame steps; 7 due routines, delayed calls and delayed destructions;
/// 8 after-all-updates steps; 9 drawing (by the host); 10 requested destructions, then a requested scene load,
/// then saving the preferences if they changed.
/// Everything runs on the thread that calls <see cref="RunFrame"/>, which is also where <see cref="Current"/> points.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? _current;

    private readonly List<EngineSystem> _systems = new();
    private int _inFrame;

    public GameEngine(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        DataDirectory = options.DataDirectory;
        if (DataDirectory is not null && string.IsNullOrWhiteSpace(options.ProductName))
            throw new ArgumentException("An engine with a data folder needs the product name that names its log file.", nameof(options));
        Log = new Log(DataDirectory is null ? null : Storage.DataDirectory.LogFile(DataDirectory, options.ProductName!), options.LogToConsole);
        if (options.GameVersion is not null) Log.Info($"Version {options.GameVersion} on {PlatformServices.SystemDescription}");
        Platform = new PlatformServices(Log);
        Prefs = new PreferenceStore(DataDirectory is null || options.PreferencesInMemory ? null : Storage.DataDirectory.PrefsFile(DataDirectory), Log, () => Platform.UtcNow);
        Random = new RandomSource(options.Seed);
        Registry = new ObjectRegistry(this);
        Time = new FrameClock();
        Input = new InputState();
        Screen = new Screen();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Assets = new AssetLibrary(this);
        Rendering = new RenderWorld(this);
        Ui = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        Replays = new ReplayDeck(this);
        _systems.Add(Ui);
        _systems.Add(Physics);
        _systems.Add(Audio);
        _systems.Add(Replays);
        MakeCurrent();
    }

    /// <summary>The engine running on this thread: the last one created or run here.</summary>
    public static GameEngine Current => _current ?? throw new InvalidOperationException("No engine runs on this thread.");

    public static GameEngine? CurrentOrNull => _current;

    public EngineOptions Options { get; }

    public string? DataDirectory { get; }

    public Log Log { get; }

    public PlatformServices Platform { get; }

    public PreferenceStore Prefs { get; private set; }

    public RandomSource Random { get; }

    public FrameClock Time { get; }

    public InputState Input { get; }

    public Screen Screen { get; }

    /// <summary>Whether the game has asked to end the run (a Quit button); the host ends it after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public AssetLibrary Assets { get; }

    public RenderWorld Rendering { get; }

    public UiSystem Ui { get; }

    public PhysicsWorld Physics { get; }

    public AudioSystem Audio { get; }

    public ReplayDeck Replays { get; }

    public void MakeCurrent() => _current = this;

    /// <summary>Puts another preference store in place (a replay's copy) and returns the one it replaces.</summary>
    internal PreferenceStore SwapPreferences(PreferenceStore store)
    {
        var previous = Prefs;
        previous.SaveIfDirty();
        Prefs = store;
        return previous;
    }

    // The frame ---------------------------------------------------------------------------------------------

    /// <summary>Runs one frame of the given unscaled length; <paramref name="draw"/> is the host's drawing, step 9.</summary>
    public void RunFrame(double unscaledSeconds, Action<GameEngine>? draw = null)
    {
        _inFrame++;
        try
        {
            // A replay played fast or skipping ahead runs several recorded frames here and draws the last.
            int frames = Replays.FramesThisStep();
            for (int i = 1; i < frames && Replays.KeepsStepping; i++) RunWholeFrame(unscaledSeconds, null);
            RunWholeFrame(unscaledSeconds, draw);
        }
        finally
        {
            _inFrame--;
        }
    }

    /// <summary>Inside a frame or a scene build: what is logged now is the game's, not a host's between frames.</summary>
    internal bool InFrame => _inFrame > 0;

    private void RunWholeFrame(double unscaledSeconds, Action<GameEngine>? draw)
    {
        MakeCurrent();
        Time.StartFrame();
        unscaledSeconds = Replays.BeforeSnapshot(unscaledSeconds);
        Input.Snapshot();
        Replays.AfterSnapshot(unscaledSeconds);
        foreach (var system in _systems) GuardSystem(system, static s => s.AfterInput());
        Time.Advance(unscaledSeconds);
        Registry.RunFirstFrameSteps();
        while (Time.TryTakeFixedStep())
        {
            float step = Time.FixedStep;
            foreach (var system in _systems)
            {
                try { system.FixedStep(step); }
                catch (Exception ex) { Log.Error($"{system.GetType().Name} failed in a physics step: {ex}"); }
            }
        }
        Registry.RunFrameSteps();
        Routines.RunDueRoutines();
        Routines.RunDueCalls();
        Registry.RunDelayedDestructions(Time.GameTimeExact);
        Registry.RunAfterUpdates();
        foreach (var system in _systems) GuardSystem(system, static s => s.BeforeDraw());
        draw?.Invoke(this);
        FinishFrame();
    }

    /// <summary>Saves what is unsaved and closes the log; the engine is not used afterwards.</summary>
    public void Dispose()
    {
        // The last save tries at once, whatever pause a failing disk has earned.
        if (Prefs.IsDirty) Prefs.Save();
        foreach (var system in _systems) (system as IDisposable)?.Dispose();
        Prefs.Dispose();
        Log.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }

    private void FinishFrame()
    {
        Registry.ProcessDestructions();
        try { Scenes.FinishFrame(); }
        catch (Exception ex) { Log.Error($"Scene loading failed: {ex}"); }
        foreach (var system in _systems) GuardSystem(system, static s => s.EndOfFrame());
        Prefs.SaveIfDirty();
        Registry.CompactIfAnyDied();
    }

    private void GuardSystem(EngineSystem system, Action<EngineSystem> call)
    {
        try { call(system); }
        catch (Exception ex) { Log.Error($"{system.GetType().Name} failed: {ex}"); }
    }

    internal void ReportException(Exception ex, Component? component, string where)
    {
        var owner = component is null ? "" : $" in {component.GetType().Name} on '{component.Object.Name}'";
        Log.Error($"Exception in {where}{owner}: {ex}");
    }

    // Objects: kept by the registry, reached through the engine ------------------------------------------------

    internal ObjectRegistry Registry { get; }

    /// <summary>Creates a live object in the current scene (or under a parent). Components added to it outside a scene
    /// build or a copy get their creation hook at once.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => Registry.CreateObject(name, parent);

    /// <summary>Copies a template (or a live object): the whole tree is built, then its creation hooks run, before this returns.</summary>
    public SceneObject Copy(SceneObject template) => Registry.Copy(template, null, null, null, new Dictionary<Component, Component>());

    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation) =>
        Registry.Copy(template, position, rotation, null, new Dictionary<Component, Component>());

    /// <summary>Copies under a parent, keeping the template's own local placement.</summary>
    public SceneObject Copy(SceneObject template, Transform parent) =>
        Registry.Copy(template, null, null, parent, new Dictionary<Component, Component>());

    public T Copy<T>(T template, Transform parent) where T : Component
    {
        var map = new Dictionary<Component, Component>();
        Registry.Copy(template.Object, null, null, parent, map);
        return (T)map[template];
    }

    public T Copy<T>(T template, Vector3 position, Quaternion rotation) where T : Component
    {
        var map = new Dictionary<Component, Component>();
        Registry.Copy(template.Object, position, rotation, null, map);
        return (T)map[template];
    }

    /// <summary>Asks for an object's destruction; it takes effect at the end of the frame. Until then it gets no steps.</summary>
    public void Destroy(SceneObject obj) => Registry.Destroy(obj);

    /// <summary>Asks for an object's destruction after a delay of game time.</summary>
    public void Destroy(SceneObject obj, float delaySeconds) => Registry.Destroy(obj, Time.GameTimeExact + delaySeconds);

    /// <summary>Destroys an object at once: its destruction hooks run before this returns.</summary>
    public void DestroyNow(SceneObject obj) => Registry.DestroyNow(obj);

    /// <summary>Keeps an object (its whole tree, from its root) when another scene is loaded.</summary>
    public void KeepAcrossScenes(SceneObject obj) => obj.Transform.Root.Object.IsPersistent = true;

    /// <summary>The first active object with the tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag) => Registry.FindWithTag(tag);

    public void FindAllWithTag(string tag, List<SceneObject> into) => Registry.FindAllWithTag(tag, into);

    /// <summary>The first component of the class on an active loaded object, in creation order.</summary>
    public T? FindComponent<T>() where T : class => Registry.FindComponent<T>();

    public void FindComponents<T>(List<T> into) where T : class => Registry.FindComponents(into);

    /// <summary>Every live object, in creation order (templates are not among them).</summary>
    public IReadOnlyList<SceneObject> Objects => Registry.Objects;

    /// <summary>Objects and components made so far (templates and their copies included): a frame that leaves it as it was created nothing.</summary>
    public long CreatedCount => Registry.CreatedCount;

    /// <summary>Components that have had their first frame so far: the frame after a creation still sets the new objects up.</summary>
    public long ComponentsStarted => Registry.ComponentsStarted;

    internal void SwitchScene(SceneDefinition scene, Action? prepare)
    {
        Registry.DestroySceneObjects();
        prepare?.Invoke();
        Scenes.SetActive(scene.Name);
        Replays.OnSceneStarting(scene.Name);
        Time.MarkSceneLoaded();
        Registry.BeginBatch();
        _inFrame++;
        try
        {
            scene.Build(this);
        }
        catch (Exception ex)
        {
            Log.Error($"Building the scene \"{scene.Name}\" failed: {ex}");
        }
        finally
        {
            Registry.EndBatch();
            _inFrame--;
        }
    }
}
