/*
 * Runs the game in child processes and compares the log files they write. The test first publishes
 * a ReadyToRun build and plays a baseline match, whose recording every variant needs later. Each
 * variant then plays the same seeded match through Autoplay, which must give the baseline's lines,
 * and replays the baseline's recording. All runs go through Run, which sets the environment,
 * limits the time, checks the exit code and returns the log.
 */
using System.Diagnostics;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Replays;

/// <summary>
/// The same seeded match and the same replay in fresh processes under the JIT settings and CPU feature limits a
/// player's machine may have, and in a ReadyToRun build: every log line and every state check must come out bit for
/// bit the same, or two machines would not compute the same shot.
/// </summary>
public sealed class EnvironmentVariantTests : IDisposable
{
    private const string SavedNote = "Replay last-versus saved: ";
    /// <summary>
    /// The limit for a single run of the game, not for the whole test.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(2);
    /// <summary>
    /// Run clears these from the environment a child inherits, so that a setting on the test
    /// machine cannot reach the baseline. A variant that sets a new variable needs its name here
    /// too.
    /// </summary>
    private static readonly string[] Variables = ["DOTNET_TieredCompilation", "DOTNET_EnableAVX2", "DOTNET_EnableHWIntrinsic", "DOTNET_TieredPGO", "DOTNET_ReadyToRun"];

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Name appears in messages and becomes the data folder's name. Build is the folder that holds
    /// Quiver.dll and must be set, and Environment may be empty.
    /// </summary>
    private sealed record Variant(string Name, string? Build, params (string Key, string Value)[] Environment);

    [Fact]
    public void A_seeded_match_and_its_replay_come_out_the_same_under_every_jit_setting_and_in_a_ready_to_run_build()
    {
        string jitBuild = AppContext.BaseDirectory;
        string readyToRun = PublishReadyToRun(_folder.File("r2r"));
        Variant[] variants =
        [
            new("no tiers", jitBuild, ("DOTNET_TieredCompilation", "0")),
            new("no AVX2", jitBuild, ("DOTNET_EnableAVX2", "0")),
            new("no vector instructions", jitBuild, ("DOTNET_EnableHWIntrinsic", "0")),
            new("profile-guided", jitBuild, ("DOTNET_TieredPGO", "1")),
            new("no precompiled code", jitBuild, ("DOTNET_ReadyToRun", "0")),
            new("ReadyToRun", readyToRun),
        ];

        var baseline = Autoplay(new Variant("as built", jitBuild), _folder.File("base"));
        string replay = _folder.File("base", "replays", "last-versus.replay");
        // Without a saved recording the replays below would have nothing to read, so this fails
        // early and plainly.
        Assert.Contains(baseline, static l => l.StartsWith(SavedNote, StringComparison.Ordinal));

        foreach (var variant in variants)
        {
            // Each variant has a folder of its own, for example "no-AVX2", because Run returns the
            // whole log and an earlier run's lines would spoil the comparison.
            string data = _folder.File(variant.Name.Replace(' ', '-'));
            Assert.Equal(baseline, Autoplay(variant, data));
            // Replays the baseline's recording, not the variant's own, so a match recorded under
            // one setting is computed again under another. The match's lines may still be in the
            // log returned here, hence the search for a single line.
            var replayed = Run(variant, data, "--replay", replay);
            Assert.True(replayed.Any(static l => l.StartsWith("Replay ended as recorded: ", StringComparison.Ordinal)),
                $"{variant.Name}: the replay did not end as recorded:\n{string.Join('\n', replayed.TakeLast(5))}");
        }
    }

    /// <summary>The match's log, less the lines that name its data folder.</summary>
    private List<string> Autoplay(Variant variant, string data)
    {
        var lines = Run(variant, data, "--autoplay", "versus", "--matches", "1", "--seed", "7");
        Assert.Contains(lines, static l => l.StartsWith("Autoplay: 1 match: ", StringComparison.Ordinal));
        // The folder differs from variant to variant, so lines that name it can never be equal;
        // the rest must match in text, order and number.
        return lines.Where(l => !l.Contains(data, StringComparison.Ordinal)).ToList();
    }

    private static List<string> Run(Variant variant, string data, params string[] arguments)
    {
        // The dotnet command sets this variable for the processes it starts, so the game runs on
        // the same host as the tests; otherwise the one on the path is used.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(variant.Build!, "Quiver.dll"));
        foreach (var a in (string[])["--headless", "--data-dir", data, .. arguments]) info.ArgumentList.Add(a);
        // Clearing comes before setting, or a variant's own value would be removed again.
        foreach (var name in Variables) info.Environment.Remove(name);
        foreach (var (key, value) in variant.Environment) info.Environment[key] = value;
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
        // Both streams are read while the game runs. A child that fills an unread pipe stops and
        // waits, and would then never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Bound))
        {
            // Assert.Fail throws but does not end the child, so the child and its own children are
            // killed first.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{variant.Name}: the game did not finish within {Bound}.");
        }
        Assert.True(process.ExitCode == 0, $"{variant.Name}: exit code {process.ExitCode}\n{errors.Result}");
        return File.ReadAllLines(Path.Combine(data, "logs", "quiver.log")).ToList();
    }

    private static string PublishReadyToRun(string output)
    {
        // Climbs from the test's output folder to the one that holds the solution.
        // GetDirectoryName gives null above the root, which ends the search with an error.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Quiver.sln"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("The tests run outside the repository.");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ReadyToRun code is compiled for one platform, which has to be the one these tests run
        // on.
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        // The build does not carry its own runtime, so Run can start its Quiver.dll with dotnet
        // just like the other build.
        foreach (var a in (string[])["publish", Path.Combine(root, "src", "Quiver"), "-c", "Release", "-r", rid, "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", output, "--nologo"])
            info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet publish did not start.");
        // One stream is read in the background while the other is read here, so that neither pipe
        // fills up and stalls the build.
        var log = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The ReadyToRun build did not finish within five minutes.");
        }
        Assert.True(process.ExitCode == 0, $"The ReadyToRun build failed:\n{log.Result}");
        return output;
    }
}
