using Quiver.Engine.Mathematics;

namespace Quiver.Gameplay.Combat;

/// <summary>The computer archer's side of the open rules: its aim at the player's body, and the shot itself.</summary>
internal static class OpenShot
{
    // The bow's art points up and right; a shot is created turned as the classic one.
    private const float MuzzleTurn = -45f;

    public static ComputerShot Plan(EnemyController archer, Transform pivot)
    {
        var field = Battle.plan ?? throw new InvalidOperationException("The computer aims by the open rules outside an open duel.");
        var player = archer.Engine.FindWithTag(Tags.Player)
            ?? throw new InvalidOperationException($"The computer archer found no object tagged \"{Tags.Player}\" to aim at.");
        var target = player.Transform.Position;
        foreach (var part in player.Transform.Children)
            if (part.Object.Tag == Tags.PlayerBody) target = part.Position;
        var at = pivot.Position;
        var aim = ComputerAim.Of(archer.enemySkill);
        if (archer.weapons is { } mix) aim = aim.With(mix);
        return ComputerAim.Plan(archer.Engine.Random, aim, field, Battle.wind,
            new Vector2(at.X, at.Y), new Vector2(target.X, target.Y), -archer.Engine.Physics.Gravity.Y);
    }

    public static SceneObject Fire(EnemyController archer, ComputerShot shot)
    {
        var template = Battle.Arsenal(Battle.computerArsenal, shot.Weapon);
        var projectile = archer.Copy(template, new Vector3(shot.Muzzle, 0f), Angles.FromEuler(0f, 0f, MuzzleTurn));
        projectile.Name = "EnemyProjectile";
        var launcher = projectile.GetComponent<MainLauncherController>()
            ?? throw new InvalidOperationException($"The weapon '{template.Name}' of the computer archer has no {nameof(MainLauncherController)}.");
        launcher.ownerID = Owners.Opponent;
        // As an impulse on the weapon's own mass, the way a person's shot for this archer is given.
        launcher.playerShootVector = new Vector3(shot.Velocity * shot.Weapon.Mass, 0f);
        archer.Engine.Log.Info($"Computer shoots {shot.Weapon.Name} at {Formatting.Text(MathF.Round(-shot.BowDegrees, 1))}° and {Formatting.Text(MathF.Round(shot.Velocity.Length(), 2))} m/s");
        return projectile;
    }
}
