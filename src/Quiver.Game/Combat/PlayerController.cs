using System.Globalization;
using Quiver.Engine.Audio;
using Quiver.Engine.Input;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;
using Quiver.Gameplay.App;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Rules;
using Quiver.Gameplay.Scenery;

namespace Quiver.Gameplay.Combat;

/// <summary>The player's archer: aiming by drag, shooting, health, death, the turn hand-over and the preview.</summary>
public sealed class PlayerController : Component
{
    // How far the pointer ray reaches into the field, and how many world units of drag give full power.
    internal const float AimRayLength = 50f;
    internal const float PowerPerUnit = 0.25f;
    internal const float ImpulseDivisor = 50f;
    internal const float RadiansToDegrees = 57.29578f;
    private const float TurnBackDelay = 0.25f;
    private const float TurnBackRate = 3f;

    public bool useHelper = true;
    public int baseShootPower = 30;
    public int playerHealth = 100;
    public int minShootPower = 15;
    /// <summary>The player's health in this scene's match.</summary>
    public int playerCurrentHealth { get => MatchState.Of(Engine).PlayerHealth; set => MatchState.Of(Engine).PlayerHealth = value; }
    public static bool isPlayerDead { get => MatchState.Current.IsPlayerDead; set => MatchState.Current.IsPlayerDead = value; }
    public SceneObject? arrow;
    public SceneObject? trajectoryHelper;
    public SceneObject? playerTurnPivot;
    public SceneObject? playerShootPosition;
    public SceneObject? infoPanel;
    public TextMesh? UiDynamicPower;
    public TextMesh? UiDynamicDegree;
    public SceneObject? gc;
    public SceneObject? cam;
    public AudioClip[] shootSfx = [];
    public AudioClip[] hitSfx = [];
    public Vector2 icp;
    public Ray inputRay;
    public RaycastHit hitInfo;
    public float inputPosX;
    public float inputPosY;
    public Vector2 inputDirection;
    public float distanceFromFirstClick;
    public float shootPower;
    public float shootDirection;
    public Vector3 shootDirectionVector;
    public float helperCreationDelay = 0.12f;
    public bool canCreateHelper = true;
    public float helperShowDelay = 0.2f;
    public float helperShowTimer;
    public bool helperDelayIsDone;

    // The whole numbers the labels show, so a steady aim does not build new strings every frame.
    private int _shownDegree = -1;
    private int _shownPower = -1;
    // Whether the press now held began while the player could aim.
    private bool _pressBeganInTurn;
    // Where the camera stood at the press: the drag is measured on the screen, so the camera's glide while it is held
    // (the pan to the archer at the start of a turn) does not add its travel to the aim.
    private Vector3 _pressCameraAt;
    // The keys' and the gamepad's aim, beside the drag.
    private readonly KeyAim _keyAim = new();

    // Every text the two labels can show, made once: aiming then allocates nothing.
    private static readonly string[] DegreeTexts = Texts(360, "");
    private static readonly string[] PowerTexts = Texts(100, "%");

