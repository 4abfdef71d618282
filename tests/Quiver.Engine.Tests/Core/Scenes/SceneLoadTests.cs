/*
 * Checks how scenes replace one another, both at once and after background work. TwoScenes
 * registers a pair of scenes for the plain load and the error cases, while the background test
 * registers its own, with Loader starting and releasing the load and Watcher outliving it. A
 * requested load takes effect only at the end of a frame, so the tests ask for it, run one frame
 * and then look at the active scene, the surviving objects and the journal's order of hooks.
 */
using Quiver.Engine.Objects;
using Quiver.Engine.Routines;
using Quiver.Engine.Scenes;

namespace Quiver.Engine.Tests.Core.Scenes;

public sealed class SceneLoadTests
{
    /// <summary>
    /// Marks its own object as persistent when created and counts frames in a routine, so Steps
    /// shows whether that routine lives through a scene change without missing a frame.
    /// </summary>
    private sealed class Keeper : Probe
    {
        public int Steps;

        protected override void OnCreated()
        {
            base.OnCreated();
            Engine.KeepAcrossScenes(Object);
            StartRoutine(Count());
        }

        private IEnumerator<Wait> Count()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                Steps++;
            }
        }
    }

    /// <summary>
    /// "First" holds two trees of the same shape, a parent with one child. Only the Keeper tree is
    /// marked persistent, and only at its root, so KeeperChild shows that the mark covers what
    /// hangs below.
    /// </summary>
    private static GameEngine TwoScenes()
    {
        var engine = Loop.NewEngine();
        engine.Scenes.Register(new SceneDefinition("First", static e =>
        {
            var keeper = e.CreateObject("Keeper");
            keeper.AddComponent<Keeper>();
            e.CreateObject("KeeperChild", keeper.Transform).AddComponent<Probe>();
            var plain = e.CreateObject("Plain");
            plain.AddComponent<Probe>();
            e.CreateObject("PlainChild", plain.Transform).AddComponent<Probe>();
        }));
        engine.Scenes.Register(new SceneDefinition("Second", static e => e.CreateObject("Newcomer").AddComponent<Probe>()));
        return engine;
    }

    [Fact]
    public void A_scene_load_at_the_end_of_the_frame_keeps_only_persistent_trees_and_restarts_the_scene_clock()
    {
        using var engine = TwoScenes();
        engine.Scenes.LoadNow("First");
        var keeper = engine.FindComponent<Keeper>()!;
        var plain = engine.Objects.First(static o => o.Name == "Plain");
        // Made outside the scene's own build function, to show that such objects go with the scene
        // too.
        var spawned = engine.CreateObject("Spawned");
        spawned.AddComponent<Probe>();
        engine.RunFrames(30);
        float gameTime = engine.Time.GameTime;
        Assert.Equal(gameTime, engine.Time.SinceSceneLoaded, 1e-5f);

        // Load only files the request: "First" stays active until the end of the next frame, which
        // is frame 30 after the thirty already run.
        engine.Scenes.Load("Second");
        Assert.Equal("First", engine.Scenes.ActiveSceneName);
        engine.RunFrames(1);

        Assert.Equal("Second", engine.Scenes.ActiveSceneName);
        Assert.Equal(["Keeper", "KeeperChild", "Newcomer"], engine.Objects.Select(static o => o.Name));
        Assert.False(plain.Exists);
        Assert.False(spawned.Exists);
        Assert.Equal(0f, engine.Time.SinceSceneLoaded);
        // The scene clock read 0 right after the change and now shows this one frame, while game
        // time has run on through both.
        engine.RunFrames(1);
        Assert.Equal((float)HeadlessRunner.FrameSeconds, engine.Time.SinceSceneLoaded, 1e-6f);
        Assert.Equal(gameTime + 2 * (float)HeadlessRunner.FrameSeconds, engine.Time.GameTime, 1e-5f);

        var journal = Journal.For(engine);
        var lastFrame = journal.Entries.Where(static e => e.Frame == 30).Select(static e => $"{e.Name}.{e.Hook}").ToList();
        int destroyed = lastFrame.IndexOf("Plain.destroyed");
        // IndexOf gives -1 for a missing entry, and any position would pass the order check below
        // against that, so the entry must first be shown to exist.
        Assert.True(destroyed >= 0);
        Assert.Contains("PlainChild.destroyed", lastFrame);
        Assert.Contains("Spawned.destroyed", lastFrame);
        Assert.True(lastFrame.IndexOf("Newcomer.created") > destroyed, "the new scene was built before the old one went");
        Assert.Equal(1, journal.Count("Keeper", "created"));
        Assert.Equal(0, journal.Count("Keeper", "destroyed") + journal.Count("KeeperChild", "destroyed"));
        // Frames 0 to 31 make 32 steps, the frame of the scene change included.
        Assert.Equal(32, keeper.Steps);
    }

    /// <summary>
    /// Lives in the scene being replaced, so it is destroyed when the load takes over. The waiting
    /// routine is therefore started on Watcher, which persists.
    /// </summary>
    private sealed class Loader : Component
    {
        public SceneLoadOperation? Operation;
        /// <summary>
        /// The default is a frame never reached, so the load is held back until a scene sets a real
        /// one.
        /// </summary>
        public long AllowAt = long.MaxValue;
        public readonly List<float> Progress = new();

        protected override void OnFirstFrame()
        {
            Operation = Engine.Scenes.LoadInBackground("Menu");
            Engine.FindComponent<Watcher>()!.StartRoutine(Engine.FindComponent<Watcher>()!.Await(Operation));
        }

        protected override void OnFrame()
        {
            // Read before the frame's share of the work is done, so frame 0 records 0 although the
            // first piece of work runs in that same frame.
            Progress.Add(Operation!.Progress);
            if (Engine.Time.FrameIndex == AllowAt) Operation.AllowActivation = true;
        }
    }

    private sealed class Watcher : Probe
    {
        protected override void OnCreated()
        {
            base.OnCreated();
            Engine.KeepAcrossScenes(Object);
        }

        /// <summary>
        /// The note carries the progress at the moment of resuming, so its text proves that the
        /// load had reached 1 by then.
        /// </summary>
        public IEnumerator<Wait> Await(SceneLoadOperation operation)
        {
            yield return Wait.For(operation);
            Note($"menu ready, progress {operation.Progress}");
        }
    }

    [Fact]
    public void A_background_load_works_a_step_a_frame_holds_at_0_9_and_takes_over_at_the_end_of_the_frame_that_allows_it()
    {
        using var engine = Loop.NewEngine();
        int workDone = 0;
        var workFrames = new List<long>();
        void Work()
        {
            workDone++;
            workFrames.Add(engine.Time.FrameIndex);
        }
        engine.Scenes.Register(new SceneDefinition("Launch", static e =>
        {
            e.CreateObject("Watcher").AddComponent<Watcher>();
            e.CreateObject("Loader").AddComponent<Loader>().AllowAt = 10;
        }));
        // Three pieces of work share the first 0.9 of the progress, 0.3 each; the rest comes only
        // when the scene takes over.
        engine.Scenes.Register(new SceneDefinition("Menu", static e => e.CreateObject("MenuScreen").AddComponent<Probe>(), _ => [Work, Work, Work]));
        engine.Scenes.LoadNow("Launch");
        var loader = engine.FindComponent<Loader>()!;

        engine.RunFrames(10);
        Assert.Equal("Launch", engine.Scenes.ActiveSceneName);
        // Exactly 0.9 once the work is done (0.9 × 3 / 3 in floats is a hair below it), so a bar waiting for 0.9 fills.
        Assert.Equal(0.9f, loader.Operation!.Progress);
        Assert.False(loader.Operation.IsDone);

        // This is frame 10, in which Loader allows the activation, and the change happens at the
        // end of it.
        engine.RunFrames(1);
        Assert.Equal("Menu", engine.Scenes.ActiveSceneName);
        Assert.True(loader.Operation.IsDone);
        Assert.Equal(1f, loader.Operation.Progress);
        Assert.False(loader.Object.Exists);
        // Eleven readings for frames 0 to 10: three while the work goes on, then eight held at
        // 0.9. Rounding hides the float error of the thirds.
        Assert.Equal([0f, 0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f], loader.Progress.Select(static p => MathF.Round(p, 4)));
        Assert.Equal([0L, 1L, 2L], workFrames);
        Assert.Equal([10L], Journal.For(engine).FramesOf("MenuScreen", "created"));

        // The load is done at the end of frame 10, so the waiting routine resumes on frame 11.
        engine.RunFrames(2);
        Assert.Equal([11L], Journal.For(engine).FramesOf("Watcher", "menu ready, progress 1"));
        Assert.Equal(3, workDone);
    }

    [Fact]
    public void Unknown_and_doubly_registered_scenes_are_refused_with_clear_errors()
    {
        using var engine = TwoScenes();

        // A name that is not registered is refused in the call itself, not at the end of the
        // frame, and the message lists the names that are.
        var unknown = Assert.Throws<ArgumentException>(() => engine.Scenes.Load("Thrid"));
        Assert.Contains("\"Thrid\"", unknown.Message, StringComparison.Ordinal);
        Assert.Contains("First, Second", unknown.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => engine.Scenes.LoadInBackground("Thrid"));
        var twice = Assert.Throws<InvalidOperationException>(() => engine.Scenes.Register(new SceneDefinition("First", static _ => { })));
        Assert.Contains("\"First\"", twice.Message, StringComparison.Ordinal);
    }
}
