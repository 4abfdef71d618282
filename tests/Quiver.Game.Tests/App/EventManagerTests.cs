/*
 * Exercises the event bus reached through Game.EventManager: callback order, registration,
 * arguments, failures and the handlers that Init builds. xUnit makes a new instance of the test
 * class per test, so a test has its own GameHarness and its own call list. Listeners are
 * components whose methods carry GEventMethod, and they hear events once passed to Register;
 * handlers are classes marked GEvent. A test sends an event, then compares the shared call list or
 * the log lines the harness captured. Failures inside callbacks land in that log, while a null
 * name, a refused registration or a listener change during a send is thrown to the caller.
 */
using Quiver.Engine.Objects;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.App;

/// <summary>Records each call it gets, by its label, in a list shared by the listeners of one test.</summary>
public class CoinListener : Component
{
    public string Label = "";
    public List<string> Calls = new();
    /// <summary>
    /// Runs inside the callback, after the label is recorded, so a test can change the bus while a
    /// send is still under way.
    /// </summary>
    public Action<CoinListener>? During;

    [GEventMethod(EventName.CoinChanged)]
    private void OnCoinChanged()
    {
        Calls.Add(Label);
        During?.Invoke(this);
    }
}

/// <summary>
/// Has two callbacks for the same event: the inherited private one, which records the label, and
/// its own, which throws. A send therefore leaves both a recorded call and an error.
/// </summary>
public sealed class FailingCoinListener : CoinListener
{
    [GEventMethod(EventName.CoinChanged)]
    private void OnCoinChangedToo() => throw new InvalidOperationException("the coin panel broke");
}

public sealed class ArgumentListener : Component
{
    public readonly List<object?> Received = new();

    [GEventMethod("Score")]
    private void OnScore(object? value) => Received.Add(value);

    /// <summary>
    /// Shares the event name with the one-parameter method, but takes two parameters. The test that
    /// sends "Score" expects neither a call nor an error from it.
    /// </summary>
    [GEventMethod("Score")]
    private void OnScoreTwice(object? a, object? b) => Received.Add((a, b));
}

/// <summary>
/// Its parameter is an int where the bus wants object, so Register refuses the component and the
/// body is not reached.
/// </summary>
public sealed class TypedListener : Component
{
    [GEventMethod("Score")]
    private void OnScore(int value) => _ = value;
}

[GEvent("Count")]
public sealed class CountHandler : AEvent<int>
{
    /// <summary>
    /// Static because Init creates the handler itself and the test holds no instance. The list
    /// outlives a test, so a test must clear it before counting.
    /// </summary>
    public static readonly List<int> Runs = new();

    public override void Run(int a) => Runs.Add(a);
}

/// <summary>
/// Carries the attribute without deriving from an event base class, which Init has to report and
/// pass over.
/// </summary>
[GEvent("NotAHandler")]
public sealed class NotAHandler
{
}

public class EventManagerTests : IDisposable
{
    private readonly GameHarness _run = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _run.Dispose();

    private EventManager Bus => Game.EventManager;

    /// <summary>
    /// Creates a listener on an engine object of the same name and points it at the test's shared
    /// list, so that calls to several listeners appear in one sequence. Registration is left to the
    /// test, since its order and timing are often what is tested.
    /// </summary>
    private T Listener<T>(string label) where T : CoinListener, new()
    {
        var listener = _run.Engine.CreateObject(label).AddComponent<T>();
        listener.Label = label;
        listener.Calls = _calls;
        return listener;
    }

    private CoinListener Listener(string label) => Listener<CoinListener>(label);

    [Fact]
    public void Handlers_run_before_the_listeners_of_the_same_event()
    {
        var listener = _run.Engine.CreateObject("test listener").AddComponent<TestListener>();
        // Stays -1 if the listener is not called, which tells that case apart from 0, a listener
        // called before the handler had logged its line.
        int testLinesSeen = -1;
        listener.Seen = () => testLinesSeen = _run.Infos.Count(l => l == "test");
        Bus.Register(listener);

        Bus.Send(EventName.Test);

        Assert.Equal(1, testLinesSeen);
    }

    [Fact]
    public void Listeners_run_in_registration_order_and_stop_once_unregistered()
    {
        var first = Listener("first");
        var second = Listener("second");
        Bus.Register(first);
        Bus.Register(second);

        Bus.Send(EventName.CoinChanged);
        Bus.Unregister(first);
        Bus.Send(EventName.CoinChanged);

        // The first send reaches both listeners and the second send just the one still registered,
        // hence three entries.
        Assert.Equal(["first", "second", "second"], _calls);
    }

    public sealed class TestListener : Component
    {
        public Action? Seen;

        [GEventMethod(EventName.Test)]
        private void OnTest() => Seen?.Invoke();
    }

    [Fact]
    public void Registering_a_component_twice_leaves_one_listener_per_method()
    {
        var panel = Listener("panel");
        Bus.Register(panel);
        Bus.Register(panel);

        Bus.Send(EventName.CoinChanged);

        Assert.Equal(["panel"], _calls);
    }

