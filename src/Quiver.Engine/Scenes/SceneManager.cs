namespace Quiver.Engine.Scenes;

/// <summary>The registered scenes, the active one, and the loads asked for during a frame (they happen at its end).</summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _background = new();
    private string? _pendingLoad;
    private int? _pendingSeed;

    internal SceneManager(GameEngine engine) => _engine = engine;

    /// <summary>The name of the scene on show; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>How many scene switches have taken effect, reloads of the same scene included.</summary>
    public int LoadCount { get; private set; }

    public IReadOnlyCollection<string> Names => _scenes.Keys;

    public bool IsRegistered(string name) => _scenes.ContainsKey(name);

    public void Register(SceneDefinition scene)
    {
        if (!_scenes.TryAdd(scene.Name, scene)) throw new InvalidOperationException($"A scene named \"{scene.Name}\" is already registered.");
    }

    /// <summary>Replaces the active scene with the named one at the end of this frame.</summary>
    public void Load(string name)
    {
        Require(name);
        _pendingLoad = name;
        _pendingSeed = null;
    }

    /// <summary>
    /// As <see cref="Load(string)"/>, with the random source reseeded as the switch begins: two machines that load
    /// the scene with the same seed build it alike, whatever each drew before.
    /// </summary>
    public void Load(string name, int seed)
    {
        Load(name);
        _pendingSeed = seed;
    }

    /// <summary>Starts loading a scene in the background; it takes over once its activation is allowed.</summary>
    public SceneLoadOperation LoadInBackground(string name)
    {
        var scene = Require(name);
        var op = new SceneLoadOperation(name, scene.Prepare?.Invoke(_engine) ?? Array.Empty<Action>());
        _background.Add(op);
        return op;
    }

    /// <summary>
    /// Starts the scene's loading work ahead of its load where that work runs on worker threads (rasterizing art), so
    /// a host can have the first scene's pictures made while it opens its window. The load itself still waits for it.
    /// </summary>
    public void PrepareAhead(string name) => _ = Require(name).Prepare?.Invoke(_engine);

    /// <summary>Loads a scene at once, outside any frame: how a host starts the game.</summary>
    public void LoadNow(string name)
    {
        var scene = Require(name);
        _engine.SwitchScene(scene, RunAllWork(scene));
    }

    /// <summary>End of frame: one step of background work, then the load that is due, if any.</summary>
    internal void FinishFrame()
    {
        SceneLoadOperation? activate = null;
        foreach (var op in _background)
        {
            if (op.IsDone) continue;
            if (!op.WorkFinished) op.Step();
            if (op.WorkFinished && op.AllowActivation && activate is null) activate = op;
        }

        if (_pendingLoad is not null)
        {
            var scene = _scenes[_pendingLoad];
            _pendingLoad = null;
            if (_pendingSeed is { } seed) _engine.Random.Reseed(seed);
            _pendingSeed = null;
            _engine.SwitchScene(scene, RunAllWork(scene));
        }
        else if (activate is not null)
        {
            _background.Remove(activate);
            _engine.SwitchScene(_scenes[activate.SceneName], null);
            activate.MarkDone();
        }
        if (_background.Count > 0) _background.RemoveAll(static op => op.IsDone);
    }

    internal void SetActive(string name)
    {
        ActiveSceneName = name;
        LoadCount++;
    }

    private static Action RunAllWork(SceneDefinition scene) => () =>
    {
        var work = scene.Prepare;
        if (work is null) return;
        foreach (var step in work(GameEngine.Current)) step();
    };

    private SceneDefinition Require(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_scenes.TryGetValue(name, out var scene)) return scene;
        var known = _scenes.Count == 0 ? "none" : string.Join(", ", _scenes.Keys.Order(StringComparer.Ordinal));
        throw new ArgumentException($"There is no scene named \"{name}\". Known scenes: {known}.", nameof(name));
    }
}
