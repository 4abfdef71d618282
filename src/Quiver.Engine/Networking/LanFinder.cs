using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Quiver.Engine.Networking;

/// <summary>
/// Finds hosts on the local network that play with the same handshake: it sends a probe to the network's broadcast
/// address on the game's port (or to one address, where only that one may be asked) and lists those that answer.
/// Like a link it is polled from the frame loop; answers are bounded in size and number.
/// </summary>
public sealed class LanFinder : IDisposable
{
    public const int MostHosts = 6;
    internal const int AnswersPerPoll = 8;
    private static readonly byte[] ProbeMark = "QVR?"u8.ToArray();
    private static readonly byte[] AnswerMark = "QVR!"u8.ToArray();

    private readonly NetManager _manager;
    private readonly byte[] _probe;
    private readonly byte[] _answer;
    private readonly int _port;
    private readonly IPEndPoint? _only;
    private readonly List<IPEndPoint> _hosts = [];

    /// <param name="only">The one address to ask instead of the whole network.</param>
    public LanFinder(string handshake, int port, IPEndPoint? only = null)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(handshake);
        if (bytes.Length > PeerLimits.HandshakeBytes) throw new ArgumentException($"A handshake is at most {PeerLimits.HandshakeBytes} bytes.", nameof(handshake));
        _probe = [.. ProbeMark, .. bytes];
        _answer = Answer(bytes);
        _port = port;
        _only = only;
        _manager = new NetManager(new Listener(this)) { UnconnectedMessagesEnabled = true, IPv6Enabled = false };
        if (!_manager.Start()) throw new SocketException((int)SocketError.SocketError);
    }

    /// <summary>The hosts that answered, first answer first.</summary>
    public IReadOnlyList<IPEndPoint> Hosts => _hosts;

    /// <summary>Asks again (a host may have started since).</summary>
    public void Probe()
    {
        if (_only is not null) _manager.SendUnconnectedMessage(_probe, _only);
        else _manager.SendBroadcast(_probe, _port);
    }

    public void Poll() => _manager.PollEvents();

    public void Dispose() => _manager.Stop();

    internal static bool IsProbe(ReadOnlySpan<byte> data, byte[] handshake) =>
        data.Length == ProbeMark.Length + handshake.Length && data.StartsWith(ProbeMark) && data[ProbeMark.Length..].SequenceEqual(handshake);

    internal static byte[] Answer(byte[] handshake) => [.. AnswerMark, .. handshake];

    private void OnAnswer(IPEndPoint from, ReadOnlySpan<byte> data)
    {
        if (!data.SequenceEqual(_answer) || _hosts.Count >= MostHosts) return;
        foreach (var known in _hosts)
            if (known.Equals(from)) return;
        _hosts.Add(new IPEndPoint(from.Address, from.Port));
    }

    private sealed class Listener(LanFinder finder) : INetEventListener
    {
        public void OnPeerConnected(NetPeer peer) { }
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) { }
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) { }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
            finder.OnAnswer(remoteEndPoint, reader.GetRemainingBytesSpan());
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnConnectionRequest(ConnectionRequest request) => request.Reject();
    }
}
