/*
 * Plays a scripted match in a window, then feeds the replay file it saved to a headless run and to
 * a second windowed run. The three runs share one data folder, so the replay, the preferences and
 * the log pass from one to the next, and their order matters. GameState is reset before each run,
 * and once more at the end even on failure, so that no run starts from another's state.
 */
using Quiver.Engine.Replays;
using Quiver.Gameplay.App;
using Quiver.Hosting;

namespace Quiver.Window.Tests;

/// <summary>A match played in the window, at the window's own uneven frame times, and played again.</summary>
public class ReplayTests
{
    [WindowFact]
    public void A_match_played_in_the_window_replays_the_same_headless_and_in_the_window_at_its_size() => WindowSession.Run(() =>
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        try
        {
            var script = Path.Combine(folder, "keys.txt");
            // Ten presses of E, each released 2 later and begun 4 after the last: 20 down, 22 up,
            // 24 down, and so on to 56 down, 58 up.
            File.WriteAllLines(script, Enumerable.Range(0, 10).SelectMany(i => new[] { $"{20 + 4 * i} keydown E", $"{22 + 4 * i} keyup E" }));
            GameState.Reset();
            Assert.Equal(0, GameSession.Run(["--frames", "560", "--width", "1024", "--height", "640", "--data-dir", folder, "--mute", "--scene", "Game", "--input", script],
                TextWriter.Null, TextWriter.Null));
            var path = Path.Combine(folder, "replays", "last-versus.replay");
            var replay = ReplayFile.Read(path);
            Assert.Equal((1024, 640), (replay.Start.ScreenWidth, replay.Start.ScreenHeight));
            // With equal frame times the replays would prove nothing about reproducing an uneven
            // pace.
            Assert.True(replay.FrameSeconds.Distinct().Count() > 1, "The window's frames all took the same time.");
            // Kept to compare at the end: playing a replay must leave the preferences byte for
            // byte as they were.
            var prefs = File.ReadAllBytes(Path.Combine(folder, "prefs.json"));
            var log = Path.Combine(folder, "logs", "quiver.log");

            GameState.Reset();
            Assert.Equal(0, GameSession.Run(["--headless", "--data-dir", folder, "--replay", path], TextWriter.Null, TextWriter.Null));
            Assert.Contains($"Replay ended as recorded: {replay.FrameCount} frames", File.ReadAllText(log), StringComparison.Ordinal);

            var shot = Path.Combine(folder, "end.png");
            GameState.Reset();
            // The run outlasts the recording by 20 frames and the capture falls 10 past its end,
            // so 500 recorded frames would give 520 and 510. No width or height is passed, so the
            // screenshot's 1024 × 640 has to come from the replay.
            Assert.Equal(0, GameSession.Run(["--frames", (replay.FrameCount + 20).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", folder, "--mute",
                "--replay", path, "--screenshot", shot, "--screenshot-frame", (replay.FrameCount + 10).ToString(System.Globalization.CultureInfo.InvariantCulture)], TextWriter.Null, TextWriter.Null));
            var text = File.ReadAllText(log);
            // Splitting yields one piece more than there are matches: three pieces mean both
            // replays logged their ending.
            Assert.Equal(2, text.Split($"Replay ended as recorded: {replay.FrameCount} frames").Length - 1);
            Assert.DoesNotContain("ERROR ", text, StringComparison.Ordinal);
            Assert.Equal((1024, 640), (Picture.Load(shot).Width, Picture.Load(shot).Height));
            Assert.Equal(prefs, File.ReadAllBytes(Path.Combine(folder, "prefs.json")));
        }
        finally
        {
            GameState.Reset();
        }
    });
}
