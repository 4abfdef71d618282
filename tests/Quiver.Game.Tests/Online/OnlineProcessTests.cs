using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Quiver.Engine.Networking;
using Quiver.Engine.Replays;
using Quiver.Gameplay.Online;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Gameplay.UI;
using Quiver.Hosting;
using Xunit.Abstractions;

namespace Quiver.Gameplay.Tests.Online;

/// <summary>Two processes of the program on this machine play a duel over the loopback address, their own players
/// playing (--autoplay online); the tests read both logs.</summary>
// The two processes keep to the wall clock (the link's timeouts): they run alone, not beside a parallel load of tests.
[Collection(ProcessWide.Name)]
public sealed class OnlineProcessTests(ITestOutputHelper output) : IDisposable
{
    // Bounds on the wall clock: a match of two built-in players takes well under a minute on an idle machine.
    private const double MatchSeconds = 240;
    private const double StartSeconds = 60;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly TempFolder _hostData = new();
    private readonly TempFolder _joinData = new();
    private readonly List<GameProcess> _processes = [];

    public void Dispose()
    {
        foreach (var p in _processes) p.Dispose();
        _hostData.Dispose();
        _joinData.Dispose();
    }

    private GameProcess Run(TempFolder data, int seed, params string[] args)
    {
        var process = GameProcess.Start(_clock, data.Path, seed, args);
        _processes.Add(process);
        return process;
    }

    private GameProcess Host(params string[] extra)
    {
        var host = Run(_hostData, 11, ["--host", "0", "--autoplay", "online", .. extra]);
        host.WaitFor(l => l.StartsWith("Online: hosting on port ", StringComparison.Ordinal), StartSeconds, "the host's port");
        return host;
    }

    private static int PortOf(GameProcess host)
    {
        var line = host.Lines.First(l => l.StartsWith("Online: hosting on port ", StringComparison.Ordinal));
        return int.Parse(line["Online: hosting on port ".Length..^1], CultureInfo.InvariantCulture);
    }

    private GameProcess Join(GameProcess host, int seed = 12, params string[] extra) =>
        Run(_joinData, seed, ["--join", "127.0.0.1:" + PortOf(host).ToString(CultureInfo.InvariantCulture), "--autoplay", "online", .. extra]);

    private static readonly string[] LockstepPrefixes = ["Online shot of round ", "Round: ", "playerCurrentHealth: ", "enemyCurrentHealth: ", "Game Is Finished"];

    /// <summary>The lines both machines must write alike: every shot's exact numbers, every round, every hit's health.</summary>
    private static List<string> Lockstep(GameProcess p) =>
        p.Lines.Where(l => LockstepPrefixes.Any(x => l.StartsWith(x, StringComparison.Ordinal))).ToList();

    private static bool IsResult(string line) => line is "You win!" or "You lose!";

    private static void NoDispute(GameProcess p) =>
        Assert.DoesNotContain(p.Lines, l => l.Contains("disputed turn", StringComparison.Ordinal));

