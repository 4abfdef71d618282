using System.Globalization;
using Quiver.Engine.Storage;
using Quiver.Gameplay.App;

namespace Quiver.Gameplay.Rules;

/// <summary>
/// A duel between two people on one machine (VS FRIEND): the left-hand archer is player 1, the right-hand one player
/// 2, and turns alternate as in a duel with the computer. Its records are its own preference entries, apart from the
/// versus-computer counters, and it reports nothing to analytics and pays no coins.
/// </summary>
public static class FriendMatch
{
    public const string MatchesKey = "FRIEND_Matches";
    public const string LeftWinsKey = "FRIEND_LeftWins";
    public const string RightWinsKey = "FRIEND_RightWins";

    /// <summary>The duels on the "Game" scene are between two people; set by VS FRIEND, cleared by the other modes.</summary>
    public static bool isOn { get => on; set => on = value; }

    [ThreadStatic] private static bool on;

    static FriendMatch() => StaticResets.Track(static () => isOn = false);

    public static void CountStart(PreferenceStore prefs) => Raise(prefs, MatchesKey);

    /// <summary>Counts the winner (1 the left-hand archer, 2 the right-hand one) and returns the result's title.</summary>
    public static string CountWin(PreferenceStore prefs, int winner)
    {
        Raise(prefs, winner == 1 ? LeftWinsKey : RightWinsKey);
        return WinnerTitle(winner);
    }

    public static string WinnerTitle(int winner) => winner == 1 ? "Player 1 wins!" : "Player 2 wins!";

    /// <summary>The score between the two: player 1's wins, then player 2's.</summary>
    public static string Score(PreferenceStore prefs) => string.Create(CultureInfo.InvariantCulture,
        $"{prefs.GetInt(LeftWinsKey)} : {prefs.GetInt(RightWinsKey)}");

    private static void Raise(PreferenceStore prefs, string key)
    {
        int value = prefs.GetInt(key);
        if (value < int.MaxValue) prefs.SetInt(key, value + 1);
    }
}
