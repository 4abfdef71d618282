/*
 * Pins down when objects and components get their hooks, from creation to destruction, and which
 * objects a tag search finds. The tests build objects from components derived from Probe, run a
 * set number of frames, then compare the engine's journal with exact orders and frame numbers,
 * counted from 0. Creation and enabled hooks run inside the call that creates or switches on an
 * active object, first-frame work waits for the next frame, and ordinary destruction waits for the
 * end of a frame. Scene building holds creation hooks back until the builder has finished.
 */
using System.Numerics;
using Quiver.Engine.Objects;
using Quiver.Engine.Routines;
using Quiver.Engine.Scenes;

namespace Quiver.Engine.Tests.Core.Objects;

public sealed class LifecycleTests
{
    /// <summary>
    /// Records what the component can see at two moments: its position in the creation hook, and a
    /// field set by its creator by the time of the first frame.
    /// </summary>
    private sealed class Arrow : Probe
    {
        public float Power;
        public Vector3 PositionAtCreation;
        /// <summary>
        /// Starts at -1, so a first-frame hook that never ran differs both from an unset Power of 0
        /// and from the expected 12.
        /// </summary>
        public float PowerAtFirstFrame = -1;

        protected override void OnCreated()
        {
            base.OnCreated();
            PositionAtCreation = Transform.Position;
        }

        protected override void OnFirstFrame()
        {
            base.OnFirstFrame();
            PowerAtFirstFrame = Power;
        }
    }

    /// <summary>Copies its template from the step it is told to, once, then sets a field on the copy.</summary>
    private sealed class Spawner : Probe
    {
        public SceneObject? Template;
        public string During = "frame";
        public long AtFrame;
        public Arrow? Spawned;

        protected override void OnFirstFrame()
        {
            base.OnFirstFrame();
            if (During == "first") Spawn();
        }

        protected override void OnFrame()
        {
            base.OnFrame();
            if (During == "frame") Spawn();
        }

        protected override void OnAfterUpdates()
        {
            base.OnAfterUpdates();
            if (During == "after") Spawn();
        }

        private void Spawn()
        {
            // Copies once, at the first chance from AtFrame on; later calls find Spawned set and
            // leave.
            if (Spawned is not null || Engine.Time.FrameIndex < AtFrame) return;
            // The copy's creation and enabled hooks run inside this call, so the position has to
            // be in place before them.
            Spawned = Copy(Template!.GetComponent<Arrow>()!, new Vector3(3, 4, 0), Quaternion.Identity);
            // Marks in the journal the moment control comes back, which the test compares with the
            // copy's own hooks.
            Note("copy returned");
            // Set too late for the creation hook but in time for the first frame, which comes one
            // frame later.
            Spawned.Power = 12;
        }
    }

    private static SceneObject ArrowTemplate()
    {
        var template = SceneObject.CreateTemplate("Arrow");
        template.AddComponent<Arrow>();
        return template;
    }

    /// <summary>
    /// Each row names the spawning step and its frame. The "first" row has to use frame 0, the one
    /// frame in which the Spawner gets that hook.
    /// </summary>
    [Theory]
    [InlineData("first", 0)]
    [InlineData("frame", 3)]
    [InlineData("after", 5)]
    public void A_copy_is_created_and_placed_before_the_creators_next_line_and_starts_on_the_next_frame(string during, int atFrame)
    {
        using var engine = Loop.NewEngine();
        var spawner = engine.CreateObject("Spawner").AddComponent<Spawner>();
        spawner.Template = ArrowTemplate();
        spawner.During = during;
        spawner.AtFrame = atFrame;

        // Leaves two frames after the copying one: with atFrame 3, frames 0 to 5 run, the copy is
        // made in 3 and starts in 4.
        engine.RunFrames(atFrame + 3);

        var journal = Journal.For(engine);
        var hooks = journal.Hooks();
        int created = hooks.IndexOf("Arrow.created");
        Assert.True(created >= 0, "the copy never got its creation hook");
        // Adjacent positions show that nothing else was noted between creation, enabling and the
        // return to the creator.
        Assert.Equal(created + 1, hooks.IndexOf("Arrow.enabled"));
        Assert.Equal(created + 2, hooks.IndexOf("Spawner.copy returned"));
        Assert.Equal([atFrame], journal.FramesOf("Arrow", "created"));

        var arrow = spawner.Spawned!;
        Assert.Equal(new Vector3(3, 4, 0), arrow.PositionAtCreation);
        Assert.Equal(12, arrow.PowerAtFirstFrame);
        // Compares the whole list, so a second first-frame hook would fail too; the next two
        // checks look at the earliest entry alone.
        Assert.Equal([atFrame + 1], journal.FramesOf("Arrow", "first"));
        Assert.Equal(atFrame + 1, journal.FramesOf("Arrow", "frame")[0]);
        Assert.Equal(atFrame + 1, journal.FramesOf("Arrow", "after")[0]);
    }

