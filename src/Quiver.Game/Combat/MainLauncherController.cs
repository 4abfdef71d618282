using Quiver.Engine.Mathematics;
using Quiver.Engine.Physics;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Hunt;
using Quiver.Gameplay.Rules;
using static Quiver.Gameplay.Combat.MasterWeaponManager;

namespace Quiver.Gameplay.Combat;

/// <summary>
/// Every projectile: launch, flight, tap detonation and what a contact means. The shooter copies the template and sets
/// <see cref="ownerID"/> and <see cref="playerShootVector"/> or <see cref="enemyShootAngle"/> before the first frame,
/// which launches it.
/// </summary>
public sealed class MainLauncherController : Component
{
    private const float RadiansToDegrees = 57.29578f;
    // Aimed shots are solved up to about 87° of elevation; steeper ones take the lob rule.
    private const float SteepestAimCosine = 0.05f;

    // Effects appear in front of what was hit, towards the camera.
    private static readonly Vector3 EffectOffset = new(0f, 0f, -1.5f);

    public int ownerID;
    public Vector3 playerShootVector;
    public float enemyShootAngle;
    public float timeOfShot;
    public float collisionCheckDelay = 0.1f;
    public SceneObject? enemy;
    public SceneObject? player;
    public SceneObject? bloodFx;
    public SceneObject? explosionFx;
    public SceneObject? trailFx;
    public arrowTypes arrowType;
    /// <summary>What the projectile in flight takes from the archer it hits; the match keeps it.</summary>
    public static int damage { get => MatchState.Current.Damage; set => MatchState.Current.Damage = value; }
    public bool stopUpdate;
    public bool bypassCode;
    public Vector3 v;
    public float zDir;
    public float yDir;
    public bool isChecking;
    /// <summary>A bomb shot on this machine: the step of its flight a tap set it off at (0 while none did). A bomb whose
    /// shot came over the network: the step it bursts at, as it burst on the shooter's machine (0: it was not tapped).</summary>
    public int tapStep;
    /// <summary>The shot came over the network: taps here do not set it off, its own tap step does.</summary>
    public bool fromNetwork;

    /// <summary>This shot has handed its turn on (it landed, hit or burst).</summary>
    public bool shotEnded => _shotEnded;

    private RigidBody? _body;
    // Set once this shot has handed the turn on (or cleared the hunt's flag), so a removal does not do it twice.
    private bool _shotEnded;

    private RigidBody Body => _body ??= GetComponent<RigidBody>()
        ?? throw new InvalidOperationException($"The projectile '{Object.Name}' has no RigidBody to fly with.");

    protected override void OnCreated()
    {
        if (!GameModeController.isEnemyRequired()) bypassCode = true;
        enemy = Engine.FindWithTag(Tags.Enemy);
        player = Engine.FindWithTag(Tags.Player);
        switch (arrowType)
        {
            case arrowTypes.Arrow: damage = arrowDamage; break;
            case arrowTypes.Grenade: damage = grenadeDamage; break;
            case arrowTypes.Sword: damage = swordDamage; break;
            case arrowTypes.Axe: damage = axeDamage; break;
            case arrowTypes.Bomb: damage = bombDamage; break;
        }
        if (Battle.IsOpen) damage = MasterWeaponManager.SpecOf(arrowType).Damage;
    }

    protected override void OnFirstFrame()
    {
        timeOfShot = Engine.Time.GameTime;
        stopUpdate = false;
        if (Battle.IsOpen) Battle.Launching(this, Body);
        if (fromNetwork && tapStep > 0) Body.HoldAfterSteps = tapStep;
        if (ownerID is Owners.Player or Owners.Demo)
        {
            if (playerShootVector.Length() > 0f) Body.AddForce(playerShootVector, ForceMode.Impulse);
        }
        else if (ownerID == Owners.Opponent)
        {
            // A second person's shot carries its own push, as the player's does; the computer's comes from its angle.
            if (playerShootVector.LengthSquared() > 0f) Body.AddForce(playerShootVector, ForceMode.Impulse);
            else enemyShoot();
        }
        Schedule(nameof(removeAfterFlight), 45f);
    }

