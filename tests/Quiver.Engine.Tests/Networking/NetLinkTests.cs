/*
 * Drives NetLink, DelayRelay and LanFinder over real UDP sockets on the loopback address. Hosts
 * bind port 0, so the system picks a free port, which the tests read back to reach them. The tests
 * poll the links themselves, and each link reports to the handler passed to its Poll; a Recorder
 * collects those calls for the assertions. Because timing is real, the tests wait for a condition
 * within a bound and do not count on a number of polls.
 */
using System.Net;
using System.Net.Sockets;
using Quiver.Engine.Networking;
using Xunit;

namespace Quiver.Engine.Tests.Networking;

/// <summary>Two real links over UDP on the loopback address, polled in turn until what a test waits for happens.</summary>
public sealed class NetLinkTests
{
    /// <summary>
    /// With a sleep of about 1 ms per round, a wait gives up after some 20 seconds or more. Only a
    /// failing test takes that long, so the bound can be generous.
    /// </summary>
    private const int PollBound = 20_000;

    /// <summary>
    /// Keeps each callback in the order it came, over the whole test, so counts add up across
    /// several connections of the same host.
    /// </summary>
    private sealed class Recorder : IPeerHandler
    {
        public int Connects;
        public readonly List<(byte[] Data, Delivery Delivery)> Messages = [];
        public readonly List<string> Losses = [];
        public readonly List<(string Ours, string Theirs)> Refusals = [];
        public void Connected() => Connects++;
        /// <summary>
        /// A span cannot be kept in a list, so the bytes are copied out during the call.
        /// </summary>
        public void Received(ReadOnlySpan<byte> message, Delivery delivery) => Messages.Add((message.ToArray(), delivery));
        public void Lost(string reason) => Losses.Add(reason);
        public void Refused(string ours, string theirs) => Refusals.Add((ours, theirs));
    }

    private static IPEndPoint Loopback(NetLink host) => new(IPAddress.Loopback, host.LocalPort);

