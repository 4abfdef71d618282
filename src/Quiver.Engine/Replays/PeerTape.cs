using Quiver.Engine.Networking;

namespace Quiver.Engine.Replays;

/// <summary>What a link to another machine handed the game.</summary>
public enum PeerEventKind : byte { Connected = 1, Received = 2, Lost = 3, Refused = 4 }

/// <summary>
/// One thing a link handed the game in a recorded frame (counted from 0): a message with its delivery, or a change of
/// the link with its texts (the reason it was lost; both handshakes of a refusal).
/// </summary>
public readonly record struct PeerEvent(int Frame, PeerEventKind Kind, Delivery Delivery, byte[] Data, string Text, string Other)
{
    /// <summary>The longest text a link event carries (a reason, a handshake as the other side sent it).</summary>
    public const int TextLimit = 256;
}

/// <summary>
/// The other machine of a recorded match, as the recording heard it: each event reaches the game in the frame it did
/// then, and nothing the game sends goes anywhere. The match runs as it was played, the other side's shots included.
/// </summary>
public sealed class ReplayedLink : IPeerLink
{
    private readonly ReplayDeck _deck;
    private readonly PeerEvent[] _events;
    private int _next;

    public ReplayedLink(ReplayDeck deck, Replay replay, LinkState state)
    {
        ArgumentNullException.ThrowIfNull(deck);
        ArgumentNullException.ThrowIfNull(replay);
        _deck = deck;
        _events = replay.PeerEvents ?? [];
        State = state;
    }

    public LinkState State { get; private set; }

    public void Send(ReadOnlySpan<byte> message, Delivery delivery)
    {
    }

    public void Poll(IPeerHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        int frame = _deck.PlayedFrame;
        while (_next < _events.Length && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                case PeerEventKind.Connected:
                    State = LinkState.Connected;
                    handler.Connected();
                    break;
                case PeerEventKind.Received:
                    handler.Received(e.Data, e.Delivery);
                    break;
                case PeerEventKind.Lost:
                    State = LinkState.Lost;
                    handler.Lost(e.Text);
                    break;
                case PeerEventKind.Refused:
                    State = LinkState.Refused;
                    handler.Refused(e.Text, e.Other);
                    break;
            }
        }
    }

    public void Dispose() => State = LinkState.Closed;
}
