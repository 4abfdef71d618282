using System.Diagnostics;
using Quiver.Engine.Logging;
using Quiver.Engine.Platform;

namespace Quiver.Hosting;

/// <summary>
/// Opens web addresses with the desktop's opener (xdg-open, open, or the shell on Windows), started with an argument
/// list so the address can never be read as a command. Only https addresses are passed on.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Log _log;

    public SystemUrlOpener(Log log) => _log = log;

    public void Open(Uri address)
    {
        if (!address.IsAbsoluteUri || address.Scheme != Uri.UriSchemeHttps)
        {
            _log.Error($"Not opening {address}: only https addresses are opened.");
            return;
        }
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = address.AbsoluteUri;
            start.UseShellExecute = true;
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            start.ArgumentList.Add(address.AbsoluteUri);
        }
        try
        {
            using var process = Process.Start(start);
            _log.Info("Opened " + address.AbsoluteUri);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Error($"{address.AbsoluteUri} could not be opened: {ex.Message}");
        }
    }
}
