using Quiver.Engine.Mathematics;
using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.Combat;

/// <summary>One dot of the trajectory preview: shrinks, and goes after a second or on release.</summary>
public sealed class trajectoryPointController : Component
{
    private const float Lifetime = 1f;
    private const float ShrinkFactor = 4f;

    public Vector3 StartingScale;
    public Vector3 targetScale;

    protected override void OnCreated()
    {
        // With the preview switched off in the settings the dots still fly, unseen, so nothing else changes.
        if (!App.Settings.GameSettings.Current.TrajectoryPreview && GetComponent<QuadRenderer>() is { } renderer) renderer.Enabled = false;
    }

    protected override void OnFirstFrame()
    {
        StartingScale = Transform.LocalScale;
        targetScale = StartingScale / ShrinkFactor;
        StartRoutine(changeScale());
        Destroy(Object, Lifetime);
    }

    protected override void OnFrame()
    {
        // Letting go ends the aim, and with it the preview.
        if (Engine.Input.PointerUp) Destroy(Object);
    }

    private IEnumerator<Wait> changeScale()
    {
        float t = 0f;
        do
        {
            t += Engine.Time.FrameTime;
            Transform.LocalScale = Interpolation.SmoothStep(StartingScale, targetScale, t);
            yield return Wait.NextFrame;
        }
        while (t < 1f);
    }
}
