using Quiver.Engine.Audio;

namespace Quiver.Gameplay.Match;

/// <summary>The match: its state, the round and turn cycle, the hunt clock, the end with its coins, the relive.</summary>
public sealed class GameController : Component
{
    public enum groundTypes { flat = 0, curved = 1 }

    public static int gameMode;
    public static bool isArrowInScene;
    public static bool gameIsStarted;
    public static bool gameIsFinished;
    public static bool noMoreShooting;
    public static int round;
    public static bool playersTurn;
    public static bool enemysTurn;
    public static string whosTurn = "";
    public static int playerCoins;
    public static int playerArrowShot;
    public static int birdsHit;
    public static int bonusTime = 3;
    public static float gameTimer;

    public groundTypes groundType;
    public SceneObject? flatBg;
    public SceneObject? curvedBg;
    public AudioClip? endSfx;
    public SceneObject? player;
    public SceneObject? enemy;
    public SceneObject? cam;
    public int availableTime = 60;
    public string remainingTime = "";
    public int seconds;
    public int minutes;
    public int reliveCount;

    public IEnumerator<Wait> roundTurnManager() => throw new NotImplementedException();

    public IEnumerator<Wait> finishTheGame(int res) => throw new NotImplementedException();

    public void Relive() => throw new NotImplementedException();

    public static void addBonusTime() => gameTimer += bonusTime;

    public void playSfx(AudioClip _clip) => throw new NotImplementedException();
}