    private static string[] Texts(int most, string suffix)
    {
        var texts = new string[most + 1];
        for (int i = 0; i <= most; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + suffix;
        return texts;
    }

    private static string Text(string[] texts, int value, string suffix) =>
        (uint)value < (uint)texts.Length ? texts[value] : value.ToString(CultureInfo.InvariantCulture) + suffix;

    /// <summary>The angle label's text for a whole number of degrees (player 2's read-out shows the same).</summary>
    internal static string DegreeText(int degree) => Text(DegreeTexts, degree, "");

    /// <summary>The power label's text for a whole percentage.</summary>
    internal static string PowerText(int power) => Text(PowerTexts, power, "%");

    protected override void OnCreated()
    {
        icp = Vector2.Zero;
        infoPanel?.SetActive(false);
        shootDirectionVector = Vector3.Zero;
        playerCurrentHealth = playerHealth;
        isPlayerDead = false;
        gc = Engine.FindWithTag(Tags.GameController);
        cam = Engine.FindWithTag(Tags.MainCamera);
        canCreateHelper = true;
        helperShowTimer = 0f;
        helperDelayIsDone = false;
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.PointerDown) _pressBeganInTurn = MayAim(input);

        if (!MatchState.Current.IsStarted || MatchState.Current.IsFinished) return;

        if (playerCurrentHealth <= 0)
        {
            Engine.Log.Info("Player is dead...");
            playerCurrentHealth = 0;
            isPlayerDead = true;
            return;
        }

        if (!MayAim(input)) return;
        // A press begun outside the turn (while the last shot still flew) does not aim: with no press point of its
        // own it would aim from the world's origin. Only its release counts, with the last aim.
        if (input.PointerHeld && _pressBeganInTurn)
        {
            turnPlayerBody();
            if (GameModeController.isEnemyRequired()) infoPanel?.SetActive(true);
            helperShowTimer += Engine.Time.FrameTime;
            if (helperShowTimer >= helperShowDelay) helperDelayIsDone = true;
        }

        if (input.PointerDown && _pressBeganInTurn)
        {
            icp = new Vector2(inputPosX, inputPosY);
            Engine.Log.Info("icp: " + Formatting.Text(icp));
            Engine.Log.Info("icp magnitude: " + Formatting.Text(icp.Length()));
        }

        if (input.PointerUp)
        {
            Release();
            icp = Vector2.Zero;
            return;
        }

        // A drag in hand has the aim; otherwise the keys and the gamepad may take it.
        if (input.PointerHeld && _pressBeganInTurn) return;
        if (_keyAim.Step(input, Engine.Time.FrameTime, shootDirection, shootPower))
        {
            aimAt(_keyAim.Angle, _keyAim.Power);
            if (GameModeController.isEnemyRequired()) infoPanel?.SetActive(true);
            helperShowTimer += Engine.Time.FrameTime;
            if (helperShowTimer >= helperShowDelay) helperDelayIsDone = true;
            if (KeyAim.ShotRequested(input)) Release();
        }
    }

    /// <summary>The end of an aim, by a release or a shot key: a shot with at least the least power, else the bow
    /// turns back; either way the aim starts afresh.</summary>
    private void Release()
    {
        if (shootPower >= minShootPower) shootArrow();
        else StartRoutine(resetBodyRotation());
        infoPanel?.SetActive(false);
        helperShowTimer = 0f;
        helperDelayIsDone = false;
        _keyAim.Release();
    }

    /// <summary>Aims as a drag back from the press point would for this angle and power: a drag of power / 25 world
    /// units along the angle, then the drag's own steps.</summary>
    private void aimAt(float angle, float power)
    {
        float radians = angle / RadiansToDegrees;
        float length = power / 100f / PowerPerUnit;
        inputDirection = new Vector2(FloatMath.Cos(radians) * length, FloatMath.Sin(radians) * length);
        applyAim();
    }

    /// <summary>
    /// The player's turn with nothing in flight and input on, and the press not on a button (the pause button's press
    /// belongs to the interface).
    /// </summary>
    private static bool MayAim(InputState input) =>
        MatchState.Current.IsStarted && !MatchState.Current.IsFinished && MatchState.Current.PlayersTurn
        && !MatchState.Current.IsArrowInScene && GamePlay.enableInput && !input.PressBeganOverUi && OnlineMatch.MayAimLeft;

    /// <summary>The end of a shot that concerns the player: the next round, or no more shooting once the player is out of health.</summary>
    public void changeTurns() => MatchState.Of(Engine).HandOver(Side.Player);

    public void playRandomHitSound() => PlayRandom(hitSfx, nameof(hitSfx));

    public void playSfx(AudioClip _clip) => SoundPlayback.PlayUnlessPlaying(this, _clip);

