/*
 * Checks the rules of the Singleton base class and of the process-wide state in Game and GamePlay.
 * Keeper is a small singleton that records each construction and counts its hooks, so the tests
 * can see duplicates that were made and then removed. They create it through scene builds, through
 * Instance or directly, run some frames, and look at which object survived. The later tests cover
 * the hub's lazily made objects, its ready flags and the reset that clears them.
 */
using Quiver.Engine;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Props;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.App;

public sealed class Keeper : Singleton<Keeper>
{
    /// <summary>
    /// Static, so it outlives a test; the constructor of SingletonTests empties it before each one.
    /// </summary>
    public static readonly List<Keeper> Made = new();

    public int Awakes;
    public int FirstFrames;
    public int Frames;

    /// <summary>
    /// Recorded in the constructor because a rejected duplicate reaches none of the counted hooks
    /// and would otherwise go unseen.
    /// </summary>
    public Keeper() => Made.Add(this);

    /// <summary>
    /// Runs for the instance that is kept, once; a duplicate must leave this at 0.
    /// </summary>
    protected override void OnAwake() => Awakes++;

    protected override void OnFirstFrame() => FirstFrames++;

    protected override void OnFrame() => Frames++;
}

public class SingletonTests : IDisposable
{
    private readonly GameHarness _run = new();

    public SingletonTests() => Keeper.Made.Clear();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_instance_removes_its_object_in_its_creation_hook_and_never_reaches_its_first_frame(bool inALaterScene)
    {
        // Shared by both cases: the duplicate comes either from a second call in the first scene
        // or from the second scene's own manager.
        static void Build(GameEngine engine) => engine.CreateObject("Manager").AddComponent<Keeper>();
        _run.AddScene("First", engine =>
        {
            Build(engine);
            if (!inALaterScene) Build(engine);
        });
        _run.AddScene("Second", Build);

        _run.Engine.Scenes.LoadNow("First");
        _run.RunFrames(2);
        if (inALaterScene)
        {
            // Load is followed by frames, unlike LoadNow, so the change of scene and the
            // duplicate's removal are over before the checks.
            _run.Engine.Scenes.Load("Second");
            _run.RunFrames(3);
        }

        Assert.Equal(2, Keeper.Made.Count);
        var (first, second) = (Keeper.Made[0], Keeper.Made[1]);
        Assert.Same(first, Keeper.Instance);
        // In the later-scene case this also shows that the first manager survives leaving the
        // scene that built it.
        Assert.True(first.Object.Exists);
        Assert.Equal(1, first.FirstFrames);
        Assert.Equal(1, first.Awakes);
        Assert.False(second.Object.Exists);
        Assert.Equal(0, second.FirstFrames);
        Assert.Equal(0, second.Frames);
        Assert.Equal(0, second.Awakes);
        Assert.Equal(["[Keeper] Awake"], _run.Infos.Where(l => l.EndsWith("Awake", StringComparison.Ordinal)));
    }

    [Fact]
    public void Instance_makes_an_object_named_after_the_class_that_outlives_scene_loads()
    {
        _run.AddScene("Menu", static _ => { });
        _run.Engine.Scenes.LoadNow("Menu");
        // Asking IsVaild creates nothing, whereas reading Instance below makes the object when
        // there is none.
        Assert.False(Keeper.IsVaild);

        var made = Keeper.Instance;

        Assert.True(Keeper.IsVaild);
        Assert.Equal("Keeper", made.Object.Name);
        Assert.Equal(1, made.Awakes);
        Assert.Same(made, Keeper.Instance);
        _run.Engine.Scenes.Load("Menu");
        _run.RunFrames(2);
        Assert.True(made.Object.Exists);
        Assert.Same(made, Keeper.Instance);
        Assert.Single(Keeper.Made);
    }

    [Fact]
    public void Instance_asked_during_a_scene_build_takes_the_built_component_which_keeps_itself_when_its_hook_runs()
    {
        Keeper? seen = null;
        _run.AddScene("Menu", engine =>
        {
            engine.CreateObject("Manager").AddComponent<Keeper>();
            // Asked in the middle of the build, Instance must find the component just added
            // instead of making another. When that component's own hook runs, it meets itself as
            // the instance and must not remove itself as a duplicate.
            seen = Keeper.Instance;
        });

        _run.Engine.Scenes.LoadNow("Menu");
        _run.RunFrames(1);

        var only = Assert.Single(Keeper.Made);
        Assert.Same(only, seen);
        Assert.True(only.Object.Exists);
        Assert.Equal(1, only.Awakes);
        Assert.Equal(1, only.FirstFrames);
    }

    [Fact]
    public void After_its_object_is_destroyed_the_class_has_no_instance_and_the_next_one_is_kept()
    {
        var first = Keeper.Instance;
        _run.Engine.Destroy(first.Object);
        // The frame lets the destruction finish before the class is asked whether it still has an
        // instance.
        _run.RunFrames(1);
        Assert.False(Keeper.IsVaild);

        var next = _run.Engine.CreateObject("Later").AddComponent<Keeper>();

        Assert.Same(next, Keeper.Instance);
        Assert.True(next.Object.Exists);
        // No frame has run since the component was added, so its awake hook has already been
        // called by AddComponent.
        Assert.Equal(1, next.Awakes);
    }

    [Fact]
    public void The_hub_makes_the_bus_and_the_property_set_once()
    {
        var bus = Game.EventManager;
        var props = Game.Prop;

        Assert.Same(bus, Game.EventManager);
        Assert.Same(props, Game.Prop);
        // Reading Game.Prop creates the set but does not load it; its slots stay null until Init
        // is called.
        Assert.Null(props.Coins);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void All_modules_are_ready_only_when_both_flags_are_set(bool analysis, bool ads, bool all)
    {
        Game.IsAnalysisInited = analysis;
        Game.IsAdsInited = ads;

        Assert.Equal(all, Game.IsAllModuleInited);
    }

    [Fact]
    public void The_advertising_start_up_reports_itself_ready()
    {
        Gameplay.Services.Ads.AdsModule.Init();

        Assert.True(Game.IsAdsInited);
        // The analytics flag is still unset, and one ready module out of two is not enough.
        Assert.False(Game.IsAllModuleInited);
        Assert.Contains(_run.Infos, l => l.StartsWith("AdsModule init", StringComparison.Ordinal));
    }

    [Fact]
    public void Resetting_the_game_state_forgets_every_process_wide_value()
    {
        // Read for its side effect: there must be a live instance for the reset to forget.
        _ = Keeper.Instance;
        var bus = Game.EventManager;
        Game.IsAdsInited = true;
        Game.IsAnalysisInited = true;
        GamePlay.enableInput = true;
        GamePlay.isGamePaused = true;

        GameState.Reset();

        Assert.False(Keeper.IsVaild);
        // The reset drops the old bus, so the next read makes a new one, and listeners registered
        // on the old one are not carried over by holding that reference.
        Assert.NotSame(bus, Game.EventManager);
        Assert.False(Game.IsAdsInited || Game.IsAnalysisInited || GamePlay.enableInput || GamePlay.isGamePaused);
    }
}
