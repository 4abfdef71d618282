/*
 * Holds the player archer's settings, aiming state and health, which GameController reads for the
 * health bar, the replay hash and the end of the match.
 */
using Quiver.Engine.Audio;
using Quiver.Engine.Mathematics;
using Quiver.Engine.Physics;
using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.Combat;

/// <summary>The player's archer: aiming by drag, shooting, health, death, the turn hand-over and the preview.</summary>
public sealed class PlayerController : Component
{
    public bool useHelper = true;
    public int baseShootPower = 30;
    public int playerHealth = 100;
    public int minShootPower = 15;
    /// <summary>
    /// The relive adds 10 to this instead of setting it, so it must be exactly 0 by then: from -5
    /// the player would return with 5.
    /// </summary>
    public int playerCurrentHealth;
    /// <summary>
    /// The relive clears this in the same call as gameIsFinished; left true, it would make
    /// GameController end the match again on the next frame.
    /// </summary>
    public static bool isPlayerDead;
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

    public void changeTurns() => throw new NotImplementedException();

    public void playRandomHitSound() => throw new NotImplementedException();

    public void playSfx(AudioClip _clip) => throw new NotImplementedException();
}
