namespace Quiver.Gameplay.Rules;

/// <summary>Turns the stored game mode into decisions: whether the match has a computer opponent.</summary>
public sealed class GameModeController : Component
{
    /// <summary>The preference key of the chosen mode: 1 versus, 2 hunt, nothing stored before the first choice.</summary>

    /// <summary>True unless the stored mode is the hunt.</summary>
    public static bool isEnemyRequired() => GameEngine.Current.Prefs.GetInt(GameModes.Key) != GameModes.Hunt;
}
