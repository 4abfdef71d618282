using System.Globalization;
using Quiver.Engine.Storage;
using Quiver.Gameplay.App;

namespace Quiver.Gameplay.Rules;

/// <summary>This machine's side of a duel over the network, as the layers beneath the session see it.</summary>
public interface IOnlineSide
{
    /// <summary>A shot taken on this machine by its own archer: it goes to the other side as its exact numbers, a
    /// bomb's once its flight is over (with the step it was tapped at).</summary>
    void LocalShot(SceneObject projectile, System.Numerics.Vector3 launch, float angle, float power);

    /// <summary>The result screen's rematch.</summary>
    void AskRematch();

    /// <summary>Leaves the match (the other side hears it).</summary>
    void Leave();

    /// <summary>Where the session stands as a match scene is built: what a recording of the match keeps to play it back.</summary>
    OnlineRecordingStart RecordingStart { get; }
}

/// <summary>
/// An online session's state as a recorded match began: the match it was told to play (seed, rounds already played,
/// both healths), which side this machine was, its built-in player's random state and its running counts. A playback
/// starts a session of its own from it, fed by the recorded link. Read from a file, every field is checked.
/// </summary>
public readonly record struct OnlineRecordingStart(bool Host, bool Autoplay, int Seed, int Round, int LeftHealth, int RightHealth,
    Quiver.Engine.Randomness.RandomState Bot, int Sent, long SentBytes, int Taken, long TakenBytes, int Faults, Quiver.Engine.Networking.LinkState Link)
{
    private const int FieldCount = 16;
    // No match sends or takes more than the link's bound per frame over the longest recording.
    private const long MostMessages = 128L * Quiver.Engine.Replays.ReplayDeck.DefaultFrameLimit;

    public string ToLabel() => string.Join(',', new[]
    {
        Host ? 1L : 0L, Autoplay ? 1L : 0L, Seed, Round, LeftHealth, RightHealth, Bot.S0, Bot.S1, Bot.S2, Bot.S3,
        Sent, SentBytes, Taken, TakenBytes, Faults, (long)Link,
    }.Select(static v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Reads a label; null with what is wrong when it is not one a session could have written.</summary>
    public static OnlineRecordingStart? Parse(string label, out string fault)
    {
        var parts = label.Split(',');
        var v = new long[FieldCount];
        if (parts.Length != FieldCount)
        {
            fault = $"its online match holds {parts.Length} fields, not {FieldCount}";
            return null;
        }
        for (int i = 0; i < FieldCount; i++)
        {
            if (!long.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i]))
            {
                fault = $"its online match's field {i + 1} is not a number";
                return null;
            }
        }
        fault = Check(v) ?? "";
        if (fault.Length > 0) return null;
        return new OnlineRecordingStart(v[0] == 1, v[1] == 1, (int)v[2], (int)v[3], (int)v[4], (int)v[5],
            new Quiver.Engine.Randomness.RandomState((uint)v[6], (uint)v[7], (uint)v[8], (uint)v[9]),
            (int)v[10], v[11], (int)v[12], v[13], (int)v[14], (Quiver.Engine.Networking.LinkState)v[15]);
    }

    private static string? Check(long[] v)
    {
        if (v[0] is not (0 or 1) || v[1] is not (0 or 1)) return "its online match names no side";
        if (v[2] is 0 or < int.MinValue or > int.MaxValue) return "its online match has no seed";
        if (v[3] is < 0 or > 10_000) return $"its online match starts at round {v[3]}, outside 0 to 10000";
        if (v[4] is < -1000 or > 1000 || v[5] is < -1000 or > 1000) return "its online match starts with a health outside ±1000";
        for (int i = 6; i < 10; i++)
            if (v[i] is < 0 or > uint.MaxValue) return "its online match's random state is not one";
        if ((v[6] | v[7] | v[8] | v[9]) == 0) return "its online match's random state is all zeros";
        if (v[10] is < 0 or > int.MaxValue || v[12] is < 0 or > int.MaxValue || v[11] < 0 || v[13] < 0
            || v[10] > MostMessages || v[12] > MostMessages || v[11] > MostMessages * 64 || v[13] > MostMessages * 64)
            return "its online match's counts of messages are out of range";
        if (v[14] is < 0 or > int.MaxValue) return "its online match's count of faulty messages is out of range";
        if (v[15] is not ((long)Quiver.Engine.Networking.LinkState.Connected or (long)Quiver.Engine.Networking.LinkState.Lost)) return "its online match's link is neither connected nor lost";
        return null;
    }
}

