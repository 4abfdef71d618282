using System.Net;
using System.Net.Sockets;
using Quiver.Engine.Randomness;

namespace Quiver.Engine.Networking;

/// <summary>
/// A relay on the loopback address that holds every datagram, both ways, for a seeded delay before passing it on, to
/// try play over a slow network: the library's own latency simulation is compiled out of its release build, and its
/// packet layer can only change or drop a datagram, never give it back later. A joiner's link connects to the relay,
/// which forwards to the host and the host's answers back to the joiner (the first sender is the joiner; nobody
/// else's datagrams pass). Its own thread runs it; no game code runs
/// there. Datagrams beyond what it holds are dropped, as a congested router would.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "It stands for a network's travel time, which is real time, on a thread of its own; no game decision reads its clock.")]
public sealed class DelayRelay : IDisposable
{
    /// <summary>The most datagrams held at once; a flood beyond it is dropped.</summary>
    public const int HeldLimit = 4096;

    private const int DatagramLimit = 2048;
    // Each datagram's delay is the given one, give or take this share, from the seeded source.
    private const double Spread = 0.1;

    private readonly Socket _front;
    private readonly Socket _back;
    private readonly IPEndPoint _host;
    private readonly double _milliseconds;
    private readonly RandomSource _random;
    // Due first; among datagrams due at the same tick, the one that came first.
    private readonly PriorityQueue<(byte[] Data, bool ToHost), (long Due, long Order)> _held = new();
    private readonly Thread _thread;
    private EndPoint? _joiner;
    private volatile bool _stopping;
    private long _order;

    public DelayRelay(IPEndPoint host, int milliseconds, int seed)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        _host = host;
        _milliseconds = milliseconds;
        _random = new RandomSource(seed);
        _front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _back = new Socket(host.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        _back.Bind(new IPEndPoint(host.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0));
        LocalEndPoint = (IPEndPoint)_front.LocalEndPoint!;
        _thread = new Thread(Run) { IsBackground = true, Name = "Quiver delay relay" };
        _thread.Start();
    }

    /// <summary>Where the joiner sends: the relay's side on the loopback address.</summary>
    public IPEndPoint LocalEndPoint { get; }

    /// <summary>Datagrams passed on, and those dropped for want of room.</summary>
    public long Forwarded => Interlocked.Read(ref _forwarded);
    public long Dropped => Interlocked.Read(ref _dropped);

    private long _forwarded;
    private long _dropped;

    public void Dispose()
    {
        _stopping = true;
        _thread.Join();
        _front.Dispose();
        _back.Dispose();
    }

    private void Run()
    {
        var buffer = new byte[DatagramLimit];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var ready = new List<Socket>(2);
        while (!_stopping)
        {
            long now = clock.ElapsedTicks;
            while (_held.TryPeek(out var due, out var at) && at.Due <= now)
            {
                _held.Dequeue();
                Forward(due.Data, due.ToHost);
            }
            // Wake for the next datagram due, or at least every few milliseconds to see a stop.
            int waitMicroseconds = 5000;
            if (_held.TryPeek(out _, out var next))
                waitMicroseconds = (int)Math.Clamp((next.Due - now) * 1_000_000 / System.Diagnostics.Stopwatch.Frequency, 0, 5000);
            ready.Clear();
            ready.Add(_front);
            ready.Add(_back);
            try
            {
                Socket.Select(ready, null, null, waitMicroseconds);
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                // Nothing to read this time round; the loop looks again.
                continue;
            }
            foreach (var socket in ready) Take(socket, buffer, clock.ElapsedTicks);
        }
    }

    private void Take(Socket socket, byte[] buffer, long now)
    {
        bool toHost = socket == _front;
        EndPoint from = toHost ? new IPEndPoint(IPAddress.Loopback, 0) : new IPEndPoint(_host.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
        int length;
        try
        {
            length = socket.ReceiveFrom(buffer, ref from);
        }
        catch (SocketException)
        {
            // A datagram of the other way bounced (nothing listens there yet): there is nothing to pass on.
            return;
        }
        // The first to send is the joiner, and only the host answers it: nobody else's datagrams pass either way.
        if (toHost) _joiner ??= from;
        if (!from.Equals(toHost ? _joiner : _host)) return;
        if (_held.Count >= HeldLimit)
        {
            Interlocked.Increment(ref _dropped);
            return;
        }
        double delay = _milliseconds * (1 - Spread + 2 * Spread * _random.Value);
        long due = now + (long)(delay * System.Diagnostics.Stopwatch.Frequency / 1000);
        _held.Enqueue((buffer.AsSpan(0, length).ToArray(), toHost), (due, _order++));
    }

    private void Forward(byte[] data, bool toHost)
    {
        try
        {
            if (toHost) _back.SendTo(data, _host);
            else if (_joiner is { } joiner) _front.SendTo(data, joiner);
            Interlocked.Increment(ref _forwarded);
        }
        catch (SocketException)
        {
            Interlocked.Increment(ref _dropped);
        }
    }
}
