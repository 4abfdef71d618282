/*
 * Handlers that EventManager creates from its HandlerTable and runs when their event is sent
 * without an argument; a class missing from that table is never created by the game's bus.
 */
using Quiver.Gameplay.App.Settings;

namespace Quiver.Gameplay.App.Events;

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
        platform.OpenUrl(StorePage.For(GameSettings.Current.StoreHost, platform.ApplicationId));
    }
}

[GEvent(EventName.ShowRank)]
public sealed class ShowRankEvent : AEvent
{
    public override void Run() { }
}
