using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;

namespace Quiver.Engine.Networking;

/// <summary>What a link is built with: the handshake both sides must share, and the seeded loss of the test runs.</summary>
public sealed record LinkOptions(string Handshake)
{
    /// <summary>The share of arriving datagrams dropped on purpose (0 in play).</summary>
    public float Loss { get; init; }
    public int LossSeed { get; init; } = 1;
    /// <summary>A joiner's datagrams and the host's answers are each held this long on the way (0 in play): <see cref="DelayRelay"/>.</summary>
    public int DelayMilliseconds { get; init; }
    /// <summary>How long a silent peer is given before it counts as lost.</summary>
    public int TimeoutMilliseconds { get; init; } = 5000;
    /// <summary>A joiner that lost its host asks again after this many polls (frames).</summary>
    public int RetryEveryPolls { get; init; } = 60;
}

/// <summary>
/// A link over UDP (LiteNetLib): a host that waits for one joiner at a time, or a joiner. The handshake travels as
/// the connection's request data; a host refuses any other, answering with its own so both sides can say what differed.
/// The library runs its own threads, but its events are only taken in <see cref="Poll"/>, on the caller's thread.
/// </summary>
public sealed class NetLink : IPeerLink
{
    private readonly NetManager _manager;
    private readonly Listener _listener;
    private readonly LinkOptions _options;
    private readonly byte[] _handshake;
    private readonly IPEndPoint? _hostEndPoint;
    private readonly LossLayer? _loss;
    private DelayRelay? _relay;
    private NetPeer? _peer;
    private IPeerHandler? _handler;
    private int _receivedThisPoll;
    private int _pollsSinceLost;
    private int _answersThisPoll;
    private bool _disposed;

    private NetLink(LinkOptions options, IPEndPoint? hostEndPoint)
    {
        _options = options;
        _handshake = Encoding.UTF8.GetBytes(options.Handshake);
        if (_handshake.Length > PeerLimits.HandshakeBytes) throw new ArgumentException($"A handshake is at most {PeerLimits.HandshakeBytes} bytes.", nameof(options));
        _hostEndPoint = hostEndPoint;
        _listener = new Listener(this);
        _loss = options.Loss > 0f ? new LossLayer(options.Loss, options.LossSeed) : null;
        _manager = new NetManager(_listener, _loss)
        {
            AutoRecycle = true,
            DisconnectTimeout = options.TimeoutMilliseconds,
            // A host answers the local network's probes (LanFinder); nothing else comes in unconnected.
            UnconnectedMessagesEnabled = hostEndPoint is null,
            BroadcastReceiveEnabled = hostEndPoint is null,
            IPv6Enabled = true,
        };
    }

    public LinkState State { get; private set; } = LinkState.Waiting;

    /// <summary>The port a host listens on (the one the system chose when asked for 0).</summary>
    public int LocalPort => _manager.LocalPort;

    /// <summary>Datagrams this side's loss layer threw away.</summary>
    public long DroppedOnPurpose => _loss?.Dropped ?? 0;

    /// <summary>Datagrams and bytes this side sent and took, for the figures of a match.</summary>
    public LinkCounts Counts => new(_manager.Statistics.PacketsSent, _manager.Statistics.BytesSent, _manager.Statistics.PacketsReceived, _manager.Statistics.BytesReceived);

