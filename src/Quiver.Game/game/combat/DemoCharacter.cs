/*
 * Runs an archer in a repeating shooting cycle built from routines and the canShoot flag. OnFrame
 * starts shootArrow while the flag is up; shootArrow lowers it, waits, turns the pivot, launches a
 * copy of a random weapon, then starts two routines side by side: reactiveEnemyShoot, which raises
 * the flag after ReadyDelay, and resetBodyRotation, which turns the pivot back. The pivot, the
 * muzzle and a weapon with a MainLauncherController must be set, or shootArrow throws.
 */
using Quiver.Engine.Audio;
using Quiver.Engine.Mathematics;
using Quiver.Gameplay.App;

namespace Quiver.Gameplay.Combat;

/// <summary>An archer that shoots random weapons by itself, outside any match.</summary>
public sealed class DemoCharacter : Component
{
    private const float ReadyDelay = 5f;
    private const float BeforeAimDelay = 1.95f;
    private const float TurnBackDelay = 0.5f;
    private const float TurnBackRate = 2f;
    private const float MuzzleTurn = -45f;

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
        canShoot = true;
        // Replaces any value set before creation; with baseShootAngle at 61.5 the logged angle
        // lies between 60 and 63.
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
        // Lowered before the first wait, because OnFrame runs again during it and would start
        // another shot on the next frame.
        canShoot = false;

        var pivot = Require(enemyTurnPivot, nameof(enemyTurnPivot)).Transform;
        var muzzle = Require(enemyShootPosition, nameof(enemyShootPosition));
        if (weapons.Length == 0)
            throw new InvalidOperationException($"{nameof(DemoCharacter)} on '{Object.Name}' has no weapons to shoot.");

        yield return Wait.ForSeconds(BeforeAimDelay);

        float targetAngle = Engine.Random.Range(55, 75);
        float t = 0f;
        // Time is added before each step, so the last pass has t at 1 or more: frames of 0.25 s
        // give 0.25, 0.5, 0.75 and 1, about one second in all.
        do
        {
            t += Engine.Time.FrameTime;
            pivot.Rotation = Angles.FromEuler(0f, 0f, Interpolation.SmoothStep(0f, targetAngle, t));
            yield return Wait.NextFrame;
        }
        while (t < 1f);

        Engine.Log.Info("Fire!");
        // An empty clip list is only logged and the shot goes on, while an empty weapon list
        // throws.
        if (shootSfx.Length == 0) Engine.Log.Error($"{nameof(DemoCharacter)} on '{Object.Name}' has no clips in '{nameof(shootSfx)}' to play.");
        else playSfx(shootSfx[Engine.Random.Range(0, shootSfx.Length)]);

        var weapon = weapons[Engine.Random.Range(0, weapons.Length)];
        // Tested on the source before copying, so a weapon without a launcher leaves no stray copy
        // in the scene.
        if (weapon.GetComponent<MainLauncherController>() is null)
            throw new InvalidOperationException($"The weapon '{weapon.Name}' of {nameof(DemoCharacter)} has no {nameof(MainLauncherController)}.");
        var ea = Copy(weapon, muzzle.Transform.Position, Angles.FromEuler(0f, 0f, MuzzleTurn));
        ea.Name = "EnemyProjectile";
        var launcher = ea.GetComponent<MainLauncherController>()!;
        launcher.ownerID = Owners.Demo;
        launcher.playerShootVector = LaunchImpulse;
        float finalShootAngle = baseShootAngle + Engine.Random.Range(-shootAngleError, shootAngleError);
        launcher.enemyShootAngle = finalShootAngle;
        Engine.Log.Info("Final enemy shoot angle: " + Formatting.Text(finalShootAngle));

        StartRoutine(reactiveEnemyShoot());
        StartRoutine(resetBodyRotation());
    }

    private IEnumerator<Wait> resetBodyRotation()
    {
        yield return Wait.ForSeconds(TurnBackDelay);
        var pivot = Require(enemyTurnPivot, nameof(enemyTurnPivot)).Transform;
        // Read after the delay, so the turn starts from the pose the pivot has by then; at
        // TurnBackRate 2 it lasts about half a second.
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

    private void playSfx(AudioClip _clip) => SoundPlayback.PlayUnlessPlaying(this, _clip);

    private T Require<T>(T? reference, string field) where T : class =>
        reference ?? throw new InvalidOperationException($"{nameof(DemoCharacter)} on '{Object.Name}' has no '{field}' set.");
}
