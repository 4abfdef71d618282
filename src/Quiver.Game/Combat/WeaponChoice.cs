using Quiver.Engine.Input;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Rules;

namespace Quiver.Gameplay.Combat;

/// <summary>
/// The weapon before a shot: the keys 1, 2 and 3, the gamepad's shoulder buttons (one back, one on), or the HUD's
/// selector. The choice is the projectile of the archer whose turn it is from then on (between friends the right-hand
/// archer's on its turn).
/// </summary>
public sealed class WeaponChoice : Component
{
    public PlayerController? archer;
    public EnemyController? opponent;

    protected override void OnFrame()
    {
        if (!Battle.IsOpen) return;
        var input = Engine.Input;
        for (int i = 0; i < Weapons.All.Count; i++)
            if (input.IsKeyDown(Key.Digit1 + i)) Pick(i);
        if (input.IsButtonDown(GamepadButton.LeftShoulder)) Pick(Step(-1));
        if (input.IsButtonDown(GamepadButton.RightShoulder)) Pick(Step(1));
    }

    /// <summary>Takes weapon <paramref name="index"/> of <see cref="Weapons.All"/> for the player's next shot, unless
    /// a shot is under way.</summary>
    public void Pick(int index)
    {
        if (!Battle.IsOpen || MatchState.Current.IsArrowInScene || (uint)index >= (uint)Weapons.All.Count) return;
        // Between two machines each chooses only for its own archer, on its own turn; the other's comes with its shot.
        if (!(MatchState.Current.EnemysTurn ? OnlineMatch.MayAimRight : OnlineMatch.MayAimLeft)) return;
        var weapon = Weapons.All[index];
        if (ReferenceEquals(weapon, Battle.WeaponInHand)) return;
        if (FriendMatch.isOn && MatchState.Current.EnemysTurn)
        {
            Battle.friendWeapon = weapon;
            if (opponent is not null) opponent.arrow = Battle.Arsenal(Battle.computerArsenal, weapon);
            Engine.Log.Info("Player 2 weapon: " + weapon.Name);
            return;
        }
        Battle.playerWeapon = weapon;
        if (archer is not null) archer.arrow = Battle.Arsenal(Battle.playerArsenal, weapon);
        Engine.Log.Info("Weapon: " + weapon.Name);
    }

    private static int Step(int by)
    {
        int at = 0;
        for (int i = 0; i < Weapons.All.Count; i++)
            if (ReferenceEquals(Weapons.All[i], Battle.WeaponInHand)) at = i;
        return (at + by + Weapons.All.Count) % Weapons.All.Count;
    }
}
