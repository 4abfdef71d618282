/*
 * Checks how the player's settings file is created, read, validated and applied at start-up. Each
 * test works in its own temporary folder: it writes a settings.json or leaves it missing, loads it
 * through GameSettings.Load or AppStartup.Install, and compares the result, the logged errors and
 * the text left on disk. Loading does not fail on bad input; it reports one error and falls back
 * to defaults, for the whole file if it is unreadable or for the single bad entry otherwise. A
 * file that the player has written is not changed by loading, whatever it holds.
 */
using Quiver.Gameplay.App;
using Quiver.Gameplay.App.Events;
using Quiver.Gameplay.App.Settings;
using Quiver.Gameplay.Services.Analytics;
using Quiver.Gameplay.Tests.Harness;

namespace Quiver.Gameplay.Tests.App;

public class SettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameHarness _run;

    /// <summary>
    /// The harness is given the temporary folder as its data folder, so Install finds the same
    /// settings.json that the tests write.
    /// </summary>
    public SettingsTests() => _run = new GameHarness(_folder.Path);

    public void Dispose()
    {
        // The harness goes first because it was built on the folder, which is deleted after it.
        _run.Dispose();
        _folder.Dispose();
    }

    private string SettingsPath => _folder.File("settings.json");

    private GameSettings Load() => GameSettings.Load(_folder.Path, _run.Engine.Log);

    [Fact]
    public void A_missing_file_gives_the_defaults_and_is_written_with_them_for_the_player_to_edit()
    {
        var settings = Load();

        Assert.Equal(GameSettings.Defaults, settings);
        // The exact text matters: names, order, indentation and the final line break, which comes
        // from the blank line before the closing quotes. Line endings are normalised because the
        // literal takes those of the source file, while the written file uses "\n" on each
        // platform.
        Assert.Equal(
            """
            {
              "volume": 1,
              "fullscreen": false,
              "windowWidth": 1280,
              "windowHeight": 720,
              "opponentSkill": "easy",
              "rules": "Open",
              "analytics": true,
              "packageName": "org.quiver.archery",
              "crashReporterAppId": "Your App ID",
              "storeHost": "play.google.com",
              "mute": false,
              "trajectoryPreview": true
            }

            """.ReplaceLineEndings("\n"),
            File.ReadAllText(SettingsPath));
        Assert.Empty(_run.Errors);
        // Loads again, now from the file just written, so the defaults as written must pass the
        // loader's own validation.
        Assert.Equal(GameSettings.Defaults, Load());
    }

    [Fact]
    public void Every_setting_in_the_file_is_read()
    {
        // Also covers what a hand edit may leave behind: a comment line and a comma after the last
        // entry are both accepted. The entries "mute" and "trajectoryPreview" are absent, which is
        // no error and leaves them at their defaults.
        File.WriteAllText(SettingsPath, """
            {
              // edited by the player
              "volume": 0.25, "fullscreen": true, "windowWidth": 1920, "windowHeight": 1080,
              "opponentSkill": "Robinhood", "rules": "Classic", "analytics": false, "packageName": "org.example.bow",
              "crashReporterAppId": "crash-42", "storeHost": "store.example.org",
            }
            """);

        var settings = Load();

        Assert.Equal(new GameSettings
        {
            Volume = 0.25f,
            Fullscreen = true,
            WindowWidth = 1920,
            WindowHeight = 1080,
            OpponentSkill = "Robinhood",
            Rules = RuleSet.Classic,
            Analytics = false,
            PackageName = "org.example.bow",
            CrashReporterAppId = "crash-42",
            StoreHost = "store.example.org",
        }, settings);
        Assert.Empty(_run.Errors);
    }

    /// <summary>
    /// The first two texts cannot be parsed; the last two are valid JSON, but an array and a string
    /// instead of an object. Both kinds give up on the whole file.
    /// </summary>
    [Theory]
    [InlineData("{", "is not valid JSON")]
    [InlineData("", "is not valid JSON")]
    [InlineData("[1, 2]", "must hold one JSON object")]
    [InlineData("\"volume\"", "must hold one JSON object")]
    public void A_broken_file_gives_one_error_and_the_defaults_and_is_left_as_it_is(string text, string problem)
    {
        File.WriteAllText(SettingsPath, text);

        var settings = Load();

        Assert.Equal(GameSettings.Defaults, settings);
        var error = Assert.Single(_run.Errors);
        Assert.Contains($"The settings file {SettingsPath} {problem}", error);
        // The defaults must not be written over a broken file, or the player would lose the edits
        // that a small correction could bring back.
        Assert.Equal(text, File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// Matching is strict: "Easy" and "open" fail by letter case alone, and the number 1 is taken
    /// neither for true nor for a rule set. A store host may carry no scheme, path or port. An
    /// unknown name is reported too, though it has no default to fall back to.
    /// </summary>
    [Theory]
    [InlineData("\"volume\": 2", "\"volume\" must be a number from 0 to 1, not 2")]
    [InlineData("\"volume\": \"loud\"", "\"volume\" must be a number from 0 to 1, not \"loud\"")]
    [InlineData("\"fullscreen\": 1", "\"fullscreen\" must be true or false, not 1")]
    [InlineData("\"windowWidth\": 100", "\"windowWidth\" must be a whole number of pixels from 320 to 16384, not 100")]
    [InlineData("\"windowHeight\": 600.5", "\"windowHeight\" must be a whole number of pixels from 240 to 16384, not 600.5")]
    [InlineData("\"opponentSkill\": \"Easy\"", "\"opponentSkill\" must be one of easy, normal, hard, expert, Robinhood, not \"Easy\"")]
    [InlineData("\"rules\": \"open\"", "\"rules\" must be \"Open\" or \"Classic\", not \"open\"")]
    [InlineData("\"rules\": 1", "\"rules\" must be \"Open\" or \"Classic\", not 1")]
    [InlineData("\"analytics\": \"off\"", "\"analytics\" must be true or false, not \"off\"")]
    [InlineData("\"packageName\": \" \"", "\"packageName\" must be a text that is not blank, not \" \"")]
    [InlineData("\"crashReporterAppId\": null", "\"crashReporterAppId\" must be a text that is not blank, not null")]
    [InlineData("\"storeHost\": \"https://play.google.com/\"", "\"storeHost\" must be a host name such as \"play.google.com\", not \"https://play.google.com/\"")]
    [InlineData("\"storeHost\": \"host:8080\"", "\"storeHost\" must be a host name such as \"play.google.com\", not \"host:8080\"")]
    [InlineData("\"colour\": \"blue\"", "\"colour\" is not a setting and is ignored")]
    public void A_bad_value_gives_one_error_naming_the_file_and_the_value_and_its_default_is_used(string entry, string problem)
    {
        // A second, valid entry goes with the bad one to show that one mistake does not discard
        // the rest of the file.
        var text = "{ " + entry + ", \"windowWidth\": 1024 }";
        // For the "windowWidth" row the companion has to be another setting, because the name
        // would otherwise stand twice in the object.
        if (entry.StartsWith("\"windowWidth\"", StringComparison.Ordinal)) text = "{ " + entry + ", \"fullscreen\": true }";
        File.WriteAllText(SettingsPath, text);

        var settings = Load();

        var error = Assert.Single(_run.Errors);
        Assert.StartsWith($"The settings file {SettingsPath} has problems (", error);
        Assert.Contains(problem, error);
        Assert.Equal(text, File.ReadAllText(SettingsPath));
        var good = entry.StartsWith("\"windowWidth\"", StringComparison.Ordinal)
            ? GameSettings.Defaults with { Fullscreen = true }
            : GameSettings.Defaults with { WindowWidth = 1024 };
        Assert.Equal(good, settings);
    }

    [Fact]
    public void Settings_written_out_read_back_the_same_for_every_setting()
    {
        // The values differ from the defaults, so a setting dropped on the way out or in would
        // show. The host "::1" is an IPv6 address: its colons are accepted although "host:8080" is
        // refused.
        var chosen = new GameSettings
        {
            Volume = 0.5f,
            Fullscreen = true,
            WindowWidth = 800,
            WindowHeight = 600,
            OpponentSkill = "normal",
            Analytics = false,
            PackageName = "org.example.bow",
            CrashReporterAppId = "crash-7",
            StoreHost = "::1",
        };
        File.WriteAllText(SettingsPath, chosen.ToJson());

        Assert.Equal(chosen, Load());
        Assert.Empty(_run.Errors);
    }

    [Fact]
    public void Without_a_data_folder_the_defaults_are_used_and_nothing_is_written()
    {
        // A null folder returns the shared Defaults object itself, hence the check for identity
        // and not just equality.
        Assert.Same(GameSettings.Defaults, GameSettings.Load(null, _run.Engine.Log));
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void Start_up_applies_the_settings_to_the_store_page_and_the_analytics_switch()
    {
        File.WriteAllText(SettingsPath, """{ "packageName": "org.example.bow", "storeHost": "store.example.org", "analytics": false }""");

        var settings = AppStartup.Install(_run.Engine);
        Game.EventManager.Send(EventName.Rate);
        Analysis.Instance.Init();
        Analysis.Instance.OnPK();
        // Shutting down before the checks means that an analytics folder created as late as
        // shutdown would still be noticed.
        AppStartup.Shutdown();

        // Install returns the object that it also publishes as GameSettings.Current, and shutting
        // down leaves that in place.
        Assert.Same(settings, GameSettings.Current);
        Assert.Contains("Would open https://store.example.org/store/apps/details?id=org.example.bow", _run.Infos);
        Assert.Contains("Analytics is switched off in the settings; no events are recorded.", _run.Infos);
        Assert.False(Directory.Exists(_folder.File("analytics")));
    }

    /// <summary>
    /// With null the skill comes from the file, "hard"; a skill given for the run replaces it in
    /// GameSettings.Current.
    /// </summary>
    [Theory]
    [InlineData(null, "hard")]
    [InlineData("Robinhood", "Robinhood")]
    public void Start_up_sets_the_players_volume_and_a_skill_given_for_the_run_wins_for_that_run_only(string? skillForRun, string expected)
    {
        File.WriteAllText(SettingsPath, """{ "volume": 0.4, "opponentSkill": "hard" }""");

        AppStartup.Install(_run.Engine, skillForRun);

        Assert.Equal(0.4f, _run.Engine.Audio.MasterVolume);
        // The player's volume goes to the master level; the listener level is separate and stays
        // at full.
        Assert.Equal(1f, _run.Engine.Audio.ListenerVolume);
        Assert.Equal(expected, GameSettings.Current.OpponentSkill);
        // The override must not leak into the file, so the next start without one plays at "hard"
        // again.
        Assert.Contains("\"opponentSkill\": \"hard\"", File.ReadAllText(SettingsPath));
    }
}