    protected override void OnFrame()
    {
        switch (arrowType)
        {
            case arrowTypes.Arrow:
                manageArrowRotation();
                break;
            case arrowTypes.Axe:
                rotateWeapon(500f);
                break;
            case arrowTypes.Bomb:
                rotateWeapon(150f);
                if (fromNetwork) burstAtTapStep();
                else explodeOnTouch();
                break;
        }

        var position = Transform.Position;
        if (bypassCode && (Engine.Time.GameTime > timeOfShot + 2f || position.X > 12.5f || position.Y > 8.5f))
        {
            closeShot();
            Destroy(Object);
        }
        // The scenery catches every shot before it falls this low; one that gets through still ends its turn.
        if (position.Y < -8f) removeAfterFlight();
    }

    /// <summary>The last moment of every projectile: one that never handed its turn on does it now.</summary>
    private void removeAfterFlight()
    {
        Destroy(Object);
        endShotIfOpen();
    }

    /// <summary>Ends a shot that is still under way the way a landing does: the side that did not shoot gets the turn.</summary>
    private void endShotIfOpen()
    {
        if (_shotEnded) return;
        closeShot();
        if (!bypassCode) landed();
    }

    private void closeShot()
    {
        Match.EndShot();
        _shotEnded = true;
    }

    private MatchState Match => MatchState.Of(Engine);

    /// <summary>A duel shot came to rest without touching an archer: the match hands the turn on.</summary>
    private void landed()
    {
        if (ownerID == Owners.Player) Match.Landed(Side.Player);
        else if (ownerID == Owners.Opponent) Match.Landed(Side.Opponent);
    }

    protected override void OnContact(Contact contact) => StartRoutine(handleContact(contact));

    /// <summary>
    /// The opponent's launch: the speed that carries the shot at its angle from where it is to the player's body, then
    /// the wind. The angle error and the wind are what make it miss.
    /// </summary>
    private void enemyShoot()
    {
        if (player is null)
            throw new InvalidOperationException($"The projectile '{Object.Name}' cannot aim: no object tagged \"{Tags.Player}\" was found.");
        float a = enemyShootAngle;
        const float k = 0.017453292f;
        float speed = LaunchSpeed(Transform.Position, AimPoint(player), a * k, -Engine.Physics.Gravity.Y);
        // In world axes: up and towards −x, where the player stands. Turned by the projectile's own rotation (the −45°
        // about z it is created with), the same vector would leave at 135° − a from +x, up and away from the player.
        var body = Body;
        body.Velocity = new Vector3(-speed * FloatMath.Cos(a * k), speed * FloatMath.Sin(a * k), 0f);
        body.AddForce(new Vector3(EnemyController.fakeWindPower, 0f, 0f), ForceMode.Force);
    }

    /// <summary>
    /// The speed at which a shot leaving <paramref name="from"/> towards −x at <paramref name="elevation"/> (radians)
    /// passes through <paramref name="target"/> under a fall of <paramref name="fall"/> units/s². The physics flies
    /// the exact parabola, so this is the speed of a hit when nothing else pushes the shot. Where that has no sound
    /// answer (the target behind the shooter or too steep above it, or a launch within a few degrees of straight
    /// up, which would need an ever larger speed) the old range rule √(d·g / sin(1.05·a)) over the straight-line
    /// distance d gives a lob of about that length.
    /// </summary>
    internal static float LaunchSpeed(Vector3 from, Vector3 target, float elevation, float fall)
    {
        float across = from.X - target.X;
        float rise = target.Y - from.Y;
        float cos = FloatMath.Cos(elevation);
        float climb = across * FloatMath.Tan(elevation) - rise;
        if (fall > 0f && across > 0f && climb > 0f && cos > SteepestAimCosine)
            return across / cos * MathF.Sqrt(fall / (2f * climb));
        float lob = MathF.Sqrt(Vector3.Distance(from, target) * fall / FloatMath.Sin(elevation * 1.05f));
        return float.IsFinite(lob) ? lob : 0f;
    }