    /// <summary>Reads the pointer on the field and turns the bow, the labels and the preview to it.</summary>
    private void turnPlayerBody()
    {
        var camera = Engine.Rendering.MainCamera
            ?? throw new InvalidOperationException($"{nameof(PlayerController)} needs a main camera to aim through.");
        var cameraAt = camera.Transform.Position;
        if (Engine.Input.PointerDown) _pressCameraAt = cameraAt;
        inputRay = camera.ScreenPointToRay(Engine.Input.PointerPosition);
        if (!Engine.Physics.Raycast(inputRay, AimRayLength, out hitInfo)) return;

        // The point under the pointer as it was when the press began, with the camera where it stood then.
        var travel = cameraAt - _pressCameraAt;
        inputPosX = hitInfo.Point.X - travel.X;
        inputPosY = hitInfo.Point.Y - travel.Y;
        // From the current point back to the first one: dragging away from the target aims towards it.
        inputDirection = new Vector2(icp.X - inputPosX, icp.Y - inputPosY);
        applyAim();
    }

    /// <summary>Turns the aim vector into the angle, the bow, the power, the labels and the preview.</summary>
    private void applyAim()
    {
        shootDirection = FloatMath.Atan2(inputDirection.Y, inputDirection.X) * RadiansToDegrees;
        if (shootDirection > 90f) shootDirection = 90f;
        if (shootDirection < 0f) shootDirection = 0f;
        Require(playerTurnPivot, nameof(playerTurnPivot)).Transform.EulerAngles = new Vector3(0f, 0f, shootDirection);

        distanceFromFirstClick = inputDirection.Length() * PowerPerUnit;
        shootPower = Interpolation.Clamp01(distanceFromFirstClick) * 100f;

        ShowLabels();

        // The routine ends at once while a dot is pending; not starting it then saves a routine per frame.
        if (useHelper && shootPower > minShootPower && helperDelayIsDone && canCreateHelper)
            StartRoutine(shootTrajectoryHelper());
    }

    private void ShowLabels()
    {
        int degree = (int)shootDirection;
        int power = (int)shootPower;
        if (degree != _shownDegree)
        {
            _shownDegree = degree;
            Require(UiDynamicDegree, nameof(UiDynamicDegree)).Text = DegreeText(degree);
        }
        if (power != _shownPower)
        {
            _shownPower = power;
            Require(UiDynamicPower, nameof(UiDynamicPower)).Text = PowerText(power);
        }
    }

    private void shootArrow()
    {
        var launch = ClampedDirection(inputDirection) * (ImpulseFactor() * Battle.ShotImpulseShare);
        var shot = launchArrow(launch);
        OnlineMatch.session?.LocalShot(shot.Object, launch, shootDirection, shootPower);
    }

    /// <summary>A shot whose numbers were taken on the other player's machine: it flies exactly as it flew there.</summary>
    public MainLauncherController shootWith(Vector3 launch, float angle, float power)
    {
        shootDirection = angle;
        shootPower = power;
        Require(playerTurnPivot, nameof(playerTurnPivot)).Transform.EulerAngles = new Vector3(0f, 0f, angle);
        return launchArrow(launch);
    }

    /// <summary>The other player's bow as they draw it on their machine: the bow turns and the labels follow.</summary>
    public void showAim(float angle, float power)
    {
        shootDirection = angle;
        shootPower = power;
        Require(playerTurnPivot, nameof(playerTurnPivot)).Transform.EulerAngles = new Vector3(0f, 0f, angle);
        ShowLabels();
    }

    /// <summary>Aims as the keys would at this angle and power and lets go (the built-in player of a match over the network).</summary>
    internal void aimAndShoot(float angle, float power)
    {
        aimAt(angle, power);
        Release();
    }