    /// <summary>Polls both sides until <paramref name="done"/> holds; false when the bound runs out.</summary>
    private static bool PollUntil(NetLink a, Recorder ra, NetLink b, Recorder rb, Func<bool> done)
    {
        for (int i = 0; i < PollBound; i++)
        {
            a.Poll(ra);
            b.Poll(rb);
            // Asked after both sides have polled, so even a condition that already holds costs one
            // round.
            if (done()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 0)]
    [InlineData(0.3f, 60)]
    public void Reliable_messages_arrive_whole_and_in_order_also_under_loss_and_delay(float loss, int delay)
    {
        using var host = NetLink.Host(0, new LinkOptions("quiver/1/test") { Loss = loss, LossSeed = 7 });
        // Only the joiner gets the delay, while both sides drop datagrams. The seeds are fixed,
        // and differ so that the two sides do not share one drop sequence.
        using var joiner = NetLink.Join(Loopback(host), new LinkOptions("quiver/1/test") { Loss = loss, LossSeed = 8, DelayMilliseconds = delay });
        Recorder h = new(), j = new();
        Assert.True(PollUntil(host, h, joiner, j, () => h.Connects == 1 && j.Connects == 1), "the two never connected");

        // Sent a few at a time between polls, so that they travel in many datagrams, some of which the layer drops.
        for (byte i = 0; i < 50; i++)
        {
            // The second byte follows from the first, 3 going with 252 for example, so a message
            // that was cut or mixed with another shows up on arrival.
            joiner.Send([i, (byte)(255 - i)], Delivery.Reliable);
            host.Poll(h);
            joiner.Poll(j);
            Thread.Sleep(1);
        }
        Assert.True(PollUntil(host, h, joiner, j, () => h.Messages.Count >= 50), $"only {h.Messages.Count} of 50 arrived");
        // Compares the whole list, so a duplicate fails here as well as a gap or a swap.
        Assert.Equal(Enumerable.Range(0, 50).Select(i => (byte)i), h.Messages.Select(m => m.Data[0]));
        Assert.All(h.Messages, m => Assert.Equal([m.Data[0], (byte)(255 - m.Data[0])], m.Data));
        Assert.All(h.Messages, m => Assert.Equal(Delivery.Reliable, m.Delivery));
        Assert.Empty(h.Losses);
        // Works both ways: without loss nothing may be dropped on purpose, and with loss something
        // must have been, or the case would have proved nothing about resending.
        Assert.True((loss > 0f) == (host.DroppedOnPurpose + joiner.DroppedOnPurpose > 0), $"dropped {host.DroppedOnPurpose} and {joiner.DroppedOnPurpose}");
    }

    /// <summary>
    /// Between a joiner's socket and a host's: every datagram arrives whole, both ways, and none sooner than its
    /// delay less the relay's spread (a lower bound, which a busy machine only makes later); a datagram at either side
    /// of the relay from anyone but the joiner and the host goes nowhere.
    /// </summary>
    [Fact]
    public void The_delay_relay_passes_every_datagram_both_ways_none_before_its_delay_and_only_the_hosts_back()
    {
        const int Delay = 120;
        using var hostSocket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var joinSocket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // A datagram that never comes then fails the test with a SocketException after 10 seconds,
        // where a blocking Receive would hang.
        hostSocket.Client.ReceiveTimeout = joinSocket.Client.ReceiveTimeout = 10_000;
        using var relay = new DelayRelay((IPEndPoint)hostSocket.Client.LocalEndPoint!, Delay, seed: 3);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var sentAt = new Dictionary<byte, TimeSpan>();
        for (byte i = 0; i < 20; i++)
        {
            // Taken before the send, so the measured time can only come out too long, never too
            // short, which suits a lower bound.
            sentAt[i] = watch.Elapsed;
            joinSocket.Send([i, 7, 7], 3, relay.LocalEndPoint);
        }

        IPEndPoint relayBack = null!;
        var arrived = new List<byte>();
        for (int i = 0; i < 20; i++)
        {
            var from = new IPEndPoint(IPAddress.Any, 0);
            var data = hostSocket.Receive(ref from);
            var at = watch.Elapsed;
            // The address the host sees as the sender. Replies must go there and not to
            // relay.LocalEndPoint, which is the side facing the joiner.
            relayBack = from;
            Assert.Equal([data[0], 7, 7], data);
            // With a delay of 120 ms the bound is 120 * 0.9 - 1 = 107 ms: a tenth for the spread
            // and 1 ms of tolerance.
            Assert.True(at - sentAt[data[0]] >= TimeSpan.FromMilliseconds(Delay * 0.9 - 1), $"datagram {data[0]} came after {(at - sentAt[data[0]]).TotalMilliseconds} ms");
            arrived.Add(data[0]);
        }
        // Sorted first, because delays that vary from one datagram to the next can change their
        // order; only completeness is checked.
        Assert.Equal(Enumerable.Range(0, 20).Select(static i => (byte)i), arrived.Order());

        // The stranger tries both sides of the relay before the host answers, so a datagram let
        // through would probably reach a socket ahead of the 42 or soon after it.
        stranger.Send([99], 1, relayBack);
        stranger.Send([98], 1, relay.LocalEndPoint);
        hostSocket.Send([42], 1, relayBack);
        var back = new IPEndPoint(IPAddress.Any, 0);
        Assert.Equal([42], joinSocket.Receive(ref back));
        // The answer must come from the address the joiner sent to, so that the relay looks like
        // the host to it.
        Assert.Equal(relay.LocalEndPoint, back);
        // The stranger's datagrams would have come by now, with three delays' time.
        joinSocket.Client.ReceiveTimeout = hostSocket.Client.ReceiveTimeout = 3 * Delay;
        // Silence is the expected result: Receive throws once the 360 ms timeout runs out.
        Assert.Throws<SocketException>(() => joinSocket.Receive(ref back));
        Assert.Throws<SocketException>(() => hostSocket.Receive(ref back));
        // The joiner's 20 datagrams and the host's one. The stranger's two count neither as
        // forwarded nor as dropped.
        Assert.Equal(21, relay.Forwarded);
        Assert.Equal(0, relay.Dropped);
    }

    [Fact]
    public void Another_handshake_is_refused_on_both_sides_naming_both()
    {
        using var host = NetLink.Host(0, new LinkOptions("quiver/2/1.0"));
        using var joiner = NetLink.Join(Loopback(host), new LinkOptions("quiver/3/1.1"));
        Recorder h = new(), j = new();
        Assert.True(PollUntil(host, h, joiner, j, () => h.Refusals.Count > 0 && j.Refusals.Count > 0), "no refusal on both sides");
        // Each side names its own handshake first, so the two pairs mirror each other.
        Assert.Equal(("quiver/2/1.0", "quiver/3/1.1"), h.Refusals[0]);
        Assert.Equal(("quiver/3/1.1", "quiver/2/1.0"), j.Refusals[0]);
        Assert.Equal(0, h.Connects + j.Connects);
        Assert.Equal(LinkState.Refused, joiner.State);
    }

    [Fact]
    public void Oversized_messages_are_not_sent_and_a_flood_is_cut_off()
    {
        using var host = NetLink.Host(0, new LinkOptions("k"));
        using var joiner = NetLink.Join(Loopback(host), new LinkOptions("k"));
        Recorder h = new(), j = new();
        Assert.True(PollUntil(host, h, joiner, j, () => h.Connects == 1 && j.Connects == 1), "the two never connected");

        // One byte over the limit. Reliable messages keep their order, so if this one had been
        // sent it would arrive before the 42; finding the 42 alone also shows that the link
        // survived.
        joiner.Send(new byte[PeerLimits.MessageBytes + 1], Delivery.Reliable);
        joiner.Send([42], Delivery.Reliable);
        Assert.True(PollUntil(host, h, joiner, j, () => h.Messages.Count >= 1));
        Assert.Equal([42], Assert.Single(h.Messages).Data);

        for (int i = 0; i < PeerLimits.MessagesPerPoll * 3; i++) joiner.Send([1], Delivery.Reliable);
        // Only the host polls now, so the whole flood is waiting at once.
        for (int i = 0; i < PollBound && h.Losses.Count == 0; i++)
        {
            host.Poll(h);
            Thread.Sleep(1);
        }
        Assert.Equal(["flood"], h.Losses);
        // On a loaded machine the flood may reach the host over a few polls before one of them overflows: what holds
        // is that the link is cut before the flood is through.
        Assert.InRange(h.Messages.Count, 1, PeerLimits.MessagesPerPoll * 3);
    }

    [Fact]
    public void A_joiner_that_left_is_heard_and_a_new_one_is_taken()
    {
        using var host = NetLink.Host(0, new LinkOptions("k"));
        Recorder h = new(), j = new();
        // Not a using declaration, because the link has to be disposed in the middle of the test.
        var first = NetLink.Join(Loopback(host), new LinkOptions("k"));
        Assert.True(PollUntil(host, h, first, j, () => h.Connects == 1));
        first.Dispose();
        // Still polls the disposed link through PollUntil, so Poll must stay callable after
        // Dispose.
        Assert.True(PollUntil(host, h, first, j, () => h.Losses.Count == 1), "the host never heard the joiner leave");

        using var second = NetLink.Join(Loopback(host), new LinkOptions("k"));
        Recorder j2 = new();
        // The host's recorder is the same as before, so its second connection brings the count to
        // 2, while the new joiner's own recorder starts from zero.
        Assert.True(PollUntil(host, h, second, j2, () => h.Connects == 2 && j2.Connects == 1), "the second joiner was not taken");
        Assert.Equal(LinkState.Connected, host.State);
    }

    [Fact]
    public void Random_datagrams_at_a_host_connect_nothing_and_break_nothing()
    {
        using var host = NetLink.Host(0, new LinkOptions("k"));
        Recorder h = new();
        // A fixed seed sends the same bytes on each run, so a failure can be repeated.
        var random = new Randomness.RandomSource(2026);
        using (var socket = new UdpClient(AddressFamily.InterNetwork))
        {
            for (int i = 0; i < 1000; i++)
            {
                var datagram = new byte[random.Range(0, 300)];
                for (int b = 0; b < datagram.Length; b++) datagram[b] = (byte)random.Range(0, 256);
                socket.Send(datagram, datagram.Length, Loopback(host));
                // Polling only now and then lets datagrams pile up, so the host meets them in
                // batches as well as in the final rounds below.
                if (i % 50 == 0) host.Poll(h);
            }
        }
        for (int i = 0; i < 200; i++) host.Poll(h);
        Assert.Equal(0, h.Connects);
        Assert.Empty(h.Messages);

        // And it still takes a real joiner afterwards.
        using var joiner = NetLink.Join(Loopback(host), new LinkOptions("k"));
        Recorder j = new();
        Assert.True(PollUntil(host, h, joiner, j, () => h.Connects == 1 && j.Connects == 1));
    }
}

/// <summary>The local network's listing, asked of the loopback address only.</summary>
public sealed class LanFinderTests
{
    [Fact]
    public void A_host_with_the_same_handshake_answers_the_probe_and_one_with_another_does_not()
    {
        using var same = NetLink.Host(0, new LinkOptions("quiver/1/a"));
        using var other = NetLink.Host(0, new LinkOptions("quiver/2/a"));
        var ignore = new Ignore();
        // Both finders ask with the same handshake, so the only difference that matters between
        // the two is the handshake of the host they probe.
        using var toSame = new LanFinder("quiver/1/a", same.LocalPort, new IPEndPoint(IPAddress.Loopback, same.LocalPort));
        using var toOther = new LanFinder("quiver/1/a", other.LocalPort, new IPEndPoint(IPAddress.Loopback, other.LocalPort));
        for (int i = 0; i < 5000 && toSame.Hosts.Count == 0; i++)
        {
            // Probes again every 100 rounds, so a single lost datagram does not decide the test.
            if (i % 100 == 0)
            {
                toSame.Probe();
                toOther.Probe();
            }
            // The hosts have to be polled to see the probe, and the finders to see the answer.
            same.Poll(ignore);
            other.Poll(ignore);
            toSame.Poll();
            toOther.Poll();
            Thread.Sleep(1);
        }
        var found = Assert.Single(toSame.Hosts);
        Assert.Equal(same.LocalPort, found.Port);
        // Means something only because the other host was probed and polled in the same rounds as
        // the one that answered.
        Assert.Empty(toOther.Hosts);
    }

    /// <summary>
    /// Poll needs a handler, but these hosts' answers are observed through the finders, so the
    /// callbacks have nothing to do.
    /// </summary>
    private sealed class Ignore : IPeerHandler
    {
        public void Connected() { }
        public void Received(ReadOnlySpan<byte> message, Delivery delivery) { }
        public void Lost(string reason) { }
        public void Refused(string ours, string theirs) { }
    }
}
