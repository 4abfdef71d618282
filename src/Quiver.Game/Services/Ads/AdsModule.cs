namespace Quiver.Gameplay.Services.Ads;

/// <summary>The advertising module. The game shows no advertisement, so its start-up only reports itself ready.</summary>
public static class AdsModule
{
    public static void Init()
    {
        GameEngine.Current.Log.Info("AdsModule init: no advertising network is used");
        Modules.IsAdsInited = true;
    }
}