    [Fact]
    public void A_failing_listener_is_logged_with_its_full_text_and_the_next_listener_still_runs()
    {
        var failing = Listener<FailingCoinListener>("failing");
        var after = Listener("after");
        Bus.Register(failing);
        Bus.Register(after);

        Bus.Send(EventName.CoinChanged);

        // "failing" is recorded by the inherited callback even though the other callback of that
        // component throws.
        Assert.Equal(["failing", "after"], _calls);
        var error = Assert.Single(_run.Errors);
        Assert.StartsWith("System.InvalidOperationException: the coin panel broke", error);
        Assert.Contains(nameof(FailingCoinListener), error);
        // The indented "at" opens a stack trace line, so this proves that more than the
        // exception's message was logged.
        Assert.Contains("   at ", error);
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum Change { UnregisterItself, RegisterAnother }

    [Theory]
    [InlineData(Change.UnregisterItself)]
    [InlineData(Change.RegisterAnother)]
    public void Changing_the_listeners_of_the_event_being_sent_fails_the_send_after_the_callback(Change change)
    {
        var changer = Listener("changer");
        var later = Listener("later");
        var newcomer = Listener("newcomer");
        changer.During = self =>
        {
            if (change == Change.UnregisterItself) Bus.Unregister(self);
            else Bus.Register(newcomer);
            // Reached only if the Register or Unregister call returned normally, which places the
            // exception in the send itself, after the callback.
            _calls.Add("callback returned");
        };
        Bus.Register(changer);
        Bus.Register(later);

        Assert.Throws<InvalidOperationException>(() => Bus.Send(EventName.CoinChanged));

        // "later" is missing because the send stops there, and the empty error log shows that this
        // exception goes to the sender instead of being logged like a listener's own failure.
        Assert.Equal(["changer", "callback returned"], _calls);
        Assert.Empty(_run.Errors);
    }

    [Fact]
    public void Registering_again_during_a_send_adds_nothing_and_the_send_goes_on()
    {
        var panel = Listener("panel");
        var later = Listener("later");
        // A repeated registration leaves the listener list as it was, so this send survives where
        // registering a newcomer would end it.
        panel.During = self => Bus.Register(self);
        Bus.Register(panel);
        Bus.Register(later);

        Bus.Send(EventName.CoinChanged);

        Assert.Equal(["panel", "later"], _calls);
    }

    [Fact]
    public void A_send_with_an_argument_reaches_one_parameter_listeners_and_fails_for_the_others()
    {
        var panel = Listener("panel");
        var scorer = _run.Engine.CreateObject("scorer").AddComponent<ArgumentListener>();
        Bus.Register(panel);
        Bus.Register(scorer);

        // The first send delivers 42. The second lacks the argument the scorer needs and gives the
        // first error; the third brings an argument the panel cannot take and gives the second.
        // Neither of these two calls a listener.
        Bus.Send("Score", 42);
        Bus.Send("Score");
        Bus.Send(EventName.CoinChanged, 5);

        Assert.Equal([(object)42], scorer.Received);
        Assert.Empty(_calls);
        Assert.Equal(2, _run.Errors.Count);
        Assert.Contains("listens to \"Score\" with a parameter, but the event was sent without an argument", _run.Errors[0]);
        Assert.Contains("listens to \"CoinChanged\" without a parameter, but the event was sent with an argument", _run.Errors[1]);
    }

    [Fact]
    public void A_listener_whose_one_parameter_is_not_an_object_is_refused_at_registration()
    {
        var typed = _run.Engine.CreateObject("typed").AddComponent<TypedListener>();

        var error = Assert.Throws<ArgumentException>(() => Bus.Register(typed));

        Assert.Contains("TypedListener.OnScore listens to \"Score\" with a parameter of type Int32", error.Message);
    }

    [Fact]
    public void A_property_event_reaches_no_coin_listener()
    {
        Bus.Register(Listener("panel"));

        // This event has a name of its own. Had the 120 gone out under CoinChanged, the panel
        // would have caused an error for the unexpected argument.
        Bus.Send(EventName.PropCoinsChanged, 120);

        Assert.Empty(_calls);
        Assert.Empty(_run.Errors);
    }

    [Theory]
    [InlineData(EventName.Test, "test")]
    [InlineData(EventName.ShowRank, null)]
    [InlineData("NobodyListens", null)]
    [InlineData("", null)]
    public void The_built_in_handlers_answer_their_events(string name, string? line)
    {
        // Counts the lines logged so far, so that the comparison sees just what the send adds. A
        // null expectation means no new line, which covers a silent handler, an unknown name and
        // an empty name alike.
        int before = _run.Lines.Count;

        Bus.Send(name);

        Assert.Equal(line is null ? [] : [line], _run.Lines.Skip(before));
    }

    [Fact]
    public void A_send_without_an_event_name_fails_to_the_sender()
    {
        // Unlike the empty name, null is rejected, with or without an argument.
        Assert.Throws<ArgumentNullException>(() => Bus.Send(null!));
        Assert.Throws<ArgumentNullException>(() => Bus.Send(null!, 1));
    }

    /// <summary>
    /// The cases pin down two rules. The package name is escaped, so "&amp;beta=1" becomes
    /// "%26beta%3D1" and cannot start another query parameter. A bare IPv6 host gains brackets,
    /// while one already in brackets is left alone.
    /// </summary>
    [Theory]
    [InlineData("play.google.com", "org.quiver.archery", "https://play.google.com/store/apps/details?id=org.quiver.archery")]
    [InlineData("store.example.org", "org.quiver archery&beta=1", "https://store.example.org/store/apps/details?id=org.quiver%20archery%26beta%3D1")]
    [InlineData("::1", "org.quiver.archery", "https://[::1]/store/apps/details?id=org.quiver.archery")]
    [InlineData("[2001:db8::7]", "org.quiver.archery", "https://[2001:db8::7]/store/apps/details?id=org.quiver.archery")]
    [InlineData("192.0.2.4", "org.quiver.archery", "https://192.0.2.4/store/apps/details?id=org.quiver.archery")]
    public void Rate_opens_the_store_page_of_the_running_application(string storeHost, string packageName, string address)
    {
        // Both values must be in place before the send, because the handler builds the address
        // when it runs.
        GameSettings.Current = GameSettings.Defaults with { StoreHost = storeHost };
        _run.Engine.Platform.ApplicationId = packageName;

        Bus.Send(EventName.Rate);

        Assert.Equal(["Would open " + address], _run.Lines);
    }

    [Fact]
    public void Rate_sent_with_an_argument_opens_nothing_and_logs_a_not_implemented_failure()
    {
        Bus.Send(EventName.Rate, true);

        Assert.DoesNotContain(_run.Lines, l => l.StartsWith("Would open", StringComparison.Ordinal));
        Assert.StartsWith("System.NotImplementedException: ", Assert.Single(_run.Errors));
    }

    [Fact]
    public void A_typed_handler_runs_with_its_argument_and_fails_for_the_wrong_type_or_no_argument()
    {
        // Clears what earlier runs left in the static list. Of the three sends, 7 is recorded,
        // "seven" fails the cast to int, and the send without an argument finds no matching Run.
        CountHandler.Runs.Clear();
        Bus.Init([typeof(CountHandler)]);

        Bus.Send("Count", 7);
        Bus.Send("Count", "seven");
        Bus.Send("Count");

        Assert.Equal([7], CountHandler.Runs);
        Assert.Equal(2, _run.Errors.Count);
        Assert.StartsWith("System.InvalidCastException: ", _run.Errors[0]);
        Assert.StartsWith("System.NotImplementedException: ", _run.Errors[1]);
    }

    [Fact]
    public void A_declared_handler_class_that_is_no_event_is_reported_and_the_others_are_built()
    {
        Bus.Init([typeof(NotAHandler), typeof(TestEvent)]);

        Bus.Send(EventName.Test);

        Assert.Equal(["NotAHandler 没有继承IEvent"], _run.Errors);
        Assert.Contains("test", _run.Infos);
        // The refused class leaves no entry, and the handlers from before this Init are gone too.
        Assert.Equal([EventName.Test], Bus.allEvents.Keys);
    }

    [Fact]
    public void Init_builds_one_handler_per_class_and_forgets_every_listener()
    {
        Bus.Register(Listener("panel"));

        Bus.Init();
        Bus.Send(EventName.CoinChanged);

        Assert.Empty(_calls);
        // Compared in order. The handler classes declared for these tests are absent, so they take
        // part only when passed to Init by type.
        Assert.Equal([EventName.Test, EventName.Rate, EventName.ShowRank], Bus.allEvents.Keys);
        Assert.All(Bus.allEvents.Values, list => Assert.Single(list));
    }

    /// <summary>
    /// The number picks which callback is compared: 0 the one without an argument, 1 the one with
    /// an argument, which is null on both sides here and so agrees. With 2 even an identical
    /// registration counts as different.
    /// </summary>
    public static TheoryData<string, int, bool> SameListenerCases => new()
    {
        { "same registration, no-argument callback", 0, true },
        { "same registration, one-argument callback (none on both)", 1, true },
        { "same registration, unknown parameter count", 2, false },
        { "other owner", 0, false },
        { "other event", 0, false },
        { "other method", 0, false },
    };

    [Theory]
    [MemberData(nameof(SameListenerCases))]
    public void Listeners_are_the_same_when_owner_event_and_callback_of_that_kind_agree(string change, int paramNum, bool same)
    {
        var owner = Listener("owner");
        var other = Listener("other");
        // The default candidate below converts Nothing to a delegate again. Delegates are equal
        // when method and target agree, so the result does not hang on sharing one delegate
        // object.
        EventDelegate callback = Nothing;
        var listener = new EventListener(owner, "E", callback, null);
        var candidate = change switch
        {
            "other owner" => new EventListener(other, "E", callback, null),
            "other event" => new EventListener(owner, "F", callback, null),
            "other method" => new EventListener(owner, "E", Other, null),
            _ => new EventListener(owner, "E", Nothing, null),
        };

        Assert.Equal(same, listener.IsEqual(candidate, paramNum));
    }

    private static void Nothing() { }

    private static void Other() { }
}
