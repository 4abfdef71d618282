using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Props;

namespace Quiver.Gameplay.App;

/// <summary>The static hub: the module-ready flags, and the event bus and the property set, each made on first use.</summary>
public static class Game
{
    private static EventManager? eventManager;
    private static PropMgr? prop;

    /// <summary>Set by the analytics start-up when it has finished.</summary>
    public static bool IsAnalysisInited { get; set; }

    /// <summary>Set by the advertising module when it has started.</summary>
    public static bool IsAdsInited { get; set; }

    public static bool IsAllModuleInited => IsAnalysisInited && IsAdsInited;

    public static EventManager EventManager
    {
        get
        {
            return eventManager ??= new EventManager();
        }
    }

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
        eventManager = null;
        prop = null;
    }
}