    [Theory]
    [InlineData(0.0, true, 0)]
    [InlineData(0.3, false, 0)]
    [InlineData(0.3, false, 80)]
    public void Two_processes_play_a_whole_match_to_the_same_result_also_under_loss_delay_and_a_datagram_storm(double loss, bool storm, int delay)
    {
        string[] lossArgs = loss > 0 ? ["--net-loss", loss.ToString(CultureInfo.InvariantCulture)] : [];
        // The joining side holds every datagram both ways on its relay.
        string[] delayArgs = delay > 0 ? ["--net-delay", delay.ToString(CultureInfo.InvariantCulture)] : [];
        var host = Host(lossArgs);
        var joiner = Join(host, extra: [.. lossArgs, .. delayArgs]);

        if (storm)
        {
            host.WaitFor(l => l == "Round: 2", MatchSeconds, "the second round");
            int before = host.Lines.Count;
            SendStorm(PortOf(host), 1000);
            // Datagrams from an address that is not the joiner's never reach the game: none of them costs a line.
            Assert.DoesNotContain(host.Lines.Skip(before), l => l.StartsWith("Online: ignored", StringComparison.Ordinal) || l.StartsWith("ERROR", StringComparison.Ordinal));
        }

        var hostResult = host.WaitFor(IsResult, MatchSeconds, "the host's result");
        var joinResult = joiner.WaitFor(IsResult, MatchSeconds, "the joiner's result");
        Assert.NotEqual(hostResult, joinResult);
        host.WaitForExit(30, "the host");
        joiner.WaitForExit(30, "the joiner");
        Assert.Equal(0, host.ExitCode);
        Assert.Equal(0, joiner.ExitCode);

        var hostSteps = Lockstep(host);
        Assert.Equal(hostSteps, Lockstep(joiner));
        Assert.Contains(hostSteps, l => l.StartsWith("Online shot of round 2: ", StringComparison.Ordinal));
        NoDispute(host);
        NoDispute(joiner);
        Assert.DoesNotContain(host.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.DoesNotContain(joiner.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Report(host, joiner, $"loss {loss}, delay {delay} ms");
        PlaysBackAsRecorded(host, _hostData);
        PlaysBackAsRecorded(joiner, _joinData);
    }

    [Fact]
    public void Two_processes_play_an_open_match_by_the_hosts_rules_on_the_same_field_winds_and_weapons()
    {
        // Only the host is told the rules: the joiner takes them from the match's start. Eight rounds are enough to see
        // every weapon fly; a whole match of built-in players in the wind is long.
        var host = Host("--rules", "open");
        var joiner = Join(host);
        host.WaitFor(l => l == "Round: 9", MatchSeconds, "the host's ninth round");
        joiner.WaitFor(l => l == "Round: 9", MatchSeconds, "the joiner's ninth round");
        // A bomb's shot goes out once its flight is over, so its line may follow the round it handed on.
        foreach (var side in new[] { host, joiner })
            side.WaitFor(l => l.StartsWith("Online shot of round 8: ", StringComparison.Ordinal), 30, "the eighth shot");

        static List<string> UpToNine(GameProcess p, Func<string, bool> which) =>
            p.Lines.TakeWhile(l => l != "Round: 9").Where(which).ToList();
        static bool IsShot(string l) => l.StartsWith("Online shot of round ", StringComparison.Ordinal);
        // A bomb's shot goes out once its flight is over, so on the shooter's side its line follows the flight's.
        static bool IsStep(string l) => !IsShot(l) && (LockstepPrefixes.Any(x => l.StartsWith(x, StringComparison.Ordinal))
            || l.StartsWith("Field: ", StringComparison.Ordinal) || l.StartsWith("Wind: ", StringComparison.Ordinal));
        var shots = host.Lines.Where(IsShot).Take(8).ToList();
        Assert.Equal(shots, joiner.Lines.Where(IsShot).Take(8).ToList());
        Assert.Equal(UpToNine(host, IsStep), UpToNine(joiner, IsStep));
        Assert.Single(UpToNine(host, l => l.StartsWith("Field: ", StringComparison.Ordinal)));
        Assert.Equal(8, UpToNine(host, l => l.StartsWith("Wind: ", StringComparison.Ordinal)).Count);
        // The built-in players take every weapon by chance; their choice flies on both machines.
        Assert.Equal(8, shots.Count);
        Assert.Contains(shots, l => l.EndsWith(" AXE", StringComparison.Ordinal));
        Assert.Contains(shots, l => l.EndsWith(" BOMB", StringComparison.Ordinal));
        NoDispute(host);
        NoDispute(joiner);
        Assert.DoesNotContain(host.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.DoesNotContain(joiner.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    /// <summary>The side's saved match, played back by the program with no link at all, ends as recorded with the
    /// same shots and hits, the other side's included.</summary>
    private void PlaysBackAsRecorded(GameProcess played, TempFolder data)
    {
        var path = Path.Combine(data.Path, ReplayDeck.FolderName, ReplayDirector.OnlineName + ReplayDeck.FileExtension);
        Assert.True(File.Exists(path), "No replay was saved at " + path);
        var replayed = GameProcess.Replay(_clock, data.Path, path);
        _processes.Add(replayed);
        replayed.WaitFor(l => l.StartsWith("Replay ended as recorded: ", StringComparison.Ordinal), MatchSeconds, "the replay's end as recorded");
        replayed.WaitForExit(60, "the replay");
        Assert.Equal(0, replayed.ExitCode);
        Assert.Equal(MatchSteps(played), MatchSteps(replayed));
        Assert.DoesNotContain(replayed.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    /// <summary>The lockstep lines of the last match in the log (a rejoined side's from its rejoin on).</summary>
    private static List<string> MatchSteps(GameProcess p)
    {
        var lines = p.Lines;
        int start = lines.FindLastIndex(l => l.StartsWith("Online: a new match", StringComparison.Ordinal) || l.StartsWith("Online: rejoining", StringComparison.Ordinal));
        return lines.Skip(Math.Max(0, start)).Where(l => LockstepPrefixes.Any(x => l.StartsWith(x, StringComparison.Ordinal))).ToList();
    }

    [Fact]
    public void A_joiner_killed_mid_match_and_started_again_rejoins_and_the_match_ends_normally()
    {
        var host = Host();
        var first = Join(host);
        first.WaitFor(l => l == "Round: 3", MatchSeconds, "the third round");
        first.Kill();

        host.WaitFor(l => l == OnlineSession.WaitingText, 60, "the host's pause");
        var second = Join(host, seed: 13);
        second.WaitFor(l => l.StartsWith("Online: rejoining the match at round ", StringComparison.Ordinal), StartSeconds, "the rejoin");
        var hostResult = host.WaitFor(IsResult, MatchSeconds, "the host's result");
        var joinResult = second.WaitFor(IsResult, MatchSeconds, "the rejoined side's result");
        Assert.NotEqual(hostResult, joinResult);
        NoDispute(host);
        NoDispute(second);
        host.WaitForExit(30, "the host");
        Assert.Equal(0, host.ExitCode);
        second.WaitForExit(60, "the rejoined side");
        // The host's recording holds the loss and the return; the rejoined side's starts in the middle of the match.
        PlaysBackAsRecorded(host, _hostData);
        PlaysBackAsRecorded(second, _joinData);
    }

    [Fact]
    public void A_joiner_killed_for_good_leaves_the_host_to_end_the_match_with_no_result_after_the_countdown()
    {
        var host = Host();
        var joiner = Join(host);
        joiner.WaitFor(l => l == "Round: 2", MatchSeconds, "the second round");
        joiner.Kill();
        host.WaitFor(l => l == OnlineSession.WaitingText, 60, "the host's pause");
        var paused = _clock.Elapsed;
        host.WaitFor(l => l == OnlineSession.NoResultText + ": the other player did not come back in time.", OnlineSession.ReconnectSeconds + 60, "the end with no result");
        Assert.True(_clock.Elapsed - paused >= TimeSpan.FromSeconds(OnlineSession.ReconnectSeconds - 1), "the countdown ran on the wall clock's minute");
        Assert.DoesNotContain(host.Lines, IsResult);
        host.WaitForExit(30, "the host");
    }

    [Fact]
    public void A_build_with_another_protocol_number_is_refused_naming_both_versions()
    {
        var host = Host();
        string version = GameSession.Version;
        string other = "quiver/" + (OnlineMatch.Protocol + 1).ToString(CultureInfo.InvariantCulture) + "/" + version;
        using var link = NetLink.Join(new IPEndPoint(IPAddress.Loopback, PortOf(host)), new LinkOptions(other));
        var refused = new RefusalRecorder();
        for (int i = 0; i < 5000 && refused.Theirs is null; i++)
        {
            link.Poll(refused);
            Thread.Sleep(2);
        }
        Assert.Equal(OnlineMatch.Handshake(version), refused.Theirs);
        string hostLine = $"ERROR Online: refused, the other side runs version {version} (protocol {OnlineMatch.Protocol + 1}) and this one version {version} (protocol {OnlineMatch.Protocol}).";
        host.WaitFor(l => l == hostLine, 30, "the host's refusal line");
        // The joining side says the same from its end.
        Assert.Equal($"version {version} (protocol {OnlineMatch.Protocol})", OnlineMatch.Describe(refused.Theirs!));
    }

    private sealed class RefusalRecorder : IPeerHandler
    {
        public string? Theirs;
        public void Connected() { }
        public void Received(ReadOnlySpan<byte> message, Delivery delivery) { }
        public void Lost(string reason) { }
        public void Refused(string ours, string theirs) => Theirs = theirs;
    }

    /// <summary>Random datagrams, and datagrams that start as the link's own packet kinds, at the host's port.</summary>
    private static void SendStorm(int port, int count)
    {
        var random = new Engine.Randomness.RandomSource(1000);
        using var socket = new UdpClient(AddressFamily.InterNetwork);
        var target = new IPEndPoint(IPAddress.Loopback, port);
        for (int i = 0; i < count; i++)
        {
            var datagram = new byte[random.Range(1, 200)];
            for (int b = 0; b < datagram.Length; b++) datagram[b] = (byte)random.Range(0, 256);
            if (i % 2 == 0) datagram[0] = (byte)random.Range(0, 24);
            socket.Send(datagram, datagram.Length, target);
        }
    }

    /// <summary>The figures of a match: messages and bytes, and the time from a shot's release to its flight on the other side.</summary>
    private void Report(GameProcess host, GameProcess joiner, string run)
    {
        foreach (var (name, p) in new[] { ("host", host), ("joiner", joiner) })
            output.WriteLine($"{name} ({run}): " + p.Lines.First(l => l.StartsWith("Online figures: ", StringComparison.Ordinal)));
        var delays = new List<double>();
        foreach (var shot in Lockstep(host).Where(l => l.StartsWith("Online shot of round ", StringComparison.Ordinal)))
        {
            bool hostShot = int.Parse(shot["Online shot of round ".Length..shot.IndexOf(':')], CultureInfo.InvariantCulture) % 2 == 1;
            var (from, to) = hostShot ? (host, joiner) : (joiner, host);
            if (from.When(shot) is { } sent && to.When(shot) is { } flown) delays.Add((flown - sent).TotalMilliseconds);
        }
        output.WriteLine($"release to flight on the other side ({run}): " + string.Join(", ", delays.Select(d => d.ToString("F0", CultureInfo.InvariantCulture))) + " ms");
    }
}
