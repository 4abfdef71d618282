using System.Net;
using LiteNetLib.Layers;
using Quiver.Engine.Randomness;

namespace Quiver.Engine.Networking;

/// <summary>
/// Drops a share of the datagrams that reach this side, from a seeded source: the library's own loss simulation is
/// compiled out of its release build. It sits under the library's reliability, so reliable messages still arrive.
/// The library calls it on its receive thread, hence the lock.
/// </summary>
internal sealed class LossLayer : PacketLayerBase
{
    private readonly Lock _gate = new();
    private readonly RandomSource _random;
    private readonly float _share;

    public LossLayer(float share, int seed) : base(0)
    {
        _share = Math.Clamp(share, 0f, 1f);
        _random = new RandomSource(seed);
    }

    public long Dropped { get; private set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        lock (_gate)
        {
            if (_random.Value >= _share) return;
            Dropped++;
        }
        // The library drops a datagram whose length the layer set to nothing.
        length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }
}
