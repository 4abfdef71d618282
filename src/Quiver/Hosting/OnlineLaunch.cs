/*
 * Turns the host or join options into an online session before the frame loop starts. Start either
 * hosts or resolves the other machine's name and joins, then hands the link to
 * OnlineSession.Begin. Null means success; a returned text is the reason, which the caller logs
 * before ending the run.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Quiver.Cli;
using Quiver.Engine;
using Quiver.Engine.Networking;
using Quiver.Gameplay.Autoplay;
using Quiver.Gameplay.Online;
using Quiver.Gameplay.Rules;

namespace Quiver.Hosting;

/// <summary>--host and --join: the link to the other machine and the game's session on it.</summary>
public static class OnlineLaunch
{
    /// <summary>Opens the link and starts the session; the reason when it cannot.</summary>
    public static string? Start(GameEngine engine, LaunchOptions options, string version)
    {
        var link = new LinkOptions(OnlineMatch.Handshake(version)) { Loss = options.NetLoss, LossSeed = options.Seed ?? 1, DelayMilliseconds = options.NetDelay };
        bool autoplay = options.Autoplay == AutoplayModes.Online;
        // With no seed option the bot takes the engine's seed, while the loss seed above falls
        // back to 1.
        int botSeed = options.Seed ?? engine.Random.Seed;
        try
        {
            if (options.HostPort is { } port)
            {
                var host = NetLink.Host(port, link);
                engine.Log.Info("Online: hosting on port " + host.LocalPort.ToString(CultureInfo.InvariantCulture) + ".");
                OnlineSession.Begin(engine, host, host: true, autoplay, botSeed);
                return null;
            }
            // Reached only without a host port, so the caller must have checked that JoinHost is
            // set.
            var address = Resolve(options.JoinHost!);
            if (address is null) return $"--join: no address found for \"{options.JoinHost}\".";
            OnlineSession.Begin(engine, NetLink.Join(new IPEndPoint(address, options.JoinPort), link), host: false, autoplay, botSeed);
            return null;
        }
        catch (SocketException ex)
        {
            return $"{(options.HostPort is not null ? "--host" : "--join")}: the network refused: {ex.Message}";
        }
    }

    /// <summary>
    /// Null covers an empty answer and a failed lookup alike, so Start reports both as no address
    /// found.
    /// </summary>
    private static IPAddress? Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var address)) return address;
        try
        {
            var found = Dns.GetHostAddresses(host);
            return found.Length > 0 ? found[0] : null;
        }
        catch (SocketException)
        {
            return null;
        }
    }
}
