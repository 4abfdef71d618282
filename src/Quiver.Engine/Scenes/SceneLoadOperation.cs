using Quiver.Engine.Routines;

namespace Quiver.Engine.Scenes;

/// <summary>
/// A scene loading in the background. Its progress runs from 0 to 0.9 with the loading work and stays there
/// until activation is allowed; the scene then replaces the current one at the end of a frame.
/// </summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    private readonly IReadOnlyList<Action> _work;
    private int _done;
    private bool _started;

    internal SceneLoadOperation(string sceneName, IReadOnlyList<Action> work)
    {
        SceneName = sceneName;
        _work = work;
    }

    public string SceneName { get; }

    public bool AllowActivation { get; set; }

    public bool IsDone { get; private set; }

    // All work done is exactly 0.9: 0.9 × n / n in floats falls just short of it for some n.
    public float Progress => IsDone ? 1f : WorkFinished ? 0.9f : _work.Count == 0 ? 0f : 0.9f * _done / _work.Count;

    bool IWaitCondition.IsComplete => IsDone;

    internal bool WorkFinished => _started && _done >= _work.Count;

    /// <summary>Does the next piece of loading work; false once all of it is done.</summary>
    internal bool Step()
    {
        _started = true;
        if (_done >= _work.Count) return false;
        _work[_done++]();
        return true;
    }

    internal void MarkDone() => IsDone = true;
}
