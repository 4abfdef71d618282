/*
 * These tests run the static CrashReporter inside a harness whose clock and data folder they
 * control. A test starts the reporter or leaves it unstarted, hands it an exception, and compares
 * the returned report with the file in the "crashes" folder. The unhandled-exception path is
 * tested by calling the handler directly, with the process exit replaced by a delegate.
 */
using System.Runtime.CompilerServices;
using Quiver.Gameplay.Services.Crash;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Services;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel. CrashReporter keeps its state in
/// static members, which tests running side by side would overwrite.
/// </summary>
[Collection(ProcessWide.Name)]
public class CrashReporterTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameHarness _run;

    public CrashReporterTests() => _run = new GameHarness(_folder.Path);

    public void Dispose()
    {
        _run.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Without NoInlining the method could be merged into its caller and its name would be missing
    /// from the stack trace that the first test searches.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FailDeepInTheGame() => throw new InvalidOperationException("the quiver is empty");

    /// <summary>
    /// The exception has to be really thrown and caught, because one that is only constructed has
    /// no stack trace.
    /// </summary>
    private static Exception Thrown() => Record.Exception(FailDeepInTheGame)!;

    [Fact]
    public void A_report_holds_the_identifier_the_exception_with_its_stack_and_the_last_200_log_lines()
    {
        CrashReporter.Start("Your App ID");
        for (int i = 0; i < 250; i++) _run.Engine.Log.Info($"line {i}");

        var report = CrashReporter.Report(Thrown());

        Assert.Equal(_folder.File("crashes", "crash-20250301T120000Z.txt"), report.FilePath);
        var text = File.ReadAllText(report.FilePath!);
        Assert.Equal(report.Text, text);
        var lines = text.Split('\n');
        Assert.Equal("Quiver crash report", lines[0]);
        Assert.Equal("Application: Your App ID", lines[1]);
        Assert.Equal("Version: (unknown)", lines[2]);
        Assert.Equal("System: " + Engine.Platform.PlatformServices.SystemDescription, lines[3]);
        Assert.Equal("Time (UTC): 2025-03-01T12:00:00.000Z", lines[4]);
        Assert.Equal("Exception: System.InvalidOperationException: the quiver is empty", lines[5]);
        Assert.Contains(nameof(FailDeepInTheGame), text);
        int recent = Array.IndexOf(lines, "Last 200 log lines:");
        Assert.True(recent > 0, text);
        Assert.Equal(Enumerable.Range(50, 200).Select(i => $"line {i}"), lines.Skip(recent + 1).Take(200));
        Assert.Equal(1, CrashReporter.ExitCode);
        Assert.Contains("A fatal error was reported in " + report.FilePath, _run.Errors);
    }

    [Fact]
    public void A_report_before_the_reporter_started_is_still_written_and_says_so()
    {
        // The clock stands still, so both reports want the same file name; the second gets "-1"
        // and the first file is kept.
        var first = CrashReporter.Report(Thrown());
        var second = CrashReporter.Report(Thrown());

        Assert.Contains("Application: (the crash reporter was not started)\n", first.Text);
        Assert.Equal(_folder.File("crashes", "crash-20250301T120000Z-1.txt"), second.FilePath);
        Assert.True(File.Exists(first.FilePath));
    }

    [Fact]
    public void An_unhandled_exception_is_reported_and_the_host_ends_the_program_with_code_1()
    {
        int? exitCode = null;
        CrashReporter.Start("crash-42");
        // Replaces the real exit, which would end the test process, and captures the code instead.
        CrashReporter.ExitProcess = code => exitCode = code;
        CrashReporter.ReportsUnhandledExceptions = true;

        CrashReporter.OnUnhandledException(this, new UnhandledExceptionEventArgs(Thrown(), isTerminating: true));

        Assert.Equal(1, exitCode);
        var report = Assert.Single(Directory.GetFiles(_folder.File("crashes")));
        Assert.Contains("Application: crash-42\n", File.ReadAllText(report));
    }

    [Fact]
    public void Without_a_data_folder_the_report_is_only_returned()
    {
        // This newer harness has no folder and takes the place of the one made in the constructor,
        // so the report has nowhere to be written.
        using var inMemory = new GameHarness();
        CrashReporter.Start("Your App ID");

        var report = CrashReporter.Report(Thrown());

        Assert.Null(report.FilePath);
        Assert.Contains("the quiver is empty", report.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void The_reporter_needs_an_identifier(string appId)
    {
        Assert.ThrowsAny<ArgumentException>(() => CrashReporter.Start(appId));
        Assert.False(CrashReporter.IsStarted);
    }
}
