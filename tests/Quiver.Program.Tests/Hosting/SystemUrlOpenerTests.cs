/*
 * Checks that SystemUrlOpener refuses an address whose scheme is not https, plain http included,
 * and reports it as exactly one error line in the log instead of throwing.
 */
using Quiver.Engine.Logging;
using Quiver.Hosting;

namespace Quiver.Program.Tests.Hosting;

public class SystemUrlOpenerTests
{
    [Theory]
    [InlineData("http://play.google.com/store/apps/details?id=x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void Only_https_addresses_are_handed_to_the_desktop(string address)
    {
        using var log = new Log(null, console: false);
        var errors = new List<string>();
        log.LineWritten += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };

        new SystemUrlOpener(log).Open(new Uri(address));

        Assert.Contains("only https addresses are opened", Assert.Single(errors));
    }
}
