/*
 * Holds the computer archer's settings and live state, which GameController reads to draw the
 * health bar and to decide whether the match is won.
 */
using Quiver.Engine.Audio;

namespace Quiver.Gameplay.Combat;

/// <summary>The computer archer: its place, its turns, its skill-blurred aim and wind, its health and death.</summary>
public sealed class EnemyController : Component
{
    public enum enemySkillLevels { easy = 0, normal = 1, hard = 2, Robinhood = 3 }

    public enemySkillLevels enemySkill = enemySkillLevels.easy;
    public int enemyHealth = 100;
    public float baseShootAngle = 61.5f;
    public float shootAngleError;
    public static float fakeWindPower;
    /// <summary>
    /// GameController adds this to the replay state hash, so a change that differs between two runs
    /// makes their hashes differ.
    /// </summary>
    public int enemyCurrentHealth;
    /// <summary>
    /// Static, so it outlives the scene; if still true while a match is unfinished, GameController
    /// ends that match as a win.
    /// </summary>
    public static bool isEnemyDead;
    public bool moveAfterEachHit = true;
    public bool gotLastHit;
    public SceneObject? arrow;
    public SceneObject? enemyTurnPivot;
    public SceneObject? enemyShootPosition;
    public SceneObject? gc;
    public SceneObject? cam;
    public AudioClip[] shootSfx = [];
    public AudioClip[] hitSfx = [];
    public bool canShoot;

    public void changeTurns() => throw new NotImplementedException();

    public void playRandomHitSound() => throw new NotImplementedException();

    public void playSfx(AudioClip _clip) => throw new NotImplementedException();
}