/// <summary>
/// A duel between two machines (VS ONLINE): the host's archer is on the left, the joiner's on the right, each aims only
/// on its own machine. Its records are its own preference entries; no coins, no relive, no versus counters, no analytics.
/// </summary>
public static class OnlineMatch
{
    /// <summary>Raised when two builds could not play the same match; the handshake carries it.</summary>
    public const int Protocol = 2;

    /// <summary>The port a host listens on unless another program has it; nearby games are asked for on it.</summary>
    public const int DefaultPort = 47400;

    public const string MatchesKey = "ONLINE_Matches";
    public const string WinsKey = "ONLINE_Wins";
    public const string LossesKey = "ONLINE_Losses";

    /// <summary>The duel on the "Game" scene is between two machines; set by the online session, cleared by the other modes.</summary>
    public static bool isOn { get => on; set => on = value; }

    /// <summary>This machine's archer is the left-hand one (it hosts).</summary>
    public static bool isHost { get => host; set => host = value; }

    /// <summary>The seed of the match being played, from which both machines draw each turn's wind.</summary>
    public static int matchSeed { get => seed; set => seed = value; }

    /// <summary>Rounds already played when the next match scene starts (a rejoin); 0 for a new match.</summary>
    public static int resumeRound { get => resume; set => resume = value; }

    /// <summary>The session of this engine's thread, while one runs.</summary>
    public static IOnlineSide? session { get => side; set => side = value; }

    /// <summary>Where the session stands, in a few words for the VS ONLINE screen.</summary>
    public static string status { get => said ?? ""; set => said = value; }

    /// <summary>Starts the session of a recorded match's playback; the game's start-up puts the session's own here.</summary>
    public static Action<GameEngine, Quiver.Engine.Replays.Replay, OnlineRecordingStart>? replay { get => replayer; set => replayer = value; }

    /// <summary>Starts a session on a link (host or joiner); the game's start-up puts the session's own here.</summary>
    public static Func<GameEngine, Quiver.Engine.Networking.IPeerLink, bool, IOnlineSide>? begin { get => starter; set => starter = value; }

    // Each engine's thread has its own, as the friends' duel's flag.
    [ThreadStatic] private static IOnlineSide? side;
    [ThreadStatic] private static string? said;
    [ThreadStatic] private static Func<GameEngine, Quiver.Engine.Networking.IPeerLink, bool, IOnlineSide>? starter;
    [ThreadStatic] private static Action<GameEngine, Quiver.Engine.Replays.Replay, OnlineRecordingStart>? replayer;
    [ThreadStatic] private static bool on;
    [ThreadStatic] private static bool host;
    [ThreadStatic] private static int resume;
    [ThreadStatic] private static int seed;

    static OnlineMatch() => StaticResets.Track(static () =>
    {
        isOn = false;
        isHost = false;
        resumeRound = 0;
        matchSeed = 0;
        session = null;
        status = "";
        begin = null;
        replay = null;
    });

    /// <summary>The handshake both builds must share: the protocol number and the game's version.</summary>
    public static string Handshake(string version) => string.Create(CultureInfo.InvariantCulture, $"quiver/{Protocol}/{version}");

    /// <summary>"version V (protocol P)" of a handshake, or the text as it came when it is not one of ours.</summary>
    public static string Describe(string handshake)
    {
        var parts = handshake.Split('/');
        return parts.Length == 3 && parts[0] == "quiver" ? $"version {parts[2]} (protocol {parts[1]})" : $"\"{handshake}\"";
    }

    /// <summary>
    /// The random source of round <paramref name="round"/>'s wind: from the match's seed and the round alone, so both
    /// machines draw the same wind whatever else either drew, and a joiner that comes back draws the turn's again.
    /// </summary>
    public static Quiver.Engine.Randomness.RandomSource WindSource(int round) =>
        new(unchecked((int)((uint)matchSeed * 2654435761u ^ (uint)round * 40503u)) | 1);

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
