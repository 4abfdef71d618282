/*
 * Plants one exception in a chosen hook, routine step or delayed call and checks what the engine
 * does with it. A failing component on 'Bad' runs beside an identical healthy one on 'Good', and a
 * Witness shares the object with the failing one. All of them write to the engine's journal, so
 * the damage shows as a difference between the lists of hooks. The log must hold exactly one
 * error, naming the operation and carrying the stack.
 */
using Quiver.Engine.Objects;
using Quiver.Engine.Routines;

namespace Quiver.Engine.Tests.Core.Objects;

public sealed class ErrorContainmentTests
{
    /// <summary>Notes every hook it gets; when told to, throws from the one named in <see cref="FailIn"/>.</summary>
    private sealed class Faulty : Probe
    {
        /// <summary>
        /// Set on the template and carried into the copy. The component on 'Good' gets the same
        /// FailIn but leaves Fails false, so it runs the same code without throwing.
        /// </summary>
        public string FailIn = "";
        public bool Fails;
        /// <summary>
        /// Makes the failure happen once. Without it a hook such as OnFrame would throw again on
        /// the next frame and log more than one error.
        /// </summary>
        private bool _failed;

        protected override void OnCreated()
        {
            // The base call writes the journal entry before the throw, here and in the other
            // hooks, so a failed hook still appears in the journal and the lists can be compared
            // directly.
            base.OnCreated();
            FailHere("created");
        }

        protected override void OnEnabled()
        {
            base.OnEnabled();
            FailHere("enabled");
        }

        protected override void OnFirstFrame()
        {
            base.OnFirstFrame();
            // The routine and the delayed call are started before the planted failure, so a throw
            // in the first-frame step leaves both running.
            StartRoutine(Steps());
            Schedule(nameof(Later), 0.05f);
            FailHere("first");
        }

        protected override void OnFrame()
        {
            base.OnFrame();
            FailHere("frame");
        }

        protected override void OnAfterUpdates()
        {
            base.OnAfterUpdates();
            FailHere("after");
        }

        protected override void OnDisabled()
        {
            base.OnDisabled();
            FailHere("disabled");
        }

        protected override void OnDestroyed()
        {
            base.OnDestroyed();
            FailHere("destroyed");
        }

        private void Later()
        {
            Note("delayed");
            FailHere("delayed");
        }

        private IEnumerator<Wait> Steps()
        {
            for (int i = 0; ; i++)
            {
                Note("routine");
                // Fails on the third step, after its entry is written. The routine would otherwise
                // go on without end.
                if (i == 2) FailHere("routine");
                yield return Wait.NextFrame;
            }
        }

        private void FailHere(string hook)
        {
            if (!Fails || FailIn != hook || _failed) return;
            _failed = true;
            throw new InvalidOperationException($"failure planted in {hook}");
        }
    }

    [Theory]
    [InlineData("created", "creation hook")]
    [InlineData("enabled", "enabled hook")]
    [InlineData("first", "first-frame step")]
    [InlineData("frame", "per-frame step")]
    [InlineData("routine", "routine step")]
    [InlineData("delayed", "delayed call Later")]
    [InlineData("after", "after-all-updates step")]
    [InlineData("disabled", "disabled hook")]
    [InlineData("destroyed", "destruction hook")]
    public void An_exception_is_logged_with_its_stack_and_ends_only_that_operation(string hook, string where)
    {
        using var engine = Loop.NewEngine();
        var log = new LogCapture(engine.Log);
        var template = SceneObject.CreateTemplate("Pair");
        var bad = SceneObject.CreateTemplate("Bad");
        var good = SceneObject.CreateTemplate("Good");
        bad.Transform.SetParent(template.Transform);
        good.Transform.SetParent(template.Transform);
        var faulty = bad.AddComponent<Faulty>();
        faulty.FailIn = hook;
        faulty.Fails = true;
        // Added after Faulty, so it stands for the next component in line on the same object.
        bad.AddComponent<Witness>();
        good.AddComponent<Faulty>().FailIn = hook;
        var pair = engine.Copy(template);

        engine.RunFrames(6);
        engine.Destroy(pair);
        // One more frame lets the destruction finish, so that the disabled and destroyed hooks are
        // in the journal before it is read.
        engine.RunFrames(1);

        var error = Assert.Single(log.Errors);
        Assert.StartsWith($"Exception in {where} in Faulty on 'Bad': System.InvalidOperationException: failure planted in {hook}", error);
        // .NET starts the lines of a stack trace this way, so text from here on is the stack and
        // not the message.
        int stack = error.IndexOf("   at ", StringComparison.Ordinal);
        Assert.True(stack > 0, "the error line carries no stack");
        Assert.Contains(nameof(Faulty), error[stack..]);

        var journal = Journal.For(engine);
        var goodHooks = HooksOf(journal, "Good");
        Assert.Equal(6, goodHooks.Count(static h => h.Hook == "frame"));
        Assert.Equal(6, goodHooks.Count(static h => h.Hook == "routine"));
        Assert.Single(goodHooks, static h => h.Hook == "delayed");

        // The failing component lost only the failed operation: a failed routine ends, every other step goes on.
        var expectedBad = hook == "routine"
            ? goodHooks.Where(static h => h.Hook != "routine" || h.Frame <= 2).ToList()
            : goodHooks;
        // The entries carry their frame numbers, so a hook that ran late fails here as well as one
        // that was missed. For the routine case the steps of frames 0 to 2 remain, the failing one
        // included.
        Assert.Equal(expectedBad, HooksOf(journal, "Bad"));
        // The next component on the same object missed nothing.
        Assert.Equal(goodHooks.Where(static h => h.Hook is not ("routine" or "delayed")), HooksOf(journal, "Witness"));
    }

    private static List<(long Frame, string Hook)> HooksOf(Journal journal, string name) =>
        journal.Entries.Where(e => e.Name == name).Select(static e => (e.Frame, e.Hook)).ToList();
}
