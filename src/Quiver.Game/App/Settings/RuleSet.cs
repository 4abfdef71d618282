namespace Quiver.Gameplay.App.Settings;

/// <summary>
/// The two rule sets of a duel. Classic: the one waving field, wind on the computer's shots only, arrows only. Open:
/// a generated field per match, a wind for both drawn each turn, and a choice of weapons.
/// </summary>
public enum RuleSet { Classic, Open }
