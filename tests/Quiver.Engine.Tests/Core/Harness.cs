using System.Runtime.CompilerServices;
using Quiver.Engine.Logging;
using Quiver.Engine.Objects;

namespace Quiver.Engine.Tests.Core;

/// <summary>A fresh engine for a test; the frames are run with the shared verbs.</summary>
internal static class Loop
{
    public static GameEngine NewEngine(int seed = 1) => new(new EngineOptions { Seed = seed });
}

/// <summary>What the probes of one engine saw, in order: (frame index, object name, hook).</summary>
internal sealed class Journal
{
    private static readonly ConditionalWeakTable<GameEngine, Journal> Journals = new();

    public List<(long Frame, string Name, string Hook)> Entries { get; } = new();

    public static Journal For(GameEngine engine) => Journals.GetValue(engine, static _ => new Journal());

    public void Add(GameEngine engine, string name, string hook) => Entries.Add((engine.Time.FrameIndex, name, hook));

    /// <summary>The hooks seen, as "name.hook", in order.</summary>
    public List<string> Hooks() => Entries.Select(static e => $"{e.Name}.{e.Hook}").ToList();

    public List<long> FramesOf(string name, string hook) =>
        Entries.Where(e => e.Name == name && e.Hook == hook).Select(static e => e.Frame).ToList();

    public int Count(string name, string hook) => Entries.Count(e => e.Name == name && e.Hook == hook);
}

/// <summary>Writes every hook it gets into its engine's journal, under its object's name.</summary>
internal class Probe : Component
{
    /// <summary>The name its entries go under; its object's name unless a test needs two probes on one object told apart.</summary>
    protected virtual string Label => Object.Name;

    protected void Note(string hook) => Journal.For(Engine).Add(Engine, Label, hook);

    protected override void OnCreated() => Note("created");

    protected override void OnEnabled() => Note("enabled");

    protected override void OnDisabled() => Note("disabled");

    protected override void OnFirstFrame() => Note("first");

    protected override void OnFrame() => Note("frame");

    protected override void OnAfterUpdates() => Note("after");

    protected override void OnDestroyed() => Note("destroyed");
}

/// <summary>A second probe for an object that already has one, its entries under "Witness".</summary>
internal sealed class Witness : Probe
{
    protected override string Label => "Witness";
}
