/*
 * Feeds argument lists to QuiverCommandLine.Parse and checks the options, the exit code and the
 * text it writes. The tests go through the Parse helper, which collects output and errors in
 * string writers and supplies a fixed set of scenes. An accepted line gives options and code 0,
 * and a refused one gives null options, code 2 and a message on the error writer. Help gives null
 * options with code 0, so null options alone mean that no run follows, and the code tells whether
 * that was a failure.
 */
using Quiver.Cli;
using Quiver.Gameplay.Autoplay;

namespace Quiver.Program.Tests.Hosting;

public class CommandLineTests
{
    /// <summary>
    /// The parser knows scenes only from this list, and the "Known scenes" message expected below
    /// repeats these names in this order.
    /// </summary>
    private static readonly string[] Scenes = { "Launch", "Menu", "Game" };

    private static (LaunchOptions? Options, int Code, string Out, string Err) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var (options, code) = QuiverCommandLine.Parse(args, Scenes, output, error);
        return (options, code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The option list is written by hand, so a new option is not checked against the help text
    /// until it is added here. The bare-window benchmark option must stay out of that text.
    /// </summary>
    [Fact]
    public void Help_lists_every_option_and_ends_the_run()
    {
        var (options, code, output, _) = Parse("--help");
        Assert.Null(options);
        Assert.Equal(0, code);
        foreach (var option in new[] { "--data-dir", "--seed", "--headless", "--frames", "--scene", "--skill", "--input", "--screenshot", "--screenshot-frame", "--width", "--height", "--fullscreen", "--mute", "--autoplay", "--matches", "--bench", "--dev-keys", "--rules", "--version" })
            Assert.Contains(option, output);
        Assert.DoesNotContain("--bench-bare-window", output);
    }

    /// <summary>
    /// The result is compared by value as a whole, so an option missing from the expected object
    /// must have kept its default. The line has to avoid the clashes refused below: it leaves out
    /// --headless, because the screenshot and the window size need the window, and its screenshot
    /// frame 300 lies within the 600 frames.
    /// </summary>
    [Fact]
    public void Every_option_is_read()
    {
        // GetTempFileName creates the file, so --input names a script that exists.
        var script = Path.GetTempFileName();
        var (options, code, _, err) = Parse("--data-dir", "/tmp/q", "--seed", "-7", "--frames", "600", "--scene", "Game", "--skill", "expert",
            "--input", script, "--screenshot", "s.png", "--screenshot-frame", "300", "--width", "800", "--height", "600", "--fullscreen", "--mute",
            "--rules", "open");
        Assert.True(code == 0, err);
        Assert.Equal(new LaunchOptions
        {
            DataDirectory = "/tmp/q",
            Seed = -7,
            Frames = 600,
            Scene = "Game",
            Skill = "expert",
            InputScriptPath = script,
            ScreenshotPath = "s.png",
            ScreenshotFrame = 300,
            Width = 800,
            Height = 600,
            Fullscreen = true,
            Mute = true,
            Rules = "open",
        }, options);
    }

    /// <summary>
    /// Some cases carry a malformed or out-of-range value, others a pair of options that clash or
    /// an option that lacks its partner. A screenshot at frame 10 of a 10-frame run is never
    /// reached because frames count from 0 and the last one is 9. Rule names are case-sensitive:
    /// "Open" is refused where "open" is read above. Port 0 is allowed for --host but not for
    /// --join, so the cases built on "--host 0" fail for their other option.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--skill master", "--skill")]
    [InlineData("--rules Open", "--rules")]
    [InlineData("--scene Nowhere", "Known scenes: Launch, Menu, Game")]
    [InlineData("--width 10", "--width")]
    [InlineData("--height 99999", "--height")]
    [InlineData("--screenshot s.png", "--screenshot-frame")]
    [InlineData("--screenshot-frame 3", "--screenshot FILE")]
    [InlineData("--headless --screenshot s.png --screenshot-frame 3", "needs the window")]
    [InlineData("--headless --fullscreen", "--fullscreen needs the window")]
    [InlineData("--headless --width 800", "--width needs the window")]
    [InlineData("--frames 10 --screenshot s.png --screenshot-frame 10", "never reached")]
    [InlineData("--bench --scene Game", "--bench starts from the launch scene")]
    [InlineData("--bench --autoplay", "--bench has a player of its own")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--autoplay duel", "--autoplay takes one of mixed, versus, hunt")]
    [InlineData("--matches 5", "give --autoplay too")]
    [InlineData("--autoplay --matches 0", "--matches must be")]
    [InlineData("--autoplay --matches x", "--matches takes a whole number")]
    [InlineData("--host 70000", "--host must be from 0 to 65535")]
    [InlineData("--join nohost", "--join takes HOST:PORT")]
    [InlineData("--join 10.0.0.1:0", "--join takes HOST:PORT")]
    [InlineData("--host 0 --join 127.0.0.1:5000", "two ends of one duel")]
    [InlineData("--net-loss 0.3", "give --host or --join too")]
    [InlineData("--host 0 --net-loss 2", "--net-loss takes a share from 0 to 0.9")]
    [InlineData("--host 0 --net-delay 80", "give --join too")]
    [InlineData("--join 127.0.0.1:5000 --net-delay 0", "--net-delay takes 1 to 2000 milliseconds")]
    [InlineData("--join 127.0.0.1:5000 --net-delay 90000", "--net-delay takes 1 to 2000 milliseconds")]
    [InlineData("--autoplay online", "give --host or --join too")]
    [InlineData("--host 0 --autoplay versus", "the built-in player is --autoplay online")]
    [InlineData("--host 0 --scene Game", "start from the menu")]
    public void Bad_arguments_exit_2_naming_the_argument(string args, string named)
    {
        // The line is cut at every space, so no argument in the table can contain one.
        var (options, code, _, err) = Parse(args.Split(' '));
        Assert.Null(options);
        Assert.Equal(2, code);
        Assert.Contains(named, err);
    }

    /// <summary>
    /// The second parse shows that --bench is accepted with --headless, so it is the pairing with
    /// --input that the first one refuses. The file is deleted even when an assertion fails.
    /// </summary>
    [Fact]
    public void A_benchmark_plays_by_itself_and_takes_no_script()
    {
        var script = Path.GetTempFileName();
        try
        {
            var (options, code, _, err) = Parse("--bench", "--input", script);
            Assert.Null(options);
            Assert.Equal(2, code);
            Assert.Contains("--bench plays by itself and cannot be used with --input", err);
            Assert.True(Parse("--bench", "--headless").Options!.Bench);
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>
    /// Null means the option was not given. The mode after --autoplay may be left out: in
    /// "--autoplay --matches 200" the next word is read as an option, not as a mode, and the mode
    /// becomes Mixed. The last row shows that --matches may come before the --autoplay it depends
    /// on.
    /// </summary>
    public static TheoryData<string, AutoplayModes?, int?> AutoplayCases => new()
    {
        { "--headless", null, null },
        { "--headless --autoplay", AutoplayModes.Mixed, null },
        { "--autoplay --matches 200", AutoplayModes.Mixed, 200 },
        { "--autoplay mixed --headless", AutoplayModes.Mixed, null },
        { "--autoplay versus --matches 3", AutoplayModes.Versus, 3 },
        { "--matches 1 --autoplay hunt", AutoplayModes.Hunt, 1 },
    };

    [Theory]
    [MemberData(nameof(AutoplayCases))]
    public void Autoplay_reads_its_modes_and_its_match_count(string args, AutoplayModes? modes, int? matches)
    {
        var (options, code, _, err) = Parse(args.Split(' '));
        Assert.True(code == 0, err);
        Assert.Equal(modes, options!.Autoplay);
        Assert.Equal(matches, options.Matches);
    }

    /// <summary>
    /// The script file exists, which leaves the pairing itself as the thing to refuse.
    /// </summary>
    [Fact]
    public void Autoplay_and_an_input_script_exclude_each_other()
    {
        var script = Path.GetTempFileName();
        var (options, code, _, err) = Parse("--autoplay", "--input", script);
        Assert.Null(options);
        Assert.Equal(2, code);
        Assert.Contains("cannot be combined with --input", err);
    }

    /// <summary>
    /// The port follows the last colon, and brackets keep an IPv6 address apart from it:
    /// "[::1]:5000" gives host "::1" without the brackets and port 5000. A host name is kept as
    /// text.
    /// </summary>
    [Theory]
    [InlineData("--join 127.0.0.1:47400", "127.0.0.1", 47400)]
    [InlineData("--join [::1]:5000", "::1", 5000)]
    [InlineData("--join friend.example:6000", "friend.example", 6000)]
    public void Join_reads_the_host_and_the_port(string args, string host, int port)
    {
        // These extra options are refused without --host or --join, and --net-delay needs --join
        // itself, so this also shows that they are accepted together on the joining side.
        var (options, code, _, _) = Parse([.. args.Split(' '), "--autoplay", "online", "--net-loss", "0.3", "--net-delay", "80"]);
        Assert.Equal(0, code);
        Assert.Equal(80, options!.NetDelay);
        Assert.Equal(host, options!.JoinHost);
        Assert.Equal(port, options.JoinPort);
        Assert.Equal(0.3f, options.NetLoss);
        Assert.Equal(AutoplayModes.Online, options.Autoplay);
        // Joining must leave the hosting port unset, since one run cannot be both ends of a duel.
        Assert.Null(options.HostPort);
    }
}
