/*
 * These tests call Analysis.Instance the way the game does and check what arrives at the two
 * clients behind it, AnalyticsClients.Design and AnalyticsClients.Named. Init puts one sink for
 * each client in the dispatcher's list, and an event then visits the sinks in list order. A run
 * without a data folder keeps its lines in memory, where Records parses them; a run with one
 * writes them to files. The clients and the dispatcher are reached through statics, so the harness
 * has to exist before a test touches them, and its adjustable clock decides the time in each
 * record.
 */
using System.Text.Json;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Props;
using Quiver.Gameplay.Services.Analytics;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Services;

public class AnalysisTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Starts without a data folder, so that records can be read from KeptLines. It is not readonly
    /// because UseDataFolder replaces it.
    /// </summary>
    private GameHarness _run = new();

    /// <summary>
    /// The run may have been given the folder's path, so it is closed while the folder still
    /// exists.
    /// </summary>
    public void Dispose()
    {
        _run.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Has to come before Init and before any event, because it ends the current run and begins a
    /// new one. Afterwards KeptLines stays empty and the records have to be read from the files.
    /// </summary>
    private void UseDataFolder()
    {
        _run.Dispose();
        _run = new GameHarness(_folder.Path);
    }

    /// <summary>
    /// Asks the client again at each access, so a test that has swapped its run does not go on
    /// reading the lines of the previous one.
    /// </summary>
    private static IReadOnlyList<string> Design => AnalyticsClients.Design.KeptLines;

    private static IReadOnlyList<string> Named => AnalyticsClients.Named.KeptLines;

    /// <summary>Each record as (time, service, event, number, parameter name), in the order the clock was read.</summary>
    private static List<(DateTime T, string Service, string Event, double? Number, string? Parameter)> Records()
    {
        var records = new List<(DateTime, string, string, double?, string?)>();
        foreach (var line in Design)
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            // An event sent without a number has no "value" property at all. Null keeps that case
            // apart from a value of zero.
            double? value = root.TryGetProperty("value", out var v) ? v.GetDouble() : null;
            records.Add((root.GetProperty("t").GetDateTime(), "design", root.GetProperty("event").GetString()!, value, null));
        }
        foreach (var line in Named)
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            double? value = null;
            string? parameter = null;
            if (root.TryGetProperty("params", out var p))
            {
                // Single fails the test when "params" holds no property or more than one. GetInt32
                // throws on a number written with a fraction, so reading it also checks that the
                // parameter was written as an integer.
                var only = Assert.Single(p.EnumerateObject());
                (parameter, value) = (only.Name, only.Value.GetInt32());
            }
            records.Add((root.GetProperty("t").GetDateTime(), "named", root.GetProperty("event").GetString()!, value, parameter));
        }
        // List.Sort is not stable: records with equal times may change places. The order between
        // the two services can therefore be relied on only after StartAnalytics has given each
        // record its own time.
        records.Sort(static (a, b) => a.Item1.CompareTo(b.Item1));
        return records;
    }

    private void StartAnalytics()
    {
        // Init runs before the clock is moved, so its ZQ_Init record is a second older than
        // whatever follows, and a filter on the start time leaves it out.
        Analysis.Instance.Init();
        // From here on every record has a time of its own, one millisecond after the one before.
        _run.UtcNow += TimeSpan.FromSeconds(1);
        _run.ClockStep = TimeSpan.FromMilliseconds(1);
    }

    [Fact]
    public void Init_adds_both_sinks_in_order_starts_both_clients_and_reports_ready()
    {
        Analysis.Instance.Init();

        // The list order is also the order of dispatch, so a swap here would change which service
        // hears of an event first.
        Assert.Collection(Analysis.Instance.list, s => Assert.IsType<GAWrapper>(s), s => Assert.IsType<FirebaseWrapper>(s));
        Assert.True(AnalyticsClients.Design.IsInitialized);
        Assert.Contains("GAWrapper init", _run.Infos);
        Assert.Empty(Design);
        // Only the named client receives ZQ_Init; the design client is initialised but has no
        // event yet.
        Assert.Equal(["""{"t":"2025-03-01T12:00:00Z","event":"ZQ_Init"}"""], Named);
        Assert.True(Game.IsAnalysisInited);
        Assert.Equal("Analysis", Analysis.Instance.Object.Name);
    }

    /// <summary>
    /// Each row holds a label, the call, the event name, the design value and the named parameter,
    /// with null where the event carries no number. 16,777,217 is 2^24 + 1, the first whole number
    /// that single precision cannot hold; it rounds to 16,777,216. The label of that row is
    /// compared in the test to pick the unrounded number for the named event, so both have to be
    /// changed together.
    /// </summary>
    public static TheoryData<string, Action<Analysis>, string, double?, string?> Events => new()
    {
        { "OnStartGame", a => a.OnStartGame(), "ZQ_StartGame", null, null },
        { "OnPK", a => a.OnPK(), "ZQ_PK", null, null },
        { "OnHunting", a => a.OnHunting(), "ZQ_Hunting", null, null },
        { "OnPkWon(3)", a => a.OnPkWon(3), "ZQ_PkWon", 3, "num" },
        { "OnPkLose(2)", a => a.OnPkLose(2), "ZQ_PkLose", 2, "num" },
        { "OnPkCount(12)", a => a.OnPkCount(12), "ZQ_PkCount", 12, "count" },
        { "OnCoinsUpload(16777217)", a => a.OnCoinsUpload(16_777_217), "ZQ_CoinsUpload", 16_777_216, "num" },
        { "OnBestScore(9)", a => a.OnBestScore(9), "ZQ_BestScore", 9, "num" },
        { "OnBirdHits(-1)", a => a.OnBirdHits(-1), "ZQ_BirdHits", -1, "num" },
        { "OnHuntCount(4)", a => a.OnHuntCount(4), "ZQ_HuntCount", 4, "count" },
        { "OnRelive", a => a.OnRelive(), "ZQ_Relive", null, null },
        { "OnReliveSucc", a => a.OnReliveSucc(), "ZQ_ReliveSucc", null, null },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_reaches_the_first_service_as_a_design_event_and_then_the_second_by_name(
        string call, Action<Analysis> send, string eventName, double? designValue, string? parameter)
    {
        StartAnalytics();
        var startedAt = _run.UtcNow;

        send(Analysis.Instance);

        var sent = Records().Where(r => r.T >= startedAt).Select(r => (r.Service, r.Event, r.Number, r.Parameter)).ToList();
        // A design event's value is single precision; the named event's parameter keeps the integer.
        double? namedValue = call == "OnCoinsUpload(16777217)" ? 16_777_217 : designValue;
        // Comparing the whole sequence checks the order as well as the contents, and fails if
        // either service gets the event twice.
        Assert.Equal([("design", eventName, designValue, null), ("named", eventName, namedValue, parameter)], sent);
    }

    /// <summary>
    /// Before Init the list is empty, so an event has no sink to visit and returns without an
    /// exception, although the design client itself throws when it is called too early.
    /// </summary>
    [Fact]
    public void Events_before_Init_reach_nothing_and_fail_nothing()
    {
        Analysis.Instance.OnPK();
        Analysis.Instance.OnPkWon(3);

        Assert.Empty(Analysis.Instance.list);
        Assert.Empty(Design);
        Assert.Empty(Named);
        Assert.Empty(_run.Errors);
    }

    /// <summary>
    /// Throws only from OnStartGame; the other members are empty so that the class can stand in the
    /// list as an IAnalysis.
    /// </summary>
    private sealed class BrokenSink : IAnalysis
    {
        public void Init() { }
        public void OnStartGame() => throw new InvalidOperationException("the first service is down");
        public void OnPkWon(int num) { }
        public void OnPkLose(int num) { }
        public void OnPK() { }
        public void OnHunting() { }
        public void OnBirdHits(int num) { }
        public void OnBestScore(int num) { }
        public void OnPkCount(int count) { }
        public void OnHuntCount(int count) { }
        public void OnRelive() { }
        public void OnReliveSucc() { }
        public void OnCoinsUpload(int num) { }
    }

    [Fact]
    public void A_failing_sink_ends_the_dispatch_of_that_event_and_reaches_the_caller()
    {
        Analysis.Instance.Init();
        // Placed ahead of both real sinks. At the end of the list it would throw only after they
        // had recorded the event, and the test could not show that the dispatch stops.
        Analysis.Instance.list.Insert(0, new BrokenSink());

        Assert.Throws<InvalidOperationException>(Analysis.Instance.OnStartGame);

        Assert.Empty(Design);
        Assert.Equal(["ZQ_Init"], Records().Select(r => r.Event));
    }

    [Fact]
    public void With_a_data_folder_each_service_appends_one_json_object_a_line_to_its_own_file()
    {
        UseDataFolder();
        Analysis.Instance.Init();
        Analysis.Instance.OnStartGame();
        // Gives the second event the time 12:00:01.5. The clock has no step here, so ZQ_Init and
        // ZQ_StartGame share the same time.
        _run.UtcNow = _run.UtcNow.AddSeconds(1.5);
        Analysis.Instance.OnPkWon(3);

        // A line may still be on its way to the file when the event call returns, so the files are
        // read only after this wait has succeeded.
        Assert.True(AnalyticsClients.WaitUntilWritten(AnalyticsClients.DefaultWait));

        Assert.Equal(
            [
                """{"t":"2025-03-01T12:00:00Z","event":"ZQ_StartGame"}""",
                """{"t":"2025-03-01T12:00:01.5Z","event":"ZQ_PkWon","value":3}""",
            ],
            File.ReadAllLines(_folder.File("analytics", "design-events.jsonl")));
        Assert.Equal(
            [
                """{"t":"2025-03-01T12:00:00Z","event":"ZQ_Init"}""",
                """{"t":"2025-03-01T12:00:00Z","event":"ZQ_StartGame"}""",
                """{"t":"2025-03-01T12:00:01.5Z","event":"ZQ_PkWon","params":{"num":3}}""",
            ],
            File.ReadAllLines(_folder.File("analytics", "named-events.jsonl")));
        Assert.Empty(Design);
        Assert.Empty(_run.Errors);
    }

    [Fact]
    public void Lines_are_appended_to_what_an_earlier_run_wrote()
    {
        UseDataFolder();
        Directory.CreateDirectory(_folder.File("analytics"));
        // The text ends in a line break so that the appended record begins on a line of its own.
        File.WriteAllText(_folder.File("analytics", "named-events.jsonl"), "{\"earlier\":true}\n");

        Analysis.Instance.Init();
        AppStartup.Shutdown();

        Assert.Equal(["{\"earlier\":true}", """{"t":"2025-03-01T12:00:00Z","event":"ZQ_Init"}"""], File.ReadAllLines(_folder.File("analytics", "named-events.jsonl")));
    }

    [Fact]
    public void A_write_failure_is_one_error_line_after_which_that_client_is_quiet_and_the_other_goes_on()
    {
        UseDataFolder();
        // A folder where the design events' file should be cannot be opened as a file.
        Directory.CreateDirectory(_folder.File("analytics", "design-events.jsonl"));
        Analysis.Instance.Init();

        for (int i = 0; i < 5; i++)
        {
            Analysis.Instance.OnPkWon(i);
            // Waiting after each event makes it a separate attempt, so an error reported per event
            // would show up as five lines instead of one.
            Assert.True(AnalyticsClients.WaitUntilWritten(AnalyticsClients.DefaultWait));
        }

        var error = Assert.Single(_run.Errors);
        Assert.StartsWith("Analytics: the design events cannot be written to " + _folder.File("analytics", "design-events.jsonl"), error);
        Assert.EndsWith("no more design events are recorded.", error);
        // Six lines are ZQ_Init and the five ZQ_PkWon events: the named client loses nothing when
        // the design client fails.
        Assert.Equal(6, File.ReadAllLines(_folder.File("analytics", "named-events.jsonl")).Length);
    }

    [Fact]
    public void Switched_off_analytics_records_nothing_anywhere()
    {
        UseDataFolder();
        // Uses the engine of the run that UseDataFolder has just made, and comes before Init so
        // that not even ZQ_Init is recorded.
        AnalyticsClients.Configure(_run.Engine, enabled: false);

        Analysis.Instance.Init();
        Analysis.Instance.OnPkWon(3);

        Assert.False(AnalyticsClients.Design.IsRecording);
        Assert.False(AnalyticsClients.Named.IsRecording);
        Assert.Empty(Design);
        Assert.Empty(Named);
        // Shutdown comes before the folder check, so that a line still waiting to be written would
        // have created the folder by then.
        AppStartup.Shutdown();
        Assert.False(Directory.Exists(_folder.File("analytics")));
        Assert.True(Game.IsAnalysisInited);
    }

    [Fact]
    public void The_design_client_refuses_events_before_it_is_initialised()
    {
        var error = Assert.Throws<InvalidOperationException>(() => AnalyticsClients.Design.AddDesignEvent("ZQ_PK"));

        Assert.Contains("before Initialize()", error.Message);
    }

    [Fact]
    public void The_gameplay_singleton_opens_the_input_loads_the_properties_and_reports_the_stored_totals_on_its_first_frame()
    {
        var prefs = _run.Engine.Prefs;
        // The seven stored totals all differ, so a total reported under the wrong event name would
        // be noticed. They are stored before the first frame, which is when they are loaded.
        foreach (var (key, value) in new[] { ("BestScore", 11), ("BirdHits", 6), ("HuntCount", 5), ("PkWon", 4), ("PkLose", 3), ("PkCount", 7), ("Coins", 120) })
            prefs.SetInt("KSEL_" + key, value);
        StartAnalytics();
        var startedAt = _run.UtcNow;
        // Adding the component loads nothing yet: input is still off and Coins is null until a
        // frame has run.
        var gamePlay = _run.Engine.CreateObject("GamePlay").AddComponent<GamePlay>();
        Assert.False(GamePlay.enableInput);
        Assert.Null(Game.Prop.Coins);

        _run.RunFrames(1);

        Assert.True(GamePlay.enableInput);
        Assert.Equal(120, Game.Prop.Coins!.Value);
        Assert.Equal(
            [
                ("ZQ_BestScore", 11.0), ("ZQ_BirdHits", 6), ("ZQ_HuntCount", 5), ("ZQ_PkWon", 4), ("ZQ_PkLose", 3),
                ("ZQ_PkCount", 7), ("ZQ_CoinsUpload", 120),
            ],
            Records().Where(r => r.Service == "design" && r.T >= startedAt).Select(r => (r.Event, r.Number!.Value)));
        Assert.Equal(7, Records().Count(r => r.Service == "named" && r.T >= startedAt));
        Assert.Same(gamePlay, GamePlay.Instance);
    }
}
