/*
 * Ties event names to handler classes through the GEvent attribute; a handler's work sits in Run,
 * which reaches the engine through GameEngine.Current.
 */
using Quiver.Engine;

namespace Quiver.Gameplay.App;

[GEvent(EventName.Test)]
public sealed class TestEvent : AEvent
{
    public override void Run() => GameEngine.Current.Log.Info("test");
}

/// <summary>Opens this application's page on the store.</summary>
[GEvent(EventName.Rate)]
public sealed class RateEvent : AEvent
{
    public override void Run()
    {
        var platform = GameEngine.Current.Platform;
        // The application id is the package name that AppStartup.Install copied from the settings.
        platform.OpenUrl(StorePage(GameSettings.Current.StoreHost, platform.ApplicationId));
    }

    /// <summary>
    /// Escaping keeps a character such as "&amp;" inside the id value.
    /// </summary>
    internal static Uri StorePage(string storeHost, string packageName) =>
        new("https://" + storeHost + "/store/apps/details?id=" + Uri.EscapeDataString(packageName));
}

[GEvent(EventName.ShowRank)]
public sealed class ShowRankEvent : AEvent
{
    public override void Run() { }
}
