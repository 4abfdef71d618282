using System.Diagnostics.CodeAnalysis;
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
        platform.OpenUrl(StorePage(GameSettings.Current.StoreHost, platform.ApplicationId));
    }

    internal static Uri StorePage(string storeHost, string packageName) =>
        TryStorePage(storeHost, packageName, out var page) ? page : throw new ArgumentException($"\"{storeHost}\" is not a host name.", nameof(storeHost));

    /// <summary>The store page on a host; an IPv6 address is put in brackets, as an address must write it.</summary>
    internal static bool TryStorePage(string storeHost, string packageName, [NotNullWhen(true)] out Uri? page)
    {
        page = null;
        var kind = Uri.CheckHostName(storeHost);
        if (kind is not (UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6)) return false;
        var host = kind == UriHostNameType.IPv6 && !storeHost.StartsWith('[') ? "[" + storeHost + "]" : storeHost;
        return Uri.TryCreate("https://" + host + "/store/apps/details?id=" + Uri.EscapeDataString(packageName), UriKind.Absolute, out page)
            && page.IsDefaultPort && page.AbsolutePath == "/store/apps/details";
    }
}

[GEvent(EventName.ShowRank)]
public sealed class ShowRankEvent : AEvent
{
    public override void Run() { }
}
