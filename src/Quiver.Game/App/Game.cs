using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Props;

namespace Quiver.Gameplay.App;

/// <summary>The static hub: the module-ready flags, and the event bus and the property set, each made on first use.</summary>
public static class Game
{
    // Per thread, as the engine is: each engine runs on its own thread, so two runs side by side never share them.
    [ThreadStatic] private static PropMgr? prop;

    /// <summary>Set by the analytics start-up when it has finished.</summary>
    public static bool IsAnalysisInited { get => Modules.IsAnalysisInited; set => Modules.IsAnalysisInited = value; }

    /// <summary>Set by the advertising module when it has started.</summary>
    public static bool IsAdsInited { get => Modules.IsAdsInited; set => Modules.IsAdsInited = value; }

    public static bool IsAllModuleInited => IsAnalysisInited && IsAdsInited;

    public static EventManager EventManager => EventManager.Shared;

    public static PropMgr Prop
    {
        get
        {
            return prop ??= new PropMgr();
        }
    }

    internal static void Reset()
    {
        IsAnalysisInited = false;
        IsAdsInited = false;
        EventManager.ResetShared();
        prop = null;
    }
}
