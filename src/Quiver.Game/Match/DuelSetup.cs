using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Progress;
using Quiver.Gameplay.Rules;

namespace Quiver.Gameplay.Match;

/// <summary>
/// Sets the opponent up for a planned duel (the ladder's, the field of the day's): where it stands, the wind of its
/// shots and its health, after its own creation hook has placed it and drawn its wind. Its skill is given at the
/// scene's build (<see cref="SkillOr"/>). An ordinary duel and a duel between friends are left as they are.
/// </summary>
public sealed class DuelSetup : Component
{
    /// <summary>The planned duel's skill, else the one given.</summary>
    public static EnemyController.enemySkillLevels SkillOr(EnemyController.enemySkillLevels skill) =>
        DuelPlan.Active is { } plan && !FriendMatch.isOn ? plan.Skill : skill;

    protected override void OnCreated()
    {
        if (DuelPlan.Active is not { } plan || FriendMatch.isOn || GetComponent<EnemyController>() is not { } enemy) return;
        var position = Transform.Position;
        Transform.Position = position with { X = Engine.FindWithTag(Tags.Player) is { } player ? player.Transform.Position.X + plan.Distance : plan.Distance };
        EnemyController.fakeWindPower = plan.Wind;
        enemy.enemyHealth = plan.Health;
        enemy.enemyCurrentHealth = plan.Health;
        Engine.Log.Info($"Planned duel: {plan.Opponent}");
    }
}
