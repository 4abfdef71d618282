namespace Quiver.Gameplay.App.Props;

/// <summary>Preference keys of features the game no longer has; nothing reads or writes them (coins live under KSEL_Coins).</summary>
public static class PrefsName
{
    public const string HighScore = "HighScore";
    public const string HighVersusScore = "HighVersusScore";
    public const string SoundOff = "SoundOff";
    public const string Coins = "Coins";
    public const string UnlockSnakeSkin = "UnlockSnakeSkin";
    public const string CurrentSnakeSkinId = "CurrentSnakeSkinId";
    public const string VideoCoinChance = "VideoCoinChance";
}