    /// <summary>Where the opponent aims: the middle of the player's body, or the player's own place if it has none.</summary>
    private static Vector3 AimPoint(SceneObject archer)
    {
        var parts = archer.Transform.Children;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].Object.Tag == Tags.PlayerBody) return parts[i].Position;
        return archer.Transform.Position;
    }

    /// <summary>Keeps an arrow's tip along its flight.</summary>
    private void manageArrowRotation()
    {
        if (stopUpdate) return;
        var velocity = Body.Velocity;
        if (velocity.LengthSquared() < 1e-10f) return;
        v = velocity;
        switch (ownerID)
        {
            case Owners.Player or Owners.Demo:
                zDir = FloatMath.Atan2(v.Y, v.X) * RadiansToDegrees + 180f;
                yDir = FloatMath.Atan2(v.Z, v.X) * RadiansToDegrees;
                Transform.EulerAngles = new Vector3(0f, -yDir, zDir);
                break;
            case Owners.Opponent:
                zDir = FloatMath.Atan2(v.Y, v.X) * RadiansToDegrees;
                yDir = FloatMath.Atan2(v.Z, v.X) * RadiansToDegrees;
                Transform.EulerAngles = new Vector3(0f, yDir, -zDir);
                break;
        }
    }

    /// <summary>Spins an axe or a bomb: the angle follows the time since the scene was loaded, it is not added up.</summary>
    private void rotateWeapon(float rotationSpeed)
    {
        if (stopUpdate || Body.Velocity.LengthSquared() < 1e-10f) return;
        float angle = Engine.Time.SinceSceneLoaded * rotationSpeed;
        // Between two machines the collider (off the centre on a bomb) must not turn with frames that differ between
        // them: only the art spins.
        if (OnlineMatch.isOn)
        {
            var parts = Transform.Children;
            for (int i = 0; i < parts.Count; i++) parts[i].LocalEulerAngles = new Vector3(0f, 0f, angle);
            return;
        }
        Transform.EulerAngles = new Vector3(0f, 180f, angle);
    }

    /// <summary>A tap anywhere but on the interface sets a bomb off, whoever shot it.</summary>
    private void explodeOnTouch()
    {
        var input = Engine.Input;
        if (!input.PointerDown || input.PressBeganOverUi) return;
        // Under the open rules a bomb that has burst (it lingers 0.01 s) cannot burst again at the next turn's first tap.
        if (stopUpdate && Battle.IsOpen) return;
        // Between two machines the burst is told as a step of the flight; before the first there is none to tell.
        if (OnlineMatch.isOn && (Body.StepsTaken == 0 || _shotEnded)) return;
        tapStep = Body.StepsTaken;
        // It stays where it burst, as the other side's does, through the moment it lingers.
        if (OnlineMatch.isOn) Body.HoldAfterSteps = tapStep;
        burst();
    }

    /// <summary>A bomb from the network bursts once it has flown the steps it flew on the shooter's machine.</summary>
    private void burstAtTapStep()
    {
        if (tapStep == 0 || _shotEnded || Body.StepsTaken < tapStep) return;
        burst();
    }

    private void burst()
    {
        createEffect(explosionFx, nameof(explosionFx), Transform.Position + EffectOffset, "Explosion");
        var opponent = enemy?.GetComponent<EnemyController>();
        Battle.Blast(Engine, Transform.Position);
        // With no opponent (the hunt) there is nothing to measure or hurt; the shot still ends.
        bool struck = false;
        if (enemy is not null)
        {
            float distance = Vector3.Distance(Transform.Position, enemy.Transform.Position);
            Engine.Log.Info("Bomb - distanceToTarget: " + Formatting.Text(distance));
            if (distance <= bombExplosionRadius && opponent is not null && !Battle.IsOpen)
            {
                struck = true;
                opponent.gotLastHit = true;
                opponent.playRandomHitSound();
            }
        }
        Destroy(Object, 0.01f);
        closeShot();
        if (opponent is null) return;
        if (struck) Match.Hit(Side.Opponent, bombExplosionDamage);
        else Match.HandOver(Side.Opponent);
    }

    /// <summary>
    /// One contact: set aside early in the flight (and handled once the gate opens if it still touches then), ignored
    /// while another is handled, else what the other body's tag means.
    /// </summary>
    private IEnumerator<Wait> handleContact(Contact other)
    {
        float early = timeOfShot + collisionCheckDelay - Engine.Time.GameTime;
        if (early > 0f)
        {
            Engine.Log.Info("Can't check for collision at this moment!");
            // A touch is reported once: a shot spawned against a head would otherwise rest there with its turn open.
            yield return Wait.ForSeconds(early);
            if (stopUpdate || !Engine.Physics.IsTouching(other.Own, other.Other)) yield break;
        }
        if (isChecking) yield break;
        isChecking = true;

        string tag = other.OtherTag;
        string own = Tag;
        bool isWeapon = own is Tags.Arrow or Tags.Axe or Tags.Bomb;
        var effectAt = other.Points[0] + EffectOffset;

        if (isWeapon && (tag is Tags.Ground or Tags.Rock or Tags.Bird))
        {
            impactStop();
            if (own == Tags.Bomb) explode(effectAt);
            closeShot();
            if (!bypassCode) landed();
        }

        if (isWeapon && (tag is Tags.EnemyBody or Tags.EnemyLeg or Tags.EnemyHead))
        {
            impactStop();
            closeShot();
            Transform.SetParent(other.OtherObject.Transform);
            if (own is Tags.Arrow or Tags.Axe) bleed(effectAt);
            else explode(effectAt);
            var opponent = opponentArcher();
            opponent.gotLastHit = true;
            opponent.playRandomHitSound();
            Match.Hit(Side.Opponent);
        }

        if (isWeapon && (tag is Tags.PlayerBody or Tags.PlayerLeg or Tags.PlayerHead))
        {
            // The hunt ignores the player's own body for the rest of the flight: isChecking stays set.
            if (bypassCode) yield break;
            impactStop();
            closeShot();
            Transform.SetParent(other.OtherObject.Transform);
            // Under the open rules a bomb bursts on the player as anywhere else, and its blast is the damage.
            if (own == Tags.Bomb && Battle.IsOpen) explode(effectAt);
            else bleed(effectAt);
            playerArcher().playRandomHitSound();
            Match.Hit(Side.Player);
        }

        if (tag == Tags.Bird)
        {
            var bird = other.OtherObject.GetComponent<BirdsController>()
                ?? throw new InvalidOperationException($"The bird '{other.OtherObject.Name}' has no BirdsController.");
            bird.die();
            Destroy(Object);
        }

        yield return Wait.ForSeconds(0.5f);
        isChecking = false;
    }

    /// <summary>Physics lets go of the projectile: no gravity, no motion, no collisions, no trail.</summary>
    private void impactStop()
    {
        stopUpdate = true;
        var body = Body;
        body.UseGravity = false;
        body.IsKinematic = true;
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = false;
        var sphere = GetComponent<SphereCollider>();
        if (sphere is not null) sphere.Enabled = false;
        trailFx?.SetActive(false);
    }

    private void explode(Vector3 at)
    {
        createEffect(explosionFx, nameof(explosionFx), at, "Explosion");
        Battle.Blast(Engine, at);
        Destroy(Object, 0.01f);
    }

    private void bleed(Vector3 at)
    {
        var blood = createEffect(bloodFx, nameof(bloodFx), at, "BloodFX");
        Destroy(blood, 1.5f);
    }

    private SceneObject createEffect(SceneObject? template, string field, Vector3 at, string name)
    {
        if (template is null) throw new InvalidOperationException($"The projectile '{Object.Name}' has no {field} to show.");
        var effect = Copy(template, at, Quaternion.Identity);
        effect.Name = name;
        return effect;
    }

    private EnemyController opponentArcher() => enemy?.GetComponent<EnemyController>()
        ?? throw new InvalidOperationException($"The projectile '{Object.Name}' found no opponent (an object tagged \"{Tags.Enemy}\" with an EnemyController).");

    private PlayerController playerArcher() => player?.GetComponent<PlayerController>()
        ?? throw new InvalidOperationException($"The projectile '{Object.Name}' found no player (an object tagged \"{Tags.Player}\" with a PlayerController).");
}
