using Quiver.Gameplay.Services.Analytics;

namespace Quiver.Gameplay.App;

/// <summary>The gameplay singleton: gates the player's aiming, and on its first frame loads the lasting values and
/// reports them to analytics.</summary>
public sealed class GamePlay : Singleton<GamePlay>
{
    /// <summary>The player's aiming is accepted; the pause screen clears it while it is open.</summary>
    public static bool enableInput { get => input; set => input = value; }

    /// <summary>Set while the pause screen is open.</summary>
    public static bool isGamePaused { get => paused; set => paused = value; }

    // Per thread, as the engine is.
    [ThreadStatic] private static bool input;
    [ThreadStatic] private static bool paused;

    /// <summary>
    /// The test keys of a match (D and E take health, T the hunt's time, R restarts) are live: in headless and
    /// scripted runs and with --dev-keys, never in a player's window.
    /// </summary>
    public static bool devKeys { get => !devKeysOff; set => devKeysOff = !value; }

    // Per thread, as the engine is; off is kept, so a fresh thread starts with the keys live.
    [ThreadStatic] private static bool devKeysOff;

    protected override void OnFirstFrame()
    {
        enableInput = true;
        var props = Game.Prop;
        props.Init();
        var analysis = Analysis.Instance;
        analysis.OnBestScore(props.BestScore!.Value);
        analysis.OnBirdHits(props.BirdHits!.Value);
        analysis.OnHuntCount(props.HuntCount!.Value);
        analysis.OnPkWon(props.PkWon!.Value);
        analysis.OnPkLose(props.PkLose!.Value);
        analysis.OnPkCount(props.PkCount!.Value);
        analysis.OnCoinsUpload(props.Coins!.Value);
    }

    internal static void Reset()
    {
        enableInput = false;
        isGamePaused = false;
        devKeys = true;
    }
}
