using BenchmarkDotNet.Attributes;
using Quiver.Engine;
using Quiver.Engine.Objects;
using Quiver.Engine.Routines;

namespace Quiver.Bench;

/// <summary>
/// One frame of the real loop, headless, over a thousand of something. Each operation is one frame, so the
/// allocated column is bytes per frame; in these frames no routine starts and no object is created.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    public const int Count = 1000;

    private GameEngine _engine = null!;

    [Params("idle components", "waiting routines", "pending calls", "calls due each frame")]
    public string Load { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { Seed = 1 });
        for (int i = 0; i < Count; i++)
        {
            var obj = _engine.CreateObject("Worker");
            switch (Load)
            {
                case "idle components":
                    obj.AddComponent<Idle>();
                    break;
                case "waiting routines":
                    var waiter = obj.AddComponent<Waiter>();
                    waiter.StartRoutine(waiter.EveryFrame());
                    break;
                case "pending calls":
                    obj.AddComponent<Caller>().Schedule(nameof(Caller.Ring), 1e6f);
                    break;
                default:
                    obj.AddComponent<Caller>().Schedule(nameof(Caller.Again), 0f);
                    break;
            }
        }
        // Past the first frame, so what is measured is the steady state.
        for (int i = 0; i < 3; i++) _engine.RunFrame(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.RunFrame(1.0 / 60);

    private sealed class Idle : Component
    {
        public int Frames;

        protected override void OnFrame() => Frames++;
    }

    private sealed class Waiter : Component
    {
        public int Steps;

        public IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                Steps++;
            }
        }
    }

    private sealed class Caller : Component
    {
        public int Calls;

        public void Ring() => Calls++;

        public void Again()
        {
            Calls++;
            Schedule(nameof(Again), 0f);
        }
    }
}
