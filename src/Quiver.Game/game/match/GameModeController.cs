namespace Quiver.Gameplay.Match;

/// <summary>Turns the stored game mode into decisions: whether the match has a computer opponent.</summary>
public sealed class GameModeController : Component
{
    public static bool isEnemyRequired() => GameEngine.Current.Prefs.GetInt("GAMEMODE") != 2;
}
