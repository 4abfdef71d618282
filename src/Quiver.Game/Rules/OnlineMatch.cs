using System.Globalization;
using Quiver.Engine.Storage;
using Quiver.Gameplay.App;

namespace Quiver.Gameplay.Rules;

/// <summary>This machine's side of a duel over the network, as the layers beneath the session see it.</summary>
public interface IOnlineSide
{
    /// <summary>A shot taken on this machine by its own archer: it goes to the other side as its exact numbers.</summary>
    void LocalShot(System.Numerics.Vector3 launch, float angle, float power);

    /// <summary>The result screen's rematch.</summary>
    void AskRematch();

    /// <summary>Leaves the match (the other side hears it).</summary>
    void Leave();
}

/// <summary>
/// A duel between two machines (VS ONLINE): the host's archer is on the left, the joiner's on the right, each aims only
/// on its own machine. Its records are its own preference entries; no coins, no relive, no versus counters, no analytics.
/// </summary>
public static class OnlineMatch
{
    /// <summary>Raised when two builds could not play the same match; the handshake carries it.</summary>
    public const int Protocol = 1;

    /// <summary>The port a host listens on unless another program has it; nearby games are asked for on it.</summary>
    public const int DefaultPort = 47400;

    public const string MatchesKey = "ONLINE_Matches";
    public const string WinsKey = "ONLINE_Wins";
    public const string LossesKey = "ONLINE_Losses";

    /// <summary>The duel on the "Game" scene is between two machines; set by the online session, cleared by the other modes.</summary>
    public static bool isOn { get => on; set => on = value; }

    /// <summary>This machine's archer is the left-hand one (it hosts).</summary>
    public static bool isHost { get => host; set => host = value; }

    /// <summary>Rounds already played when the next match scene starts (a rejoin); 0 for a new match.</summary>
    public static int resumeRound { get => resume; set => resume = value; }

    /// <summary>The session of this engine's thread, while one runs.</summary>
    public static IOnlineSide? session { get => side; set => side = value; }

    /// <summary>Where the session stands, in a few words for the VS ONLINE screen.</summary>
    public static string status { get => said ?? ""; set => said = value; }

    /// <summary>Starts a session on a link (host or joiner); the game's start-up puts the session's own here.</summary>
    public static Func<GameEngine, Quiver.Engine.Networking.IPeerLink, bool, IOnlineSide>? begin { get => starter; set => starter = value; }

    // Each engine's thread has its own, as the friends' duel's flag.
    [ThreadStatic] private static IOnlineSide? side;
    [ThreadStatic] private static string? said;
    [ThreadStatic] private static Func<GameEngine, Quiver.Engine.Networking.IPeerLink, bool, IOnlineSide>? starter;
    [ThreadStatic] private static bool on;
    [ThreadStatic] private static bool host;
    [ThreadStatic] private static int resume;

    static OnlineMatch() => StaticResets.Track(static () =>
    {
        isOn = false;
        isHost = false;
        resumeRound = 0;
        session = null;
        status = "";
        begin = null;
    });

    /// <summary>The handshake both builds must share: the protocol number and the game's version.</summary>
    public static string Handshake(string version) => string.Create(CultureInfo.InvariantCulture, $"quiver/{Protocol}/{version}");

    /// <summary>"version V (protocol P)" of a handshake, or the text as it came when it is not one of ours.</summary>
    public static string Describe(string handshake)
    {
        var parts = handshake.Split('/');
        return parts.Length == 3 && parts[0] == "quiver" ? $"version {parts[2]} (protocol {parts[1]})" : $"\"{handshake}\"";
    }

    /// <summary>The left-hand archer may aim on this machine: always off the network, only on the host on it.</summary>
    public static bool MayAimLeft => !isOn || isHost;

    /// <summary>The right-hand archer may aim on this machine: always off the network, only on the joiner on it.</summary>
    public static bool MayAimRight => !isOn || !isHost;

    /// <summary>The round belongs to the left-hand archer (odd) or the right-hand one (even), as the round routine hands it.</summary>
    public static bool IsLeftsRound(int round) => round % 2 == 1;

    /// <summary>Reads "ADDRESS:PORT" or "[IPv6]:PORT" with the address as numbers (a name would need a lookup that blocks).</summary>
    public static bool TryParseAddress(string text, out System.Net.IPEndPoint endPoint)
    {
        endPoint = null!;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535) return false;
        var host = text[..colon];
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        if (!System.Net.IPAddress.TryParse(host, out var address)) return false;
        endPoint = new System.Net.IPEndPoint(address, port);
        return true;
    }

    public static void CountStart(PreferenceStore prefs) => Raise(prefs, MatchesKey);

    /// <summary>Counts the end for this machine's side and returns the result's title.</summary>
    public static string CountEnd(PreferenceStore prefs, bool leftWon)
    {
        bool won = leftWon == isHost;
        Raise(prefs, won ? WinsKey : LossesKey);
        return won ? "You win!" : "You lose!";
    }

    /// <summary>This machine's wins, then its losses.</summary>
    public static string Score(PreferenceStore prefs) => string.Create(CultureInfo.InvariantCulture,
        $"{prefs.GetInt(WinsKey)} : {prefs.GetInt(LossesKey)}");

    private static void Raise(PreferenceStore prefs, string key)
    {
        int value = prefs.GetInt(key);
        if (value < int.MaxValue) prefs.SetInt(key, value + 1);
    }
}
