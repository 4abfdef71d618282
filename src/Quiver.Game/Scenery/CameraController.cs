using Quiver.Engine.Mathematics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Rules;

namespace Quiver.Gameplay.Scenery;

/// <summary>
/// The camera director: the opening sweep over the field in the versus mode, following projectiles, gliding to the
/// archer whose turn begins. In the hunt it stays put, only as high as keeps the birds under the HUD, and the match starts at once. Its height stays within 0 to 25.
/// </summary>
public sealed class CameraController : Component
{
    private const float LowestHeight = 0f;
    private const float HighestHeight = 25f;
    private const float SweepRate = 0.3f;

    public static float cps { get => speed ?? 6f; set => speed = value; }

    [ThreadStatic] private static float? speed;
    public bool performStartMove = true;
    public bool startMoveIsDoneFlag;
    public Vector3 cameraStartingPos;
    public Vector3 cameraCurrentPos;
    public SceneObject? targetToLock;
    public SceneObject? targetToFollow;
    public SceneObject? player;
    public SceneObject? enemy;
    public float followSpeedDelay = 0.1f;
    public float xVelocity;
    public float yVelocity;
    public float damping = 5f;

    private Camera? _camera;

    static CameraController() => StaticResets.Track(static () => cps = 6f);

    private Camera View => _camera ??= GetComponent<Camera>()
        ?? throw new InvalidOperationException($"The camera director on '{Object.Name}' needs a Camera on its object.");

    protected override void OnCreated()
    {
        if (!GameModeController.isEnemyRequired()) performStartMove = false;
        View.Size = cps;
        cameraStartingPos = new Vector3(0f, 0f, -10f);
        cameraCurrentPos = cameraStartingPos;
        Transform.Position = cameraStartingPos;
        targetToLock = null;
        targetToFollow = null;
        startMoveIsDoneFlag = false;
        player = Engine.FindWithTag(Tags.Player);
        enemy = Engine.FindWithTag(Tags.Enemy);
    }

    protected override void OnFirstFrame()
    {
        if (performStartMove)
        {
            StartRoutine(runDemo());
        }
        else
        {
            startMoveIsDoneFlag = true;
            MatchState.Current.IsStarted = true;
        }
    }

    protected override void OnFrame()
    {
        if (!MatchState.Current.IsStarted || MatchState.Current.IsFinished) return;
        handleCps();
        if (targetToFollow.IsAlive()) smoothFollow(targetToFollow.Transform.Position);
    }

    protected override void OnAfterUpdates()
    {
        var position = Transform.Position;
        float y = position.Y;
        if (y < LowestHeight) y = LowestHeight;
        if (y > HighestHeight) y = HighestHeight;
        if (y != position.Y) Transform.Position = position with { Y = y };
    }

    /// <summary>
    /// Glides the camera from <paramref name="from"/> to <paramref name="to"/> (x and y; z stays) with progress
    /// <paramref name="speed"/> per second, then records where it ended. Does nothing in the hunt.
    /// </summary>
    public IEnumerator<Wait> goToPosition(Vector3 from, Vector3 to, float speed)
    {
        if (!GameModeController.isEnemyRequired()) yield break;
        float t = 0f;
        do
        {
            t += Engine.Time.FrameTime * speed;
            var position = Transform.Position;
            position.X = Interpolation.SmoothStep(from.X, to.X, t);
            position.Y = Interpolation.SmoothStep(from.Y, to.Y, t);
            Transform.Position = position;
            yield return Wait.NextFrame;
        }
        while (t < 1f);
        cameraCurrentPos = Transform.Position;
    }

    /// <summary>The opening sweep: over to the opponent, a pause, back to the player; then the match starts.</summary>
    private IEnumerator<Wait> runDemo()
    {
        yield return Wait.ForSeconds(0.5f);
        float t = 0f;
        do
        {
            t += Engine.Time.FrameTime * SweepRate;
            setX(Interpolation.SmoothStep(cameraStartingPos.X, xOf(enemy, Tags.Enemy), t));
            if (ActiveField.IsOpen) setY(Interpolation.SmoothStep(cameraStartingPos.Y, heightOf(enemy), t));
            yield return Wait.NextFrame;
        }
        while (t < 1f);

        yield return Wait.ForSeconds(1f);
        t = 0f;
        do
        {
            t += Engine.Time.FrameTime * SweepRate;
            setX(Interpolation.SmoothStep(xOf(enemy, Tags.Enemy), xOf(player, Tags.Player), t));
            if (ActiveField.IsOpen) setY(Interpolation.SmoothStep(heightOf(enemy), heightOf(player), t));
            yield return Wait.NextFrame;
        }
        while (t < 1f);

        startMoveIsDoneFlag = true;
        MatchState.Current.IsStarted = true;
    }

    /// <summary>
    /// One step of following: the camera closes the part frame time × damping of its distance to a point 2 below
    /// <paramref name="p"/>. A plain call rather than a routine of its own: such a routine would only wait a frame
    /// after this step and end, so each frame would allocate one for nothing.
    /// </summary>
    private void smoothFollow(Vector3 p)
    {
        if (!GameModeController.isEnemyRequired()) return;
        var position = Transform.Position;
        var goal = new Vector3(p.X, p.Y - 2f, position.Z);
        Transform.Position = Interpolation.Lerp(position, goal, Engine.Time.FrameTime * damping);
        cameraCurrentPos = Transform.Position;
    }

    /// <summary>
    /// Raises the camera (never below where it started) so that world height <paramref name="worldTop"/> shows at
    /// <paramref name="pixelsFromBottom"/> or lower: the hunt keeps its birds under the HUD's panels at any window shape.
    /// </summary>
    public void keepBelow(float worldTop, float pixelsFromBottom)
    {
        float height = Engine.Screen.Height;
        if (height <= 0f) return;
        float rowInView = (pixelsFromBottom / height * 2f - 1f) * View.Size;
        var position = Transform.Position;
        float y = MathF.Max(cameraStartingPos.Y, worldTop - rowInView);
        if (y != position.Y) Transform.Position = position with { Y = y };
    }

    private void handleCps()
    {
        if (cps < 5f) cps = 5f;
        if (cps > 6f) cps = 6f;
        View.Size = cps;
    }

    private void setX(float x)
    {
        var position = Transform.Position;
        position.X = x;
        Transform.Position = position;
    }

    /// <summary>A generated field's archers stand at different heights: the sweep looks at each where it stands.</summary>
    private void setY(float y)
    {
        var position = Transform.Position;
        position.Y = y;
        Transform.Position = position;
    }

    private static float heightOf(SceneObject? archer) =>
        archer.IsAlive() ? Math.Clamp(archer.Transform.Position.Y, LowestHeight, HighestHeight) : LowestHeight;

    private static float xOf(SceneObject? archer, string tag) =>
        archer.IsAlive()
            ? archer.Transform.Position.X
            : throw new InvalidOperationException($"The opening sweep needs the object tagged \"{tag}\"; none was found when the camera was created.");
}
