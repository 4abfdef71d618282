/*
 * Repeats one cycle: wait, raise the bow, fire a random weapon, lower the bow. OnFrame starts
 * shootArrow when canShoot is set; that routine clears the flag, and reactiveEnemyShoot, started
 * again after the shot, sets it once ReadyDelay has passed. ArcherKit does the drawing and
 * launching, and no turn or health is consulted here.
 */
using Quiver.Engine.Audio;
using Quiver.Engine.Mathematics;

namespace Quiver.Gameplay.Combat;

/// <summary>An archer that shoots random weapons by itself, outside any match.</summary>
public sealed class DemoCharacter : Component
{
    private const float ReadyDelay = 5f;
    private const float BeforeAimDelay = 1.95f;
    private const float TurnBackDelay = 0.5f;
    /// <summary>
    /// Blend per second: at 2 the bow is level again in half a second.
    /// </summary>
    private const float TurnBackRate = 2f;

    // Every demo shot gets the same push; the logged angle does not steer it.
    private static readonly Vector3 LaunchImpulse = new(1f, 1.1f, 0f);

    public float baseShootAngle = 61.5f;
    public float shootAngleError;
    public SceneObject[] weapons = [];
    public SceneObject? enemyTurnPivot;
    public SceneObject? enemyShootPosition;
    public AudioClip[] shootSfx = [];
    public AudioClip[] hitSfx = [];
    public bool canShoot;

    protected override void OnCreated()
    {
        // Set from the start, so the first shot does not wait out ReadyDelay.
        canShoot = true;
        shootAngleError = 1.5f;
    }

    protected override void OnFirstFrame() => StartRoutine(reactiveEnemyShoot());

    protected override void OnFrame()
    {
        if (canShoot) StartRoutine(shootArrow());
    }

    private IEnumerator<Wait> reactiveEnemyShoot()
    {
        yield return Wait.ForSeconds(ReadyDelay);
        canShoot = true;
    }

    private IEnumerator<Wait> shootArrow()
    {
        if (!canShoot) yield break;
        // Cleared before the first wait, or OnFrame would start another shot on every frame of
        // this one.
        canShoot = false;

        var pivot = Require(enemyTurnPivot, nameof(enemyTurnPivot)).Transform;
        var muzzle = Require(enemyShootPosition, nameof(enemyShootPosition));
        if (weapons.Length == 0)
            throw new InvalidOperationException($"{nameof(DemoCharacter)} on '{Object.Name}' has no weapons to shoot.");

        yield return Wait.ForSeconds(BeforeAimDelay);

        // Stepped by hand so that its waits become this routine's own and the shot leaves only
        // once the bow is up; with no stop condition the draw runs its full second.
        var draw = ArcherKit.RaiseBow(this, pivot, 1f, null);
        while (draw.MoveNext()) yield return draw.Current;

        Engine.Log.Info("Fire!");
        ArcherKit.PlayRandom(this, shootSfx, nameof(shootSfx));

        var weapon = weapons[Engine.Random.Range(0, weapons.Length)];
        ArcherKit.ShootAtAngle(this, weapon, muzzle, Owners.Demo, baseShootAngle, shootAngleError).playerShootVector = LaunchImpulse;

        StartRoutine(reactiveEnemyShoot());
        StartRoutine(resetBodyRotation());
    }

    private IEnumerator<Wait> resetBodyRotation()
    {
        yield return Wait.ForSeconds(TurnBackDelay);
        var pivot = Require(enemyTurnPivot, nameof(enemyTurnPivot)).Transform;
        // The draw ended at a random angle, so the turn back starts from the angle the bow really
        // has and does not jump.
        float currentRotationAngle = pivot.EulerAngles.Z;
        float t = 0f;
        do
        {
            t += TurnBackRate * Engine.Time.FrameTime;
            pivot.Rotation = Angles.FromEuler(0f, 0f, Interpolation.SmoothStep(currentRotationAngle, 0f, t));
            yield return Wait.NextFrame;
        }
        while (t < 1f);
    }

    private T Require<T>(T? reference, string field) where T : class => ArcherKit.Require(this, reference, field);
}
