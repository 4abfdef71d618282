namespace Quiver.Engine.Networking;

/// <summary>How a message travels: in order and surely (shots, turns), or only the newest one (the live aim).</summary>
public enum Delivery : byte { Reliable, Latest }

/// <summary>Where a link stands.</summary>
public enum LinkState { Waiting, Connected, Lost, Refused, Closed }

/// <summary>
/// One connection to one other player, as the game sees it. Nothing arrives on another thread: whatever the network
/// brought since the last call is handed to the handler inside <see cref="Poll"/>, which the frame loop calls.
/// </summary>
public interface IPeerLink : IDisposable
{
    LinkState State { get; }

    /// <summary>Sends one message, at most <see cref="PeerLimits.MessageBytes"/> long; nothing is sent unless connected.</summary>
    void Send(ReadOnlySpan<byte> message, Delivery delivery);

    /// <summary>Hands every event since the last call to <paramref name="handler"/>, in the order they came.</summary>
    void Poll(IPeerHandler handler);
}

/// <summary>What a link reports, always on the caller's thread, from inside <see cref="IPeerLink.Poll"/>.</summary>
public interface IPeerHandler
{
    void Connected();

    /// <summary>One message, valid only for the length of the call.</summary>
    void Received(ReadOnlySpan<byte> message, Delivery delivery);

    /// <summary>The other side went away or stopped answering; a host keeps waiting for it to come back.</summary>
    void Lost(string reason);

    /// <summary>The two sides did not agree on the handshake; <paramref name="theirs"/> is the other side's (may be empty).</summary>
    void Refused(string ours, string theirs);
}

/// <summary>The bounds every link holds to, whatever the other side sends.</summary>
public static class PeerLimits
{
    /// <summary>The longest message either side sends or takes; longer ones are dropped.</summary>
    public const int MessageBytes = 64;

    /// <summary>The longest handshake text taken from a connection request.</summary>
    public const int HandshakeBytes = 64;

    /// <summary>Messages one peer may deliver between two polls before it is cut off as a flood.</summary>
    public const int MessagesPerPoll = 128;
}
