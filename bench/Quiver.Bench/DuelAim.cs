using System.Globalization;
using System.Numerics;
using Quiver.Engine;
using Quiver.Gameplay;
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Content;
using Quiver.Gameplay.Match;

namespace Quiver.Bench;

/// <summary>
/// How often the computer archer hits, per skill: whole duels on the real "Game" scene, headless, against a player
/// who never aims at it (each of his turns is a weak shot that lands a few units in front of him). A duel ends when
/// the player is dead or the opponent has fired <see cref="ShotsPerDuel"/> shots.
/// Under the open rules ("open" after the seeds) each duel is on its own generated field with the wind for both, and
/// the table adds the spread of the hit share between duels (its standard deviation), the spread that chance alone
/// would give a steady hit share over duels of the same lengths (its floor), and the lowest and highest.
/// Run: dotnet run -c Release --project bench/Quiver.Bench -- duel-aim [seeds] [classic|open]
/// </summary>
public static class DuelAim
{
    public const string Command = "duel-aim";
    private const int ShotsPerDuel = 10;
    private const int MostFrames = 60 * 60 * 6;

    public static void Run(string[] args)
    {
        int seeds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        var rules = args.Length > 2 && args[2] == "open" ? RuleSet.Open : RuleSet.Classic;
        Console.WriteLine($"Rules: {rules}");
        Console.WriteLine($"| skill | duels | opponent shots | hits | hit share | spread between duels | chance's floor | lowest–highest | duels lost |");
        Console.WriteLine($"|---|---|---|---|---|---|---|---|---|");
        foreach (string skill in GameSettings.Skills)
        {
            int shots = 0, hits = 0, lost = 0;
            var shares = new List<double>();
            double inverseShots = 0;
            for (int seed = 1; seed <= seeds; seed++)
            {
                var duel = Play(skill, seed, rules);
                shots += duel.Shots;
                hits += duel.Hits;
                if (duel.Lost) lost++;
                if (duel.Shots > 0)
                {
                    shares.Add(100.0 * duel.Hits / duel.Shots);
                    inverseShots += 1.0 / duel.Shots;
                }
            }
            double mean = shares.Count > 0 ? shares.Average() : 0;
            double spread = shares.Count > 1 ? Math.Sqrt(shares.Sum(x => (x - mean) * (x - mean)) / (shares.Count - 1)) : 0;
            // The spread a steady hit share alone would give over duels of these lengths: the floor of the figure.
            double share = (double)hits / Math.Max(1, shots);
            double floor = shares.Count > 0 ? 100.0 * Math.Sqrt(share * (1 - share) * inverseShots / shares.Count) : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {skill} | {seeds} | {shots} | {hits} | {100.0 * hits / Math.Max(1, shots):0.0}% | ±{spread:0.0} points | ±{floor:0.0} points | {shares.DefaultIfEmpty().Min():0}–{shares.DefaultIfEmpty().Max():0}% | {lost} of {seeds} |"));
        }
    }

    /// <summary>One duel: the opponent's shots that ended, how many of them hit the player, and whether he died.</summary>
    public static (int Shots, int Hits, bool Lost) Play(string skill, int seed, RuleSet rules = RuleSet.Classic)
    {
        GameState.Reset();
        GameSettings.Current = GameSettings.Defaults with { OpponentSkill = skill };
        Battle.rules = rules;
        using var engine = new GameEngine(new EngineOptions { Seed = seed });
        int fired = 0;
        engine.Log.LineWritten += (_, line) => { if (line == "Enemy Fired!") fired++; };
        engine.Prefs.SetInt(GameModes.Key, GameModes.Versus);
        QuiverGame.Install(engine);
        QuiverGame.StartIn(engine, SceneNames.Game);

        var middle = new Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f);
        int hits = 0;
        int health = -1;
        int dragFrame = -1;
        for (int frame = 0; frame < MostFrames; frame++)
        {
            engine.RunFrame(1.0 / 60);
            var player = engine.FindWithTag("Player")?.GetComponent<PlayerController>();
            if (player is null) continue;
            if (health >= 0 && player.playerCurrentHealth < health) hits++;
            health = player.playerCurrentHealth;
            if (GameController.gameIsFinished) break;
            if (fired >= ShotsPerDuel && !GameController.isArrowInScene) break;

            // A weak drag down and back from the middle of the view: power about 17%, angle about 14°.
            bool mayShoot = GameController.gameIsStarted && GameController.playersTurn && !GameController.isArrowInScene;
            if (dragFrame < 0 && mayShoot) dragFrame = 0;
            if (dragFrame == 0) engine.Input.QueuePointerDown(middle);
            else if (dragFrame == 1) engine.Input.QueuePointerMove(middle + new Vector2(-40f, -10f));
            else if (dragFrame == 3) engine.Input.QueuePointerUp();
            if (dragFrame >= 0) dragFrame = dragFrame < 3 ? dragFrame + 1 : -1;
        }
        bool lost = GameController.gameIsFinished;
        GameState.Reset();
        return (fired, hits, lost);
    }
}
