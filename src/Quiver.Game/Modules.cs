namespace Quiver.Gameplay;

/// <summary>The module-ready flags, set by the services as they start and read through the hub <c>Game</c>.</summary>
public static class Modules
{
    // Per thread, as the engine is: each engine runs on its own thread, so two runs side by side never share them.
    [ThreadStatic] private static bool analysisInited;
    [ThreadStatic] private static bool adsInited;

    /// <summary>Set by the analytics start-up when it has finished.</summary>
    public static bool IsAnalysisInited { get => analysisInited; set => analysisInited = value; }

    /// <summary>Set by the advertising module when it has started.</summary>
    public static bool IsAdsInited { get => adsInited; set => adsInited = value; }
}