    /// <summary>This machine's own addresses on its networks (IPv4, not the loopback), to give a friend who joins.</summary>
    public static IEnumerable<string> LocalAddresses()
    {
        foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != System.Net.NetworkInformation.OperationalStatus.Up) continue;
            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                if (unicast.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(unicast.Address)) yield return unicast.Address.ToString();
        }
    }

    /// <summary>Listens on <paramref name="port"/> (0: any free one) on every address of the machine.</summary>
    public static NetLink Host(int port, LinkOptions options)
    {
        var link = new NetLink(options, null);
        link._manager.EnableStatistics = true;
        if (!link._manager.Start(IPAddress.Any, IPAddress.IPv6Any, port))
        {
            link.Dispose();
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
        return link;
    }

    /// <summary>Connects to a host (through a <see cref="DelayRelay"/> when the options ask for a delay); a lost link
    /// keeps asking again until it is disposed.</summary>
    public static NetLink Join(IPEndPoint host, LinkOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var relay = options.DelayMilliseconds > 0 ? new DelayRelay(host, options.DelayMilliseconds, options.LossSeed) : null;
        var link = new NetLink(options, relay?.LocalEndPoint ?? host) { _relay = relay };
        link._manager.EnableStatistics = true;
        if (!link._manager.Start())
        {
            link.Dispose();
            throw new SocketException((int)SocketError.SocketError);
        }
        link.Connect();
        return link;
    }

    public void Send(ReadOnlySpan<byte> message, Delivery delivery)
    {
        if (State != LinkState.Connected || _peer is null || message.Length > PeerLimits.MessageBytes) return;
        _peer.Send(message, delivery == Delivery.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
    }

    public void Poll(IPeerHandler handler)
    {
        if (_disposed) return;
        _handler = handler;
        _receivedThisPoll = 0;
        _answersThisPoll = 0;
        try
        {
            _manager.PollEvents();
        }
        finally
        {
            _handler = null;
        }
        if (_hostEndPoint is not null && State == LinkState.Lost && ++_pollsSinceLost >= _options.RetryEveryPolls)
        {
            _pollsSinceLost = 0;
            Connect();
        }
    }

    /// <summary>Leaves: the other side hears of it at once rather than after its timeout.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        State = LinkState.Closed;
        _manager.Stop(true);
        _relay?.Dispose();
    }

    private void Connect()
    {
        _peer = _manager.Connect(_hostEndPoint!, _handshake);
        if (_peer is null) State = LinkState.Lost;
    }

    /// <summary>A probe from a <see cref="LanFinder"/> with our handshake gets the handshake back; anything else nothing.</summary>
    private void OnUnconnected(IPEndPoint from, NetPacketReader reader)
    {
        if (State == LinkState.Connected || _answersThisPoll >= LanFinder.AnswersPerPoll) return;
        if (!LanFinder.IsProbe(reader.GetRemainingBytesSpan(), _handshake)) return;
        _answersThisPoll++;
        _manager.SendUnconnectedMessage(LanFinder.Answer(_handshake), from);
    }

    private void OnRequest(ConnectionRequest request)
    {
        var data = request.Data.GetRemainingBytesSpan();
        string theirs = data.Length <= PeerLimits.HandshakeBytes ? Logging.LogText.Excerpt(data, PeerLimits.HandshakeBytes) : "(too long)";
        if (_hostEndPoint is not null)
        {
            request.Reject();
            return;
        }
        if (!data.SequenceEqual(_handshake))
        {
            request.Reject(_handshake);
            _handler?.Refused(_options.Handshake, theirs);
            return;
        }
        // One match at a time: a second joiner waits until the first is gone.
        if (_peer is not null && _peer.ConnectionState == ConnectionState.Connected)
        {
            request.Reject();
            return;
        }
        _peer = request.Accept();
    }

    private void OnConnected(NetPeer peer)
    {
        if (peer != _peer) return;
        State = LinkState.Connected;
        _pollsSinceLost = 0;
        _handler?.Connected();
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != _peer || State == LinkState.Closed) return;
        if (info.Reason == DisconnectReason.ConnectionRejected && _hostEndPoint is not null && info.AdditionalData.AvailableBytes > 0)
        {
            var data = info.AdditionalData.GetRemainingBytesSpan();
            State = LinkState.Refused;
            _handler?.Refused(_options.Handshake, data.Length <= PeerLimits.HandshakeBytes ? Logging.LogText.Excerpt(data, PeerLimits.HandshakeBytes) : "(too long)");
            return;
        }
        bool wasConnected = State == LinkState.Connected;
        State = LinkState.Lost;
        _peer = _hostEndPoint is null ? null : _peer;
        if (wasConnected) _handler?.Lost(info.Reason.ToString());
    }

    private void OnReceived(NetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        if (peer != _peer || State != LinkState.Connected) return;
        if (++_receivedThisPoll > PeerLimits.MessagesPerPoll)
        {
            // A flood: the peer is cut off, and may come back as a joiner would.
            peer.Disconnect();
            State = LinkState.Lost;
            _handler?.Lost("flood");
            return;
        }
        var data = reader.GetRemainingBytesSpan();
        if (data.Length is 0 or > PeerLimits.MessageBytes) return;
        Delivery? delivery = method switch
        {
            DeliveryMethod.ReliableOrdered => Delivery.Reliable,
            DeliveryMethod.Sequenced => Delivery.Latest,
            _ => null,
        };
        if (delivery is { } d) _handler?.Received(data, d);
    }

    /// <summary>The library's callbacks, which it makes only from inside PollEvents.</summary>
    private sealed class Listener(NetLink link) : INetEventListener
    {
        public void OnPeerConnected(NetPeer peer) => link.OnConnected(peer);
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => link.OnDisconnected(peer, disconnectInfo);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) => link.OnReceived(peer, reader, deliveryMethod);
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) => link.OnUnconnected(remoteEndPoint, reader);
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnConnectionRequest(ConnectionRequest request) => link.OnRequest(request);
    }
}

/// <summary>Datagrams and bytes one side sent and took.</summary>
public readonly record struct LinkCounts(long PacketsSent, long BytesSent, long PacketsReceived, long BytesReceived);
