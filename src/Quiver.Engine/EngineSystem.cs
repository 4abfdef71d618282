namespace Quiver.Engine;

/// <summary>
/// A subsystem that the frame loop calls at its fixed places: after the input snapshot (user interface), per
/// physics step, before drawing (layout) and at the end of the frame.
/// </summary>
public abstract class EngineSystem
{
    protected EngineSystem(GameEngine engine) => Engine = engine;

    protected GameEngine Engine { get; }

    /// <summary>Step 2 of a frame: right after the input snapshot.</summary>
    protected internal virtual void AfterInput() { }

    /// <summary>Step 5 of a frame: one physics step of the given length, then its contact reports.</summary>
    protected internal virtual void FixedStep(float step) { }

    /// <summary>Between the after-all-updates step and drawing.</summary>
    protected internal virtual void BeforeDraw() { }

    /// <summary>After destructions and scene switches at the end of a frame.</summary>
    protected internal virtual void EndOfFrame() { }
}