    [Fact]
    public void An_object_created_between_frames_starts_on_the_next_frame()
    {
        using var engine = Loop.NewEngine();
        engine.CreateObject("Early").AddComponent<Probe>();
        var journal = Journal.For(engine);
        Assert.Equal(["Early.created", "Early.enabled"], journal.Hooks());

        engine.RunFrames(2);

        // Frame 0 gives both the first-frame hook and the first ordinary step; the object does not
        // wait a further frame for the latter.
        Assert.Equal([0L], journal.FramesOf("Early", "first"));
        Assert.Equal([0L, 1L], journal.FramesOf("Early", "frame"));
        Assert.Equal(["Early.created", "Early.enabled", "Early.first", "Early.frame", "Early.after", "Early.frame", "Early.after"], journal.Hooks());
    }

    /// <summary>
    /// Looks from its creation hook for two things that are supplied later in the builder: its own
    /// Range and the object tagged Target.
    /// </summary>
    private sealed class Seeker : Probe
    {
        public int Range;
        public int RangeAtCreation = -1;
        public SceneObject? Found;

        protected override void OnCreated()
        {
            base.OnCreated();
            RangeAtCreation = Range;
            Found = Engine.FindWithTag("Target");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_is_built_whole_before_its_creation_hooks_run_in_creation_order(bool duringFrame)
    {
        using var engine = Loop.NewEngine();
        Seeker? seeker = null;
        engine.Scenes.Register(new SceneDefinition("Field", e =>
        {
            seeker = e.CreateObject("Seeker").AddComponent<Seeker>();
            // Assigned after AddComponent has returned, so the hook can read 9 only if it is held
            // back until the builder ends.
            seeker.Range = 9;
            var child = e.CreateObject("Child", seeker.Transform);
            child.AddComponent<Probe>();
            // Built last, while the Seeker's hook runs first: finding this object proves that the
            // whole scene stood before any creation hook ran.
            var target = e.CreateObject("Target");
            target.Tag = "Target";
            target.AddComponent<Probe>();
        }));

        if (duringFrame)
        {
            // Load only asks for the scene, which is then built while the next frame runs; LoadNow
            // below builds it before returning.
            engine.Scenes.Load("Field");
            engine.RunFrames(1);
        }
        else
        {
            engine.Scenes.LoadNow("Field");
        }

        Assert.NotNull(seeker);
        Assert.Equal(9, seeker.RangeAtCreation);
        Assert.NotNull(seeker.Found);
        Assert.Equal("Target", seeker.Found.Name);
        var created = Journal.For(engine).Hooks().Where(static h => h.EndsWith(".created", StringComparison.Ordinal));
        Assert.Equal(["Seeker.created", "Child.created", "Target.created"], created);
    }

    /// <summary>
    /// Names the ways an object can come to be inactive; "scene" is the one handled by the default
    /// branch of the switch.
    /// </summary>
    public static TheoryData<string> InactiveBuilds => new() { "self", "parent", "copied root", "copied child", "scene" };

    [Theory]
    [MemberData(nameof(InactiveBuilds))]
    public void An_object_built_inactive_gets_its_creation_hook_when_first_switched_on(string build)
    {
        using var engine = Loop.NewEngine();
        SceneObject switchTarget;
        switch (build)
        {
            case "self":
                switchTarget = engine.CreateObject("Sleeper");
                // Switched off before the component is added, so AddComponent itself must not run
                // the creation hook.
                switchTarget.SetActive(false);
                switchTarget.AddComponent<Probe>();
                break;
            case "parent":
                switchTarget = engine.CreateObject("Parent");
                switchTarget.SetActive(false);
                // The Sleeper's own switch stays on; it is inactive through its parent alone, so
                // the parent is what gets switched on later.
                engine.CreateObject("Sleeper", switchTarget.Transform).AddComponent<Probe>();
                break;
            case "copied root":
            {
                var template = SceneObject.CreateTemplate("Sleeper");
                template.AddComponent<Probe>();
                // The switched-off state has to carry over from the template to the copy.
                template.SetActive(false);
                switchTarget = engine.Copy(template);
                break;
            }
            case "copied child":
            {
                var template = SceneObject.CreateTemplate("Root");
                var child = SceneObject.CreateTemplate("Sleeper");
                child.Transform.SetParent(template.Transform);
                child.AddComponent<Probe>();
                child.SetActive(false);
                // The root of the copy is active and only the child sleeps, so FindChild has to
                // reach an inactive child. The root has no Probe and adds nothing to the journal.
                switchTarget = engine.Copy(template).FindChild("Sleeper")!;
                break;
            }
            default:
            {
                SceneObject? built = null;
                engine.Scenes.Register(new SceneDefinition("Field", e =>
                {
                    built = e.CreateObject("Sleeper");
                    built.AddComponent<Probe>();
                    // The object is active when its component is added and is switched off before
                    // the builder ends, so the held-back hook must look at the state at the end.
                    built.SetActive(false);
                }));
                engine.Scenes.LoadNow("Field");
                switchTarget = built!;
                break;
            }
        }
        var journal = Journal.For(engine);

        engine.RunFrames(3);
        Assert.DoesNotContain(journal.Entries, static e => e.Name == "Sleeper");

        switchTarget.SetActive(true);
        // No frame has run since the switch, so both hooks came from within SetActive.
        Assert.Equal(["Sleeper.created", "Sleeper.enabled"], journal.Hooks());
        engine.RunFrames(1);
        // Frames 0, 1 and 2 passed while the object slept, so its first frame is number 3.
        Assert.Equal([3L], journal.FramesOf("Sleeper", "first"));

        // Off and on again adds one disabled and one enabled hook, which makes two enabled in all,
        // while creation and first frame stay at one.
        switchTarget.SetActive(false);
        switchTarget.SetActive(true);
        engine.RunFrames(1);
        Assert.Equal(1, journal.Count("Sleeper", "created"));
        Assert.Equal(1, journal.Count("Sleeper", "first"));
        Assert.Equal(2, journal.Count("Sleeper", "enabled"));
        Assert.Equal(1, journal.Count("Sleeper", "disabled"));
    }

    private sealed class Destroyer : Probe
    {
        public SceneObject? Victim;
        public long AtFrame;

        protected override void OnFrame()
        {
            base.OnFrame();
            if (Engine.Time.FrameIndex != AtFrame) return;
            Destroy(Victim!);
            // Noted right after the request, to show that the object still exists until the frame
            // ends.
            Note(Victim!.Exists ? "victim still exists" : "victim gone at once");
        }
    }

    private sealed class Victim : Probe
    {
        protected override void OnFirstFrame()
        {
            base.OnFirstFrame();
            // Neither the endless routine nor the 0.1 second call would be over by frame 4, so
            // both are still pending when the destruction has to end them.
            StartRoutine(EveryFrame());
            Schedule(nameof(Ring), 0.1f);
        }

        private void Ring() => Note("ring");

        private IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                Note("routine");
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame_and_ends_every_step_routine_and_delayed_call()
    {
        using var engine = Loop.NewEngine();
        // Created before the victim, so its step comes first in each frame; in frame 4 the request
        // is made before the victim's own step.
        var destroyer = engine.CreateObject("Destroyer").AddComponent<Destroyer>();
        var victim = engine.CreateObject("Victim");
        victim.AddComponent<Victim>();
        engine.CreateObject("VictimChild", victim.Transform).AddComponent<Probe>();
        destroyer.Victim = victim;
        destroyer.AtFrame = 4;
        var journal = Journal.For(engine);

        engine.RunFrames(4);
        // Skips the entry from the routine's start and expects one step in each later frame.
        Assert.Equal([1L, 2L, 3L], journal.FramesOf("Victim", "routine").Skip(1));
        // One waiting Ring call plus one running routine.
        Assert.Equal(2, engine.Routines.PendingCallCount + engine.Routines.ActiveRoutineCount);

        engine.RunFrames(1);
        Assert.False(victim.Exists);
        Assert.Contains("Destroyer.victim still exists", journal.Hooks());
        var lastFrame = journal.Entries.Where(static e => e.Frame == 4).Select(static e => $"{e.Name}.{e.Hook}").ToList();
        // The victim gets no frame, routine or after entry once it is marked. Its hooks come after
        // the Destroyer's last step, parent before child, and disabled before destroyed for each.
        Assert.Equal(
            ["Destroyer.frame", "Destroyer.victim still exists", "Destroyer.after", "Victim.disabled", "Victim.destroyed", "VictimChild.disabled", "VictimChild.destroyed"],
            lastFrame);

        // Runs well past 0.1 seconds, so a Ring call that had outlived its owner would show up.
        engine.RunFrames(10);
        Assert.DoesNotContain(journal.Entries, static e => e.Frame > 4 && e.Name != "Destroyer");
        Assert.DoesNotContain("Victim.ring", journal.Hooks());
        Assert.Equal(0, engine.Routines.ActiveRoutineCount);
        Assert.Equal(0, engine.Routines.PendingCallCount);
        Assert.DoesNotContain(victim, engine.Objects);
        Assert.Null(engine.FindComponent<Victim>());
    }

    /// <summary>
    /// Half a second of game time is reached in the 30th frame, number 29. At half speed it takes
    /// 60 frames, ending with number 59, and a delay of 0 ends with frame 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 29)]
    [InlineData(0f, 1f, 0)]
    [InlineData(0.5f, 0.5f, 59)]
    public void A_delayed_destruction_waits_game_time(float delay, float timeScale, long expectedFrame)
    {
        using var engine = Loop.NewEngine();
        engine.Time.TimeScale = timeScale;
        var doomed = engine.CreateObject("Doomed");
        doomed.AddComponent<Probe>();
        engine.Destroy(doomed, delay);

        // More than the 60 frames of the slowest row, so each row has room to finish.
        engine.RunFrames(90);

        Assert.False(doomed.Exists);
        Assert.Equal([expectedFrame], Journal.For(engine).FramesOf("Doomed", "destroyed"));
    }

    [Fact]
    public void Destroying_at_once_runs_the_destruction_hooks_before_returning()
    {
        using var engine = Loop.NewEngine();
        var parent = engine.CreateObject("Parent");
        var child = engine.CreateObject("Child", parent.Transform);
        child.AddComponent<Probe>();

        // No frame is run in this test, so the four hooks and the removal from the parent must all
        // come from this call.
        engine.DestroyNow(child);

        Assert.False(child.Exists);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(["Child.created", "Child.enabled", "Child.disabled", "Child.destroyed"], Journal.For(engine).Hooks());
    }

    /// <summary>Removes its own object from its creation hook, the way a second copy of a scene singleton does, or switches it off.</summary>
    private sealed class SelfRemover : Probe
    {
        public bool SwitchOff;

        protected override void OnCreated()
        {
            base.OnCreated();
            // Either way the object stops being active inside its own creation hook, before its
            // enabled hook and before the next component's creation hook.
            if (SwitchOff) Object.SetActive(false);
            else Destroy(Object);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_that_removes_itself_in_its_creation_hook_never_reaches_its_first_frame(bool inScene)
    {
        using var engine = Loop.NewEngine();
        var template = SceneObject.CreateTemplate("Duplicate");
        template.AddComponent<SelfRemover>();
        // Sits behind the SelfRemover, so any Witness entry in the journal would mean that
        // creation went on after the removal.
        template.AddComponent<Witness>();
        SceneObject? copy = null;
        if (inScene)
        {
            engine.Scenes.Register(new SceneDefinition("Field", e => copy = e.Copy(template)));
            engine.Scenes.LoadNow("Field");
        }
        else
        {
            copy = engine.Copy(template);
        }

        engine.RunFrames(3);

        Assert.False(copy!.Exists);
        // Enabled never ran, so no disabled hook is owed; destroyed still answers the creation
        // hook that did run.
        Assert.Equal(["Duplicate.created", "Duplicate.destroyed"], Journal.For(engine).Hooks());
    }

    [Fact]
    public void An_object_switched_off_in_its_creation_hook_gets_its_enabled_hooks_when_switched_on()
    {
        using var engine = Loop.NewEngine();
        var template = SceneObject.CreateTemplate("Duplicate");
        template.AddComponent<SelfRemover>().SwitchOff = true;
        template.AddComponent<Witness>();
        var copy = engine.Copy(template);
        engine.RunFrames(2);
        var journal = Journal.For(engine);
        // The Witness is missing here: switching off in the first component's hook also puts off
        // the creation of the second.
        Assert.Equal(["Duplicate.created"], journal.Hooks());

        copy.SetActive(true);
        engine.RunFrames(1);

        // Switching on picks up where creation stopped: the first component is enabled without a
        // second creation hook, then the Witness is created and enabled. After that each step goes
        // through both components before the next step begins.
        Assert.Equal(
            ["Duplicate.created", "Duplicate.enabled", "Witness.created", "Witness.enabled", "Duplicate.first", "Witness.first", "Duplicate.frame", "Witness.frame", "Duplicate.after", "Witness.after"],
            journal.Hooks());
    }

    [Fact]
    public void A_disabled_component_gets_no_steps_while_the_rest_of_its_object_goes_on()
    {
        using var engine = Loop.NewEngine();
        var obj = engine.CreateObject("Host");
        var probe = obj.AddComponent<Probe>();
        obj.AddComponent<Witness>();
        // The component was created and enabled by AddComponent, so this gives a disabled hook at
        // once, before any frame has run.
        probe.Enabled = false;
        engine.RunFrames(2);
        probe.Enabled = true;
        engine.RunFrames(1);

        var journal = Journal.For(engine);
        Assert.Equal(["Host.created", "Host.enabled", "Host.disabled", "Host.enabled", "Host.first", "Host.frame", "Host.after"], journal.Hooks().Where(static h => h.StartsWith("Host.", StringComparison.Ordinal)));
        // The first-frame hook was put off, not lost: it comes in frame 2, the first with the
        // component enabled.
        Assert.Equal([2L], journal.FramesOf("Host", "first"));
        Assert.Equal([0L, 1L, 2L], journal.FramesOf("Witness", "frame"));
    }

    /// <summary>
    /// Each text both labels the row and selects the setup in the test; the flag says whether the
    /// target should be found.
    /// </summary>
    public static TheoryData<string, bool> TagCases => new()
    {
        { "active", true },
        { "switched off", false },
        { "under a switched-off parent", false },
        { "switched off and on again", true },
        { "template", false },
        { "destroyed", false },
    };

    [Theory]
    [MemberData(nameof(TagCases))]
    public void Find_by_tag_sees_active_objects_only(string state, bool found)
    {
        using var engine = Loop.NewEngine();
        // Carries the searched tag but is switched off, so a search that ignored the active state
        // would pick it up in every row.
        var decoy = engine.CreateObject("Decoy");
        decoy.Tag = "enemy";
        decoy.SetActive(false);
        SceneObject target;
        if (state == "template")
        {
            target = SceneObject.CreateTemplate("Target");
        }
        else
        {
            var parent = engine.CreateObject("Parent");
            target = engine.CreateObject("Target", parent.Transform);
            // The target's own switch stays on here, so the search has to respect the state
            // inherited from the parent.
            if (state == "under a switched-off parent") parent.SetActive(false);
            if (state is "switched off" or "switched off and on again") target.SetActive(false);
            if (state == "switched off and on again") target.SetActive(true);
            if (state == "destroyed")
            {
                engine.Destroy(target);
                // Ordinary destruction waits for the end of a frame, so the target is gone only
                // after this run.
                engine.RunFrames(1);
            }
        }
        // Tagged after the state is set up, so giving a tag to a sleeping, destroyed or template
        // object must not make it findable.
        target.Tag = "enemy";

        var list = new List<SceneObject>();
        engine.FindAllWithTag("enemy", list);

        Assert.Equal(found ? target : null, engine.FindWithTag("enemy"));
        // The list starts empty, so an exact match also rules out the decoy and double entries.
        Assert.Equal(found ? [target] : [], list);
    }

    /// <summary>
    /// Each call gets a new engine, and its text becomes the failure message if the error turns out
    /// to be blank.
    /// </summary>
    public static TheoryData<string, Action<GameEngine>> BadCalls => new()
    {
        { "destroy a template", static e => e.Destroy(SceneObject.CreateTemplate("T")) },
        { "copy a destroyed object", static e => { var o = e.CreateObject("Gone"); e.DestroyNow(o); e.Copy(o); } },
        { "parent under a descendant", static e => { var a = e.CreateObject("A"); var b = e.CreateObject("B", a.Transform); a.Transform.SetParent(b.Transform); } },
        { "parent a live object under a template", static e => e.CreateObject("Live").Transform.SetParent(SceneObject.CreateTemplate("T").Transform) },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void Impossible_requests_fail_with_a_clear_error(string request, Action<GameEngine> call)
    {
        using var engine = Loop.NewEngine();
        // Throws accepts exactly this exception type, so a derived type or an accidental null
        // reference error fails the test.
        var error = Assert.Throws<InvalidOperationException>(() => call(engine));
        Assert.False(string.IsNullOrWhiteSpace(error.Message), request);
    }
}
