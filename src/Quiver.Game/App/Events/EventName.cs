
/*
 * Gives the text keys by which EventManager pairs a send with its receivers. The same constants go
 * into the GEvent attributes of handler classes and into calls to Send, and the bus looks them up
 * by ordinal comparison, so case matters. Attribute arguments must be compile-time constants,
 * which is why these are const. A key that matches no handler or listener makes Send return
 * without an error, so a changed text must change for senders and receivers alike. Two constants
 * with equal text would share one set of receivers.
 */
namespace Quiver.Gameplay.App.Events;

/// <summary>Known event names. A send may use any string; these only name the values the game has used.</summary>
public static class EventName
{
    public const string None = "None";
    /// <summary>
    /// TestEvent handles this through AEvent, so it runs only when sent without an argument; a send
    /// with one ends in a logged NotImplementedException.
    /// </summary>
    public const string Test = "Test";
    public const string CurrentScoreChanged = "CurrentScoreChanged";
    public const string HighScoreChanged = "HighScoreChanged";
    public const string CoinChanged = "CoinChanged";
    public const string ItemSelectChanged = "ItemSelectChanged";
    public const string Relive = "Relive";
    public const string PauseGame = "PauseGame";
    public const string StaminaChanged = "StaminaChanged";
    public const string KeyChanged = "KeyChanged";
    public const string LevelItemClicked = "LevelItemClicked";
    public const string ChallengeBuyBall = "ChallengeBuyBall";
    public const string ShowMainMenuScreen = "ShowMainMenuScreen";
    public const string Rate = "Rate";
    public const string ShowRank = "ShowRank";
    public const string StartGameSolo = "StartGameSolo";
    public const string StartGameVersus = "StartGameVersus";
    public const string GameStarted = "GameStarted";
    public const string UpdateBallPos = "UpdateBallPos";
    public const string GameModeChanged = "GameModeChanged";
    public const string PropCoinsChanged = "PropCoinsChanged";
    public const string PropDiamondsChanged = "PropDiamondsChanged";
    public const string PropGlobalMultiplierChanged = "PropGlobalMultiplierChanged";
    public const string PropNbGameForRaterChanged = "PropNbGameForRaterChanged";
    public const string PropTimeWarpRewardChanged = "PropTimeWarpRewardChanged";
    public const string PropLevelIdleChanged = "PropLevelIdleChanged";
    public const string PropLevelStrengthChanged = "PropLevelStrengthChanged";
    public const string PropPkWonChanged = "PropPkWonChanged";
    public const string PropPkLoseChanged = "PropPkLoseChanged";
    public const string PropBirdHitsChanged = "PropBirdHitsChanged";
    public const string PropScoreChanged = "PropScoreChanged";
    public const string PropBestScoreChanged = "PropBestScoreChanged";
    public const string PropPkCountChanged = "PropPkCountChanged";
    public const string PropHuntChanged = "PropHuntChanged";
}
