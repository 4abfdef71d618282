/*
 * Checks what a log does with each line along its ways out: the file, the LineWritten event and
 * the Recent list. File and Recent mark errors with an "ERROR " prefix, while the event passes the
 * plain text with its level. The last tests go through GameEngine, which places its log in a
 * "logs" folder under the data directory and names it after the product. Files are read only after
 * the log or engine has been disposed.
 */
using Quiver.Engine.Logging;

namespace Quiver.Engine.Tests.Core.Logging;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with an
    /// empty folder and removes it afterwards.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Lines_reach_the_file_exactly_as_given_with_errors_marked()
    {
        // The "logs" folder does not exist yet, so the log has to create it.
        var path = Path.Combine(_folder.Path, "logs", "quiver.log");
        using (var log = new Log(path, console: false))
        {
            log.Info("[MenuManager] Start");
            log.Error("Exception in per-frame step: boom");
            log.Trace("INFO: GL: driver chatter");
            log.Info("  spaced, ünïcode, 1.5 ");
        }

        // Lines end in a bare "\n" on every platform. "INFO: " belongs to the traced text itself;
        // the log adds a mark to the error alone.
        Assert.Equal(
            "[MenuManager] Start\nERROR Exception in per-frame step: boom\nINFO: GL: driver chatter\n  spaced, ünïcode, 1.5 \n",
            File.ReadAllText(path));
        // 0xEF is the first byte of a UTF-8 byte order mark, so the file must start directly with
        // its text.
        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
    }

    [Fact]
    public void A_new_log_on_the_same_file_adds_to_it()
    {
        var path = _folder.File("quiver.log");
        // Each using closes its log before the next statement, so the second log opens a file that
        // already holds a line.
        using (var first = new Log(path, console: false)) first.Info("first run");
        using (var second = new Log(path, console: false)) second.Error("second run");

        Assert.Equal(["first run", "ERROR second run"], File.ReadAllLines(path));
    }

    [Fact]
    public void Watchers_get_each_line_unmarked_with_its_level()
    {
        using var log = new Log(null, console: false);
        var seen = new List<(LogLevel, string)>();
        log.LineWritten += (level, line) => seen.Add((level, line));

        log.Info("a");
        log.Error("b");
        log.Trace("c");

        Assert.Equal([(LogLevel.Info, "a"), (LogLevel.Error, "b"), (LogLevel.Trace, "c")], seen);
    }

    /// <summary>
    /// The counts cover a partly filled list, an exactly full one, the first line dropped, and a
    /// list overwritten more than once.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(Log.RecentCapacity)]
    [InlineData(Log.RecentCapacity + 1)]
    [InlineData(Log.RecentCapacity * 2 + 17)]
    public void The_most_recent_lines_are_kept_oldest_first(int written)
    {
        using var log = new Log(null, console: false);
        for (int i = 0; i < written; i++)
        {
            if (i % 3 == 0) log.Error($"line {i}");
            else log.Info($"line {i}");
        }

        var recent = log.Recent();

        int kept = Math.Min(written, Log.RecentCapacity);
        var expected = Enumerable.Range(written - kept, kept).Select(static i => (i % 3 == 0 ? "ERROR " : "") + $"line {i}");
        Assert.Equal(expected, recent);
    }

    [Fact]
    public void An_engine_with_a_data_folder_logs_to_logs_quiver_log()
    {
        using (var engine = new GameEngine(new EngineOptions { DataDirectory = _folder.Path, ProductName = "quiver" }))
        {
            engine.Log.Info("hello");
            engine.Log.Error("trouble");
        }

        Assert.Equal(["hello", "ERROR trouble"], File.ReadAllLines(Path.Combine(_folder.Path, "logs", "quiver.log")));
    }

    [Fact]
    public void The_log_file_takes_the_product_name_the_game_gives()
    {
        using (var engine = new GameEngine(new EngineOptions { DataDirectory = _folder.Path, ProductName = "longbow" }))
            engine.Log.Info("hello");

        Assert.Equal(["hello"], File.ReadAllLines(Path.Combine(_folder.Path, "logs", "longbow.log")));
        Assert.False(File.Exists(Path.Combine(_folder.Path, "logs", "quiver.log")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void An_engine_with_a_data_folder_and_no_product_name_is_refused_before_it_writes_anything(string? name)
    {
        // The constructor itself throws, so there is no engine to dispose, and the missing "logs"
        // folder shows that the name is checked before the log is opened.
        var error = Assert.Throws<ArgumentException>(() => new GameEngine(new EngineOptions { DataDirectory = _folder.Path, ProductName = name }));

        Assert.Contains("product name", error.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(_folder.Path, "logs")));
    }
}
