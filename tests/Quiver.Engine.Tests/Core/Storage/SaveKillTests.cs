using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quiver.Engine.Logging;
using Quiver.Engine.Randomness;
using Quiver.Engine.Storage;
using Quiver.SaveLoop;

namespace Quiver.Engine.Tests.Core.Storage;

public sealed class SaveKillTests
{
    private const string Acknowledgement = "saved ";

    [Fact]
    public void A_save_loop_killed_mid_run_leaves_a_readable_file_with_every_value_saved_before_the_kill()
    {
        // Fixed kill points, spread from the first frames (small file) to a few hundred (a larger one).
        var random = new RandomSource(20250102);
        for (int run = 0; run < 8; run++)
        {
            using var folder = new TempFolder();
            int killAfter = random.Range(0, 400);

            int acknowledged = RunAndKill(folder.Path, killAfter);

            Assert.True(acknowledged >= killAfter, $"run {run}: only frame {acknowledged} was acknowledged");
            CheckFile(folder.Path, acknowledged, run);
        }
    }

    /// <summary>Starts the save loop, kills it (SIGKILL) once it has acknowledged the given frame, and returns the last frame it acknowledged.</summary>
    private static int RunAndKill(string dataDirectory, int killAfter)
    {
        using var child = Process.Start(StartInfo(dataDirectory)) ?? throw new InvalidOperationException("The save loop did not start.");
        int acknowledged = -1;
        try
        {
            while (acknowledged < killAfter)
            {
                var line = child.StandardOutput.ReadLine()
                    ?? throw new Xunit.Sdk.XunitException($"The save loop ended early: {child.StandardError.ReadToEnd()}");
                acknowledged = FrameOf(line);
            }
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }

        // What it printed before it died counts as acknowledged too; a line cut off by the kill does not.
        var rest = child.StandardOutput.ReadToEnd();
        int end = rest.LastIndexOf('\n');
        if (end >= 0)
        {
            foreach (var line in rest[..end].Split('\n')) acknowledged = FrameOf(line);
        }
        return acknowledged;
    }

    private static void CheckFile(string dataDirectory, int acknowledged, int run)
    {
        var path = DataDirectory.PrefsFile(dataDirectory);
        var json = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllBytes(path))!;
        int frame = json["frame"].GetInt32();
        // The kill may land after a frame's save and before its line.
        Assert.InRange(frame, acknowledged, acknowledged + 1);
        Assert.Equal($"frame {frame}", json["label"].GetString());
        for (int i = 0; i <= frame; i++)
            Assert.True(json.TryGetValue($"value{i}", out var v) && v.GetInt32() == Saver.ValueOf(i), $"run {run}: the value of frame {i} is missing or wrong");
        Assert.Equal(frame + 3, json.Count);

        using var log = new Log(null, console: false);
        var lines = new LogCapture(log);
        var store = new PreferenceStore(path, log);
        Assert.Empty(lines.Errors);
        // A temporary file the kill left behind is gone once the game starts again.
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(frame, store.GetInt("frame"));
    }

    private static int FrameOf(string line)
    {
        Assert.StartsWith(Acknowledgement, line, StringComparison.Ordinal);
        return int.Parse(line.AsSpan(Acknowledgement.Length), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    private static ProcessStartInfo StartInfo(string dataDirectory)
    {
        var folder = AppContext.BaseDirectory;
        var appHost = Path.Combine(folder, OperatingSystem.IsWindows() ? "Quiver.SaveLoop.exe" : "Quiver.SaveLoop");
        ProcessStartInfo info;
        if (File.Exists(appHost))
        {
            info = new ProcessStartInfo(appHost);
        }
        else
        {
            info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
            info.ArgumentList.Add(Path.Combine(folder, "Quiver.SaveLoop.dll"));
        }
        info.ArgumentList.Add(dataDirectory);
        info.ArgumentList.Add("100000");
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        return info;
    }
}
