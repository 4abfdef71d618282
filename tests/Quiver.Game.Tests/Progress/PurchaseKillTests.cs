/*
 * Kills the running game in the middle of a series of purchases and checks that the prefs.json it
 * leaves has coins and owned items that agree. Each run gets a fresh folder with a starting
 * balance and an input script from Script. RunAndKill starts the process described by StartInfo,
 * counts the purchase lines it prints and kills it after the chosen one. Only when the process is
 * gone does the test read the file and balance the prices against the coins.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quiver.Engine.Randomness;
using Quiver.Gameplay.Progress;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.Progress;

public sealed class PurchaseKillTests
{
    /// <summary>
    /// Has to cover the price of everything the script buys, because a refused purchase prints no
    /// "bought" line for RunAndKill to count.
    /// </summary>
    private const int StartCoins = 100_000;
    private const int FirstBuyFrame = 240;
    /// <summary>
    /// Must stay above the 4 frames between choosing and buying, or the pairs of clicks would
    /// overlap. The buys fall on frames 244, 274, 304 and so on.
    /// </summary>
    private const int FramesBetweenBuys = 30;

    [Fact]
    public void The_game_killed_among_purchases_leaves_the_coins_and_the_items_bought_together_or_not_at_all()
    {
        // Fixed kill points: after each count of acknowledged purchases, at a few delays after the line.
        var random = new RandomSource(20261230);
        // Items with no price are owned from the start and give no purchase line, so they cannot
        // serve as kill points.
        int buyable = ShopCatalog.Items.Count(i => i.Price > 0);
        for (int run = 0; run < 8; run++)
        {
            using var folder = new TempFolder();
            File.WriteAllText(folder.File("prefs.json"), $"{{\"KSEL_Coins\": {StartCoins}}}");
            var script = folder.File("buy.txt");
            File.WriteAllLines(script, Script());
            int killAfter = random.Range(1, buyable + 1);
            int delayMicroseconds = random.Range(0, 4000);

            int acknowledged = RunAndKill(folder.Path, script, killAfter, delayMicroseconds);

            // Parsing is a check in itself: a half-written file would throw here.
            var json = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllBytes(folder.File("prefs.json")))!;
            // A missing key means that nothing was bought yet, and an empty list gives no ids.
            var owned = json.TryGetValue(Shop.OwnedKey, out var list) ? list.GetString()!.Split(',', StringSplitOptions.RemoveEmptyEntries) : [];
            int spent = owned.Sum(id => ShopCatalog.Find(id)!.Price);
            Assert.Equal(StartCoins - spent, json["KSEL_Coins"].GetInt32());
            // The last acknowledged purchase may have been cut off before its frame's save; none before it.
            Assert.InRange(owned.Length, acknowledged - 1, buyable);
            // An id listed twice would also be counted twice in the sum above, and the balance
            // could still come out right.
            Assert.Equal(owned.Length, owned.Distinct().Count());
        }
    }

    /// <summary>From the main screen into the shop, then each next item bought in turn.</summary>
    private static IEnumerable<string> Script()
    {
        yield return "200 button OnShop";
        // One step fewer than there are items, since the shop opens with the first one picked and
        // each step moves on before it buys.
        for (int i = 0; i < ShopCatalog.Items.Count - 1; i++)
        {
            int frame = FirstBuyFrame + i * FramesBetweenBuys;
            yield return string.Create(CultureInfo.InvariantCulture, $"{frame} button OnNextItem");
            yield return string.Create(CultureInfo.InvariantCulture, $"{frame + 4} button OnBuy");
        }
    }

    /// <summary>Runs the game headless on the script and kills it (SIGKILL) a moment after its nth purchase line.</summary>
    private static int RunAndKill(string dataDirectory, string script, int killAfter, int delayMicroseconds)
    {
        using var child = Process.Start(StartInfo(dataDirectory, script)) ?? throw new InvalidOperationException("The game did not start.");
        int bought = 0;
        try
        {
            while (bought < killAfter)
            {
                // ReadLine gives null once the output is closed, which means the game ended before
                // the wanted purchase.
                var line = child.StandardOutput.ReadLine()
                    ?? throw new Xunit.Sdk.XunitException($"The game ended after {bought} purchases: {child.StandardError.ReadToEnd()}");
                if (line.StartsWith("Shop: bought ", StringComparison.Ordinal)) bought++;
            }
            // Spins instead of sleeping, because the delay is under 4 milliseconds and a sleep is
            // too coarse for that.
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed.TotalMicroseconds < delayMicroseconds) Thread.SpinWait(50);
        }
        finally
        {
            // Also runs when the reading above throws, so no game is left behind. The wait matters
            // because the caller reads prefs.json next and then deletes the folder.
            child.Kill();
            child.WaitForExit();
        }
        return bought;
    }

    private static ProcessStartInfo StartInfo(string dataDirectory, string script)
    {
        var folder = AppContext.BaseDirectory;
        var appHost = Path.Combine(folder, OperatingSystem.IsWindows() ? "Quiver.exe" : "Quiver");
        ProcessStartInfo info;
        // Prefers the program's own executable and otherwise has dotnet run the library. Either
        // way the started process is the game itself, so the kill hits it directly.
        if (File.Exists(appHost))
        {
            info = new ProcessStartInfo(appHost);
        }
        else
        {
            info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
            info.ArgumentList.Add(Path.Combine(folder, "Quiver.dll"));
        }
        foreach (var argument in new[] { "--headless", "--mute", "--data-dir", dataDirectory, "--input", script, "--seed", "1" })
            info.ArgumentList.Add(argument);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        return info;
    }
}
