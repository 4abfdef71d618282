using System.Diagnostics.CodeAnalysis;

namespace Quiver.Gameplay.App.Settings;

/// <summary>The address of this application's page on the store: the rate button opens it, and a "storeHost"
/// setting that cannot make one is refused when settings.json is read.</summary>
internal static class StorePage
{
    internal static Uri For(string storeHost, string packageName) =>
        TryFor(storeHost, packageName, out var page) ? page : throw new ArgumentException($"\"{storeHost}\" is not a host name.", nameof(storeHost));

    /// <summary>The store page on a host; an IPv6 address is put in brackets, as an address must write it.</summary>
    internal static bool TryFor(string storeHost, string packageName, [NotNullWhen(true)] out Uri? page)
    {
        page = null;
        var kind = Uri.CheckHostName(storeHost);
        if (kind is not (UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6)) return false;
        var host = kind == UriHostNameType.IPv6 && !storeHost.StartsWith('[') ? "[" + storeHost + "]" : storeHost;
        return Uri.TryCreate("https://" + host + "/store/apps/details?id=" + Uri.EscapeDataString(packageName), UriKind.Absolute, out page)
            && page.IsDefaultPort && page.AbsolutePath == "/store/apps/details";
    }
}
