/*
 * Polls both archers' health each frame of an open duel and turns a drop into a floating number,
 * so the code that deals damage need not report it. Watch compares health with the last value seen
 * and places the number; Rise then lifts, fades and hides it. A new drop resets the age,
 * restarting a number still in the air.
 */
using System.Globalization;
using Quiver.Engine.Rendering;

namespace Quiver.Gameplay.Combat;

/// <summary>
/// The damage of a hit, as a number that rises over the archer hit and fades; the opponent's losses from the player's
/// shots count as the player's hits for the result screen.
/// </summary>
public sealed class DamageNumbers : Component
{
    public const float Lifetime = 1.2f;
    private const float RiseSpeed = 1.2f;
    private static readonly Vector3 AboveHead = new(0f, 3f, -0.5f);

    public PlayerController? player;
    public EnemyController? enemy;
    public TextMesh? playerNumber;
    public TextMesh? enemyNumber;

    private int _playerHealth = int.MinValue;
    private int _enemyHealth = int.MinValue;
    private float _playerAge = Lifetime;
    private float _enemyAge = Lifetime;

    protected override void OnFrame()
    {
        if (!Battle.IsOpen || player is null || enemy is null || playerNumber is null || enemyNumber is null) return;
        float dt = Engine.Time.FrameTime;
        if (Watch(player.playerCurrentHealth, ref _playerHealth, playerNumber, player.Transform)) _playerAge = 0f;
        if (Watch(enemy.enemyCurrentHealth, ref _enemyHealth, enemyNumber, enemy.Transform))
        {
            _enemyAge = 0f;
            // One drop counts as one hit whatever its size; a loss from the opponent's own bomb
            // finds the flag false.
            if (Battle.playerShotLast) Battle.playerHits++;
        }
        Rise(playerNumber, ref _playerAge, dt);
        Rise(enemyNumber, ref _enemyAge, dt);
    }

    private static bool Watch(int health, ref int last, TextMesh number, Transform archer)
    {
        int before = last;
        last = health;
        // The first reading only sets the baseline; a rise in health shows nothing but becomes the
        // new baseline.
        if (before == int.MinValue || health >= before) return false;
        number.Text = "-" + (before - health).ToString(CultureInfo.InvariantCulture);
        number.Transform.Position = archer.Position + AboveHead;
        number.Object.SetActive(true);
        return true;
    }

    private static void Rise(TextMesh number, ref float age, float dt)
    {
        if (!number.Object.ActiveSelf) return;
        age += dt;
        if (age >= Lifetime)
        {
            number.Object.SetActive(false);
            return;
        }
        number.Transform.Position += new Vector3(0f, RiseSpeed * dt, 0f);
        // Opaque for half the lifetime, then linear to nothing: at 0.9 s, 2 − 1.5 = 0.5, an alpha
        // of 127.
        float fade = Math.Clamp(2f - 2f * age / Lifetime, 0f, 1f);
        number.Color = number.Color.WithAlpha((byte)(255 * fade));
        number.OutlineColor = number.OutlineColor.WithAlpha((byte)(255 * fade));
    }
}
