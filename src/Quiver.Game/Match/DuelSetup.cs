using Quiver.Gameplay.Combat;
using Quiver.Gameplay.Match;
using Quiver.Gameplay.Progress;
using Quiver.Gameplay.Rules;

namespace Quiver.Gameplay.Match;

/// <summary>
/// Sets the opponent up for a planned duel (the ladder's, the field of the day's): its health and the weapons it
/// takes. Its skill is given at the scene's build (<see cref="SkillOr"/>), and it stands where the planned field puts
/// it. An ordinary duel and a duel between friends are left as they are.
/// </summary>
public sealed class DuelSetup : Component
{
    /// <summary>The planned duel's skill, else the one given.</summary>
    public static EnemyController.enemySkillLevels SkillOr(EnemyController.enemySkillLevels skill) =>
        DuelPlan.Active is { } plan && !FriendMatch.isOn ? plan.Skill : skill;

    protected override void OnCreated()
    {
        if (DuelPlan.Active is not { } plan || FriendMatch.isOn || GetComponent<EnemyController>() is not { } enemy) return;
        enemy.weapons = plan.Weapons;
        enemy.enemyHealth = plan.Health;
        enemy.enemyCurrentHealth = plan.Health;
        Engine.Log.Info($"Planned duel: {plan.Opponent}");
    }
}
