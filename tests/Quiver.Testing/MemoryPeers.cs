using Quiver.Engine.Networking;

namespace Quiver.Testing;

/// <summary>
/// Two links joined in memory: what one sends the other takes at its next poll, in order. A test can cut the pair
/// (both hear <see cref="IPeerHandler.Lost"/>), join it again, or drop every "latest" message, as a lossy network would.
/// </summary>
public sealed class MemoryPeer : IPeerLink
{
    private readonly Queue<(byte[] Data, Delivery Delivery)> _inbox = new();
    private MemoryPeer _other = null!;
    private bool _announce;
    private string? _lostReason;

    private MemoryPeer() { }

    public static (MemoryPeer Host, MemoryPeer Joiner) CreatePair()
    {
        var host = new MemoryPeer();
        var joiner = new MemoryPeer();
        host._other = joiner;
        joiner._other = host;
        host.Reconnect();
        return (host, joiner);
    }

    public LinkState State { get; private set; } = LinkState.Waiting;

    /// <summary>Drops every message sent with <see cref="Delivery.Latest"/>.</summary>
    public bool DropLatest { get; set; }

    public int Sent { get; private set; }

    public void Send(ReadOnlySpan<byte> message, Delivery delivery)
    {
        if (State != LinkState.Connected || message.Length > PeerLimits.MessageBytes) return;
        Sent++;
        if (delivery == Delivery.Latest && DropLatest) return;
        _other._inbox.Enqueue((message.ToArray(), delivery));
    }

    /// <summary>Puts raw bytes in this side's inbox, as if the other side had sent them.</summary>
    public void Inject(byte[] message, Delivery delivery = Delivery.Reliable) => _inbox.Enqueue((message, delivery));

    public void Poll(IPeerHandler handler)
    {
        if (_lostReason is { } reason)
        {
            _lostReason = null;
            handler.Lost(reason);
        }
        if (_announce)
        {
            _announce = false;
            handler.Connected();
        }
        while (State == LinkState.Connected && _inbox.TryDequeue(out var item)) handler.Received(item.Data, item.Delivery);
    }

    /// <summary>Both sides lose each other; what was in flight is gone.</summary>
    public void Cut()
    {
        foreach (var side in new[] { this, _other })
        {
            side.State = LinkState.Lost;
            side._inbox.Clear();
            side._lostReason = "cut";
            side._announce = false;
        }
    }

    /// <summary>Both sides connect (again).</summary>
    public void Reconnect()
    {
        foreach (var side in new[] { this, _other })
        {
            side.State = LinkState.Connected;
            side._announce = true;
        }
    }

    public void Dispose() => State = LinkState.Closed;
}
