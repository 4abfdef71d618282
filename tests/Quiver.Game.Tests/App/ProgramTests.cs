using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Tests.Harness;
using Quiver.Hosting;

namespace Quiver.Gameplay.Tests.App;

public class ProgramTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public ProgramTests() => GameState.Reset();

    public void Dispose()
    {
        GameState.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void A_headless_run_reads_its_settings_and_writes_the_defaults_on_the_first_start()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int exitCode = GameSession.Run(["--headless", "--frames", "2", "--seed", "1", "--data-dir", _folder.Path], output, error);

        Assert.Equal(0, exitCode);
        Assert.Equal(GameSettings.Defaults.ToJson(), File.ReadAllText(_folder.File("settings.json")));
        Assert.Contains($"Wrote the default settings to {_folder.File("settings.json")}.", File.ReadAllText(_folder.File("logs", "quiver.log")));
    }

    [Fact]
    public void A_headless_run_with_a_broken_settings_file_logs_it_and_leaves_it_alone()
    {
        File.WriteAllText(_folder.File("settings.json"), "{ \"volume\": ");

        int exitCode = GameSession.Run(["--headless", "--frames", "1", "--data-dir", _folder.Path], new StringWriter(), new StringWriter());

        Assert.Equal(0, exitCode);
        Assert.Equal("{ \"volume\": ", File.ReadAllText(_folder.File("settings.json")));
        Assert.Contains($"ERROR The settings file {_folder.File("settings.json")} is not valid JSON", File.ReadAllText(_folder.File("logs", "quiver.log")));
    }
}
