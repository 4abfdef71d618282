using System.Globalization;

namespace Quiver.Gameplay.Autoplay;

/// <summary>The autoplay's matches so far and how they ended.</summary>
public sealed class AutoplayTally
{
    public int Matches => Duels + Hunts + Stuck;

    /// <summary>Shots by the player in the matches that ended.</summary>
    public int Shots { get; private set; }

    public int Duels { get; private set; }

    public int DuelsWon { get; private set; }

    public int DuelsLost => Duels - DuelsWon;

    public int Relives { get; private set; }

    public int Hunts { get; private set; }

    public int BirdsHit { get; private set; }

    /// <summary>Matches that overran their bound and were left through the pause screen.</summary>
    public int Stuck { get; private set; }

    internal void AddDuel(bool won, int relives, int shots)
    {
        Duels++;
        Shots += shots;
        if (won) DuelsWon++;
        Relives += relives;
    }

    internal void AddHunt(int birds, int shots)
    {
        Hunts++;
        Shots += shots;
        BirdsHit += birds;
    }

    internal void AddStuck() => Stuck++;

    public override string ToString() =>
        $"{Count(Matches, "match", "matches")}: {Count(Duels, "duel", "duels")} ({DuelsWon} won, {DuelsLost} lost, {Count(Relives, "relive", "relives")}), " +
        $"{Count(Hunts, "hunt", "hunts")} ({Count(BirdsHit, "bird", "birds")}), {Stuck} stuck, {Count(Shots, "shot", "shots")}";

    /// <summary>A number and the noun that goes with it: "1 match", "2 matches".</summary>
    internal static string Count(int n, string one, string many) =>
        n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many);
}
