using Quiver.Engine.Input;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.Scenery;

namespace Quiver.Gameplay.Combat;

/// <summary>
/// The right-hand archer in a duel between two people (<see cref="FriendMatch"/>): on its side's turn the second
/// person drags back the other way (to the right, away from the player) or uses the keys and the gamepad, as the
/// player does, and the shot flies with the push of the player's own rule, mirrored. It leaves health, hits, death
/// and the hand-over to the archer's <see cref="EnemyController"/>, whose own shooting stays off in such a duel.
/// </summary>
public sealed class FriendArcher : Component
{
    // The player's own aiming rule, mirrored.
    private const float AimRayLength = PlayerController.AimRayLength;
    private const float PowerPerUnit = PlayerController.PowerPerUnit;
    private const float ImpulseDivisor = PlayerController.ImpulseDivisor;
    private const float RadiansToDegrees = PlayerController.RadiansToDegrees;
    private const float HelperDelay = 0.12f;
    private const float HelperShowDelay = 0.2f;
    private const float TurnBackDelay = 1.5f;

    public int baseShootPower = 30;
    public int minShootPower = 15;
    public float shootPower;
    public float shootDirection;
    /// <summary>The drag's vector, mirrored so that x points at the player: from the current point back to the first.</summary>
    public Vector2 aimDirection;
    /// <summary>The read-out of angle and power above the archer's head, as player 1 has; shown while aiming.</summary>
    public SceneObject? infoPanel;
    public TextMesh? UiDynamicDegree;
    public TextMesh? UiDynamicPower;

    private readonly KeyAim _keyAim = new();
    private EnemyController? _archer;
    private Vector2 _pressPoint;
    private bool _pressBeganInTurn;
    private float _heldFor;
    private bool _canCreateHelper = true;
    private int _shownDegree = -1;
    private int _shownPower = -1;

    protected override void OnCreated()
    {
        _archer = GetComponent<EnemyController>();
        infoPanel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!FriendMatch.isOn || _archer is null) return;
        var input = Engine.Input;
        bool mayAim = MayAim(input);
        if (input.PointerDown)
        {
            _pressBeganInTurn = mayAim;
            if (mayAim && PointOnField(out var point)) _pressPoint = point;
        }
        if (!mayAim) return;

        if (input.PointerHeld && _pressBeganInTurn && PointOnField(out var now))
        {
            var drag = _pressPoint - now;
            Aim(new Vector2(-drag.X, drag.Y));
            Hold();
        }
        if (input.PointerUp && _pressBeganInTurn)
        {
            Release();
            return;
        }
        if (input.PointerHeld && _pressBeganInTurn) return;