    private MainLauncherController launchArrow(Vector3 launch)
    {
        // Everything the shot needs is checked before the match state changes, so a faulty scene cannot leave a
        // shot counted as under way with no projectile.
        var template = Require(arrow, nameof(arrow));
        var muzzle = Require(playerShootPosition, nameof(playerShootPosition));
        if (template.GetComponent<MainLauncherController>() is null)
            throw new InvalidOperationException($"The projectile '{template.Name}' of {nameof(PlayerController)} has no {nameof(MainLauncherController)}.");
        var director = cam?.GetComponent<CameraController>()
            ?? throw new InvalidOperationException($"{nameof(PlayerController)} found no {nameof(CameraController)} on the object tagged \"{Tags.MainCamera}\".");

        MatchState.Of(Engine).BeginShot(Side.Player);
        PlayRandom(shootSfx, nameof(shootSfx));

        var projectile = Copy(template, muzzle.Transform.Position, Angles.FromEuler(0f, 180f, -shootDirection));
        projectile.Name = "PlayerProjectile";
        var launcher = projectile.GetComponent<MainLauncherController>()!;
        launcher.ownerID = Owners.Player;

        shootDirectionVector = ClampedDirection(inputDirection);
        launcher.playerShootVector = launch;
        Engine.Log.Info("shootPower: " + Formatting.Text(shootPower) + " --- shootDirectionVector: " + Formatting.Text(shootDirectionVector));
        // Each shot is a checked frame of a replay, and where a skip to the last shot lands.
        Engine.Replays.CheckStateAtEndOfFrame();

        director.targetToFollow = projectile;

        StartRoutine(resetBodyRotation());
        return launcher;
    }

    /// <summary>Eases the bow back to level a quarter of a second after a release.</summary>
    private IEnumerator<Wait> resetBodyRotation()
    {
        yield return Wait.ForSeconds(TurnBackDelay);
        var pivot = Require(playerTurnPivot, nameof(playerTurnPivot)).Transform;
        float a = pivot.EulerAngles.Z;
        float t = 0f;
        do
        {
            t += Engine.Time.FrameTime * TurnBackRate;
            pivot.EulerAngles = new Vector3(0f, 0f, Interpolation.SmoothStep(a, 0f, t));
            yield return Wait.NextFrame;
        }
        while (t < 1f);
    }

    /// <summary>Launches one preview dot with the impulse a shot would get now, then holds off the next one.</summary>
    private IEnumerator<Wait> shootTrajectoryHelper()
    {
        if (!canCreateHelper) yield break;
        canCreateHelper = false;

        var dot = Copy(Require(trajectoryHelper, nameof(trajectoryHelper)),
            Require(playerShootPosition, nameof(playerShootPosition)).Transform.Position,
            Angles.FromEuler(0f, 180f, -shootDirection));
        shootDirectionVector = ClampedDirection(inputDirection);
        var body = dot.GetComponent<RigidBody>()
            ?? throw new InvalidOperationException($"The preview dot '{dot.Name}' needs a {nameof(RigidBody)}.");
        body.AddForce(shootDirectionVector * (ImpulseFactor() * Battle.DotImpulseShare), ForceMode.Impulse);

        yield return Wait.ForSeconds(helperCreationDelay);
        canCreateHelper = true;
    }

    private float ImpulseFactor() => (shootPower + baseShootPower) / ImpulseDivisor;

    /// <summary>The unit aim direction with x and y each held to 0..1, so a drag outside the first quadrant
    /// shortens the vector along one axis (a zero drag gives the zero vector).</summary>
    internal static Vector3 ClampedDirection(Vector2 drag)
    {
        var direction = new Vector3(drag.X, drag.Y, 0f);
        float length = direction.Length();
        direction = length > 1e-5f ? direction / length : Vector3.Zero;
        return new Vector3(Math.Clamp(direction.X, 0f, 1f), Math.Clamp(direction.Y, 0f, 1f), 0f);
    }

    private void PlayRandom(AudioClip[] clips, string field) => ArcherKit.PlayRandom(this, clips, field);

    private T Require<T>(T? reference, string field) where T : class => ArcherKit.Require(this, reference, field);
}
