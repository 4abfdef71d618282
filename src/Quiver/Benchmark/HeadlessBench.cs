using System.Diagnostics;
using Quiver.Gameplay;
using Quiver.Hosting;

namespace Quiver.Benchmark;

/// <summary>
/// <c>--bench --headless</c>: from process start through the launch scene and the menu into five minutes of duels the
/// benchmark's player plays, then into a hunt. After every measured frame a bare Jitter world holding copies of the game's bodies
/// is stepped once (alternating with the game), so the frame's cost is set against the physics it cannot do without.
/// </summary>
internal static class HeadlessBench
{
    /// <summary>Frames of each measured stretch: a minute of game time.</summary>
    public const int Stretch = 3600;

    /// <summary>Frames of the duel of the whole-run figure: five minutes of play, a session of a few matches.</summary>
    public const int WholeRun = 5 * Stretch;

    public static void Run(BenchDriver bench)
    {
        var engine = bench.Engine;
        var log = engine.Log;
        var duelAllocations = new AllocationTally();
        var huntAllocations = new AllocationTally();

        // A whole run as a player's: launch, menu, five minutes of duels. Nothing else runs in between.
        bench.EnterMatch("OnVsComputer", SceneNames.Game);
        for (int i = 0; i < WholeRun && bench.Running; i++) bench.Frame(duelAllocations);
        double gameSeconds = bench.Frames * HeadlessHost.FrameSeconds;
        double wallSeconds = BenchReport.SecondsSinceProcessStart();

        var duel = Alternate(bench, duelAllocations);
        bench.BackToMenu();
        bench.EnterMatch("OnHunting", SceneNames.BirdHunt);
        for (int i = 0; i < 600 && bench.Running; i++) bench.Frame(huntAllocations);
        var hunt = Alternate(bench, huntAllocations);
        if (!bench.Running) return;

        Ratio(log, "headless duel frame ÷ bare physics step for the same bodies (warm)", duel);
        double solveCost = duel.StepMicroseconds / duel.RegularMicroseconds;
        BenchReport.Figure(log, "bare physics step of the duel's bodies, deterministic ÷ regular solve mode (warm)",
            $"{BenchReport.Number(solveCost)}× ({BenchReport.Number(duel.StepMicroseconds, 1)} µs)", "≤ 1.5×",
            $"{BenchReport.Number(duel.RegularMicroseconds, 1)} µs a regular step", solveCost <= 1.5);
        Ratio(log, "headless hunt frame ÷ bare physics step for the same bodies (warm)", hunt);
        // The floor of a whole run: the bare physics alone at its five steps every six frames.
        double floorMultiple = HeadlessHost.FrameSeconds / (duel.StepMicroseconds * 1e-6 * 5.0 / 6.0);
        double multiple = gameSeconds / wallSeconds;
        BenchReport.Figure(log, "whole headless run, duel, as a multiple of real time (from process start)",
            $"{BenchReport.Number(multiple, 0)}× ({BenchReport.Number(gameSeconds, 0)} s of game in {BenchReport.Number(wallSeconds)} s)",
            "≥ 300×", $"{BenchReport.Number(floorMultiple, 0)}× (the bare physics steps alone, warm)", multiple >= 300);
        BenchReport.Figure(log, "frames that create nothing and still allocate, duel", duelAllocations.Describe(), "0", "0", duelAllocations.None);
        BenchReport.Figure(log, "frames that create nothing and still allocate, hunt", huntAllocations.Describe(), "0", "0", huntAllocations.None);
    }

    private static void Ratio(Engine.Logging.Log log, string figure, (double FrameMicroseconds, double StepMicroseconds, double RegularMicroseconds, int Bodies) m)
    {
        double ratio = m.FrameMicroseconds / m.StepMicroseconds;
        BenchReport.Figure(log, figure, $"{BenchReport.Number(ratio)}× (frame {BenchReport.Number(m.FrameMicroseconds, 1)} µs)", "≤ 1.5×",
            $"{BenchReport.Number(m.StepMicroseconds, 1)} µs a bare step of {m.Bodies} bodies", ratio <= 1.5);
    }

    /// <summary>A stretch of game frames, each followed by one step of the bare world with the same bodies, in the game's
    /// deterministic solve mode and in Jitter's regular one (taking turns at going first).</summary>
    private static (double FrameMicroseconds, double StepMicroseconds, double RegularMicroseconds, int Bodies) Alternate(BenchDriver bench, AllocationTally allocations)
    {
        var physics = bench.Engine.Physics;
        using var floor = physics.CreateFloor();
        using var regular = physics.CreateFloor(deterministic: false);
        long frameTicks = 0, stepTicks = 0, regularTicks = 0;
        int frames = 0, bodies = 0;
        float step = bench.Engine.Time.FixedStep;
        for (int i = 0; i < Stretch && bench.Running; i++)
        {
            bench.Frame(allocations);
            frameTicks += bench.LastFrameTicks;
            floor.Mirror();
            regular.Mirror();
            if (i % 2 == 0) stepTicks += TimeStep(floor, step);
            regularTicks += TimeStep(regular, step);
            if (i % 2 == 1) stepTicks += TimeStep(floor, step);
            frames++;
            bodies = Math.Max(bodies, floor.BodyCount);
        }
        frames = Math.Max(frames, 1);
        return (BenchReport.Microseconds(frameTicks) / frames, BenchReport.Microseconds(stepTicks) / frames, BenchReport.Microseconds(regularTicks) / frames, bodies);
    }

    private static long TimeStep(Engine.Physics.PhysicsFloor floor, float step)
    {
        long start = Stopwatch.GetTimestamp();
        floor.Step(step);
        return Stopwatch.GetTimestamp() - start;
    }
}