        if (_keyAim.Step(input, Engine.Time.FrameTime, shootDirection, shootPower))
        {
            float radians = _keyAim.Angle / RadiansToDegrees;
            float length = _keyAim.Power / 100f / PowerPerUnit;
            Aim(new Vector2(FloatMath.Cos(radians) * length, FloatMath.Sin(radians) * length));
            Hold();
            if (KeyAim.ShotRequested(input)) Release();
        }
    }

    /// <summary>The right-hand side's turn of a running duel, with nothing in flight and input on, not on a button.</summary>
    private bool MayAim(InputState input) =>
        MatchState.Current.IsStarted && !MatchState.Current.IsFinished && MatchState.Current.EnemysTurn && !MatchState.Current.IsArrowInScene
        && !MatchState.Current.NoMoreShooting && GamePlay.enableInput && !input.PressBeganOverUi && _archer!.enemyCurrentHealth > 0
        && OnlineMatch.MayAimRight;

    private bool PointOnField(out Vector2 point)
    {
        point = default;
        var camera = Engine.Rendering.MainCamera;
        if (camera is null || !Engine.Physics.Raycast(camera.ScreenPointToRay(Engine.Input.PointerPosition), AimRayLength, out var hit)) return false;
        point = new Vector2(hit.Point.X, hit.Point.Y);
        return true;
    }

    /// <summary>The player's aim rule with x towards the player: the angle 0 to 90, the power from the length, the bow turned.</summary>
    private void Aim(Vector2 direction)
    {
        aimDirection = direction;
        shootDirection = Math.Clamp(FloatMath.Atan2(direction.Y, direction.X) * RadiansToDegrees, 0f, 90f);
        shootPower = Interpolation.Clamp01(direction.Length() * PowerPerUnit) * 100f;
        // The archer's art faces the player as drawn, so its bow turns by pure turns about z, clockwise to rise.
        if (_archer!.enemyTurnPivot is { } pivot) pivot.Transform.Rotation = Angles.FromEuler(0f, 0f, -shootDirection);
        ShowLabels();
    }

    private void ShowLabels()
    {
        infoPanel?.SetActive(true);
        int degree = (int)shootDirection;
        int power = (int)shootPower;
        if (degree != _shownDegree && UiDynamicDegree is { } degreeLabel)
        {
            _shownDegree = degree;
            degreeLabel.Text = PlayerController.DegreeText(degree);
        }
        if (power != _shownPower && UiDynamicPower is { } powerLabel)
        {
            _shownPower = power;
            powerLabel.Text = PlayerController.PowerText(power);
        }
    }

    /// <summary>Counts how long the aim is held and, past the preview's delay, sends the player's preview dots the mirrored way.</summary>
    private void Hold()
    {
        _heldFor += Engine.Time.FrameTime;
        if (_heldFor >= HelperShowDelay && shootPower > minShootPower && _canCreateHelper) StartRoutine(ShowDot());
    }

    private void Release()
    {
        if (shootPower >= minShootPower) Shoot();
        else StartRoutine(TurnBack(0f));
        _heldFor = 0f;
        _keyAim.Release();
        infoPanel?.SetActive(false);
    }

    private void Shoot()
    {
        var push = Push() * Battle.FriendShotImpulseShare;
        var shot = Launch(push);
        OnlineMatch.session?.LocalShot(shot.Object, push, shootDirection, shootPower);
    }

    /// <summary>A shot whose numbers were taken on the other player's machine: it flies exactly as it flew there.</summary>
    public MainLauncherController shootWith(Vector3 launch, float angle, float power)
    {
        showAim(angle, power);
        return Launch(launch);
    }

    /// <summary>The other player's bow as they draw it on their machine.</summary>
    public void showAim(float angle, float power)
    {
        shootDirection = angle;
        shootPower = power;
        if (_archer?.enemyTurnPivot is { } pivot) pivot.Transform.Rotation = Angles.FromEuler(0f, 0f, -angle);
    }

    /// <summary>Aims as the keys would at this angle and power and lets go (the built-in player of a match over the network).</summary>
    internal void aimAndShoot(float angle, float power)
    {
        float radians = angle / RadiansToDegrees;
        float length = power / 100f / PowerPerUnit;
        Aim(new Vector2(FloatMath.Cos(radians) * length, FloatMath.Sin(radians) * length));
        Release();
    }


    private MainLauncherController Launch(Vector3 push)
    {
        var archer = _archer!;
        var template = archer.arrow ?? throw new InvalidOperationException($"{nameof(FriendArcher)} on '{Object.Name}' has no arrow to shoot.");
        var muzzle = archer.enemyShootPosition ?? throw new InvalidOperationException($"{nameof(FriendArcher)} on '{Object.Name}' has no shoot position.");
        MatchState.Of(Engine).BeginShot(Side.Opponent);
        if (archer.shootSfx.Length > 0) archer.playSfx(archer.shootSfx[Engine.Random.Range(0, archer.shootSfx.Length)]);

        var projectile = Copy(template, muzzle.Transform.Position, Angles.FromEuler(0f, 0f, -45f));
        projectile.Name = "EnemyProjectile";
        var launcher = projectile.GetComponent<MainLauncherController>()
            ?? throw new InvalidOperationException($"The projectile '{template.Name}' has no {nameof(MainLauncherController)}.");
        launcher.ownerID = Owners.Opponent;
        launcher.playerShootVector = push;
        Engine.Log.Info("Player 2 shootPower: " + Formatting.Text(shootPower) + " --- shootDirectionVector: " + Formatting.Text(push));
        // Each shot is a checked frame of a replay, and where a skip to the last shot lands.
        Engine.Replays.CheckStateAtEndOfFrame();
        if (archer.cam?.GetComponent<CameraController>() is { } director) director.targetToFollow = projectile;
        StartRoutine(TurnBack(TurnBackDelay));
        return launcher;
    }

    /// <summary>The player's push for this aim, turned to fly towards the player (towards −x).</summary>
    private Vector3 Push()
    {
        var unit = PlayerController.ClampedDirection(aimDirection);
        return new Vector3(-unit.X, unit.Y, 0f) * ((shootPower + baseShootPower) / ImpulseDivisor);
    }

    private IEnumerator<Wait> ShowDot()
    {
        _canCreateHelper = false;
        var player = Engine.FindWithTag(Tags.Player)?.GetComponent<PlayerController>();
        if (player?.trajectoryHelper is { } dotTemplate && _archer!.enemyShootPosition is { } muzzle)
        {
            var dot = Copy(dotTemplate, muzzle.Transform.Position, Angles.FromEuler(0f, 0f, -shootDirection));
            dot.GetComponent<RigidBody>()?.AddForce(Push() * Battle.FriendDotImpulseShare, ForceMode.Impulse);
        }
        yield return Wait.ForSeconds(HelperDelay);
        _canCreateHelper = true;
    }

    private IEnumerator<Wait> TurnBack(float delay)
    {
        if (delay > 0f) yield return Wait.ForSeconds(delay);
        if (_archer!.enemyTurnPivot is { } pivot) pivot.Transform.EulerAngles = Vector3.Zero;
    }
}
