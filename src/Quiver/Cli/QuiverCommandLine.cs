/*
 * Turns the program's arguments into a LaunchOptions, or into an exit code once the messages have
 * been written. Parse builds a Definitions for the call, whose constructor creates the options and
 * attaches the checks that concern one option; Root gathers them into a command and adds
 * CheckCombinations for the rules between options. System.CommandLine runs the parsers and
 * validators while it parses, and they report by adding errors to the result instead of throwing.
 * Read comes last, after Parse has seen that there are no errors, so it can take the values
 * without checking them again. The static helpers below Definitions supply the parsers, range
 * checks and value lookups it uses.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using Quiver.Gameplay.Autoplay;

namespace Quiver.Cli;

/// <summary>The command line: every option parsed and checked before anything runs.</summary>
public static class QuiverCommandLine
{
    /// <summary>
    /// The text is split at '|' to check --skill, and the same text fills the help and the error,
    /// so adding a level here updates all three. Matching is exact, case included: "easy" passes,
    /// "Easy" and "robinhood" do not.
    /// </summary>
    public const string Skills = "easy|normal|hard|expert|Robinhood";
    /// <summary>
    /// Feeds the error message of AutoplayModesOf and nothing else in this class. What is accepted
    /// is decided by the switch there, so a new mode has to be added in both places, and in the
    /// option's description.
    /// </summary>
    public const string AutoplayChoices = "mixed|versus|hunt|ladder|online";

    /// <summary>Parses the arguments. Returns the options, or an exit code when the run ends here (help, version, errors).</summary>
    public static (LaunchOptions? Options, int ExitCode) Parse(string[] args, IReadOnlyCollection<string> sceneNames, TextWriter output, TextWriter error)
    {
        // The scene names go in here because both the help text and the check of --scene are built
        // from them.
        var options = new Definitions(sceneNames);
        var result = options.Root().Parse(args);
        // Tested before the action, so a faulty command line ends with code 2 and this output. All
        // the errors are printed, one a line, which lets a user correct several mistakes in one
        // go.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            error.WriteLine("Run with --help to see the options.");
            return (null, 2);
        }
        // Root gives the command no action of its own, so an ordinary run leaves this null and
        // falls through to Read.
        if (result.Action is not null)
        {
            // --help or --version: print and stop.
            return (null, result.Invoke(new InvocationConfiguration { Output = output, Error = error }));
        }

        // The 0 merely fills the tuple here. A caller tells "go on" from "stop" by whether Options
        // is null, since help also ends the run and may return 0 too.
        return (options.Read(result), 0);
    }

    /// <summary>Every option with its own checks, the checks that span options, and the reading of a parse.</summary>
    private sealed class Definitions
    {
        /// <summary>
        /// The option objects are kept in fields because the object itself is the key to its value:
        /// the instance added in Root must be the one that CheckCombinations and Read ask for.
        /// </summary>
        private readonly Option<string> _dataDir;
        /// <summary>
        /// Nullable number types keep "not given" (null) apart from a given 0. CheckCombinations
        /// depends on this: --host 0 still counts as hosting.
        /// </summary>
        private readonly Option<int?> _seed;
        private readonly Option<bool> _headless;
        private readonly Option<long?> _frames;
        private readonly Option<string> _scene;
        private readonly Option<string> _skill;
        private readonly Option<string> _input;
        private readonly Option<string> _screenshot;
        private readonly Option<long?> _screenshotFrame;
        private readonly Option<int?> _width;
        private readonly Option<int?> _height;
        private readonly Option<bool> _fullscreen;
        private readonly Option<bool> _mute;
        private readonly Option<bool> _devKeys;
        private readonly Option<string> _replay;
        private readonly Option<string> _benchBare;
        private readonly Option<bool> _bench;
        /// <summary>
        /// Null can mean that the option is absent or that its mode was not understood, so code
        /// that needs to know whether it was given asks for its result with GetResult instead.
        /// </summary>
        private readonly Option<AutoplayModes?> _autoplay;
        private readonly Option<int?> _matches;
        private readonly Option<int?> _host;
        private readonly Option<string> _join;
        private readonly Option<float?> _netLoss;
        private readonly Option<int?> _netDelay;
        private readonly Option<string> _rules;

        /// <summary>
        /// Creates the options first and then attaches parsers and checks to them. An option has to
        /// be assigned before the line that configures it, because the helpers and loops below use
        /// the field's value at that moment.
        /// </summary>
        public Definitions(IReadOnlyCollection<string> sceneNames)
        {
            // Paths are taken as plain text here and in --input, --screenshot and --replay:
            // nothing in this class opens them or tests that they exist.
            _dataDir = new Option<string>("--data-dir") { Description = "Folder for preferences, settings, logs, analytics and crash reports (default %APPDATA%\\Quiver on Windows, ~/Library/Application Support/Quiver on macOS, else $XDG_DATA_HOME/quiver or ~/.local/share/quiver).", HelpName = "DIR" };
            _seed = new Option<int?>("--seed") { Description = "Seed of the random source; the same seed, options and input give the same run.", HelpName = "N" };
            _headless = new Option<bool>("--headless") { Description = "Run without a window: 60 frames per game second, as fast as the machine goes." };
            _frames = new Option<long?>("--frames") { Description = "Quit after N frames.", HelpName = "N" };
            _scene = new Option<string>("--scene") { Description = $"Start in this scene instead of the launch scene ({string.Join(", ", sceneNames)}).", HelpName = "NAME" };
            _skill = new Option<string>("--skill") { Description = "The computer archer's skill: " + Skills.Replace("|", ", ") + ".", HelpName = "LEVEL" };
            _skill.Validators.Add(r =>
            {
                // A null level adds no error, so the check concerns just a level that was really
                // given.
                var level = r.GetValueOrDefault<string>();
                if (level is not null && Array.IndexOf(Skills.Split('|'), level) < 0)
                    r.AddError($"--skill must be one of {Skills.Replace("|", ", ")}, not \"{level}\".");
            });
            _input = new Option<string>("--input") { Description = "Scripted input, one event a line: FRAME down X Y | move X Y | up | keydown KEY | keyup KEY | button NAME | paddown BUTTON | padup BUTTON | axis AXIS VALUE.", HelpName = "FILE" };
            _screenshot = new Option<string>("--screenshot") { Description = "Save a PNG of the window at --screenshot-frame (window only).", HelpName = "FILE" };
            _screenshotFrame = new Option<long?>("--screenshot-frame") { Description = "The frame to capture for --screenshot.", HelpName = "N" };
            // The default named in the description is text alone. No default is set on the option,
            // so without --width the value stays null and whoever reads LaunchOptions picks the
            // size.
            _width = new Option<int?>("--width") { Description = "Window width in pixels (window only; default 1280).", HelpName = "W" };
            _height = new Option<int?>("--height") { Description = "Window height in pixels (window only; default 720).", HelpName = "H" };
            _fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (window only; F11 toggles)." };
            _mute = new Option<bool>("--mute") { Description = "Play no sound." };
            _devKeys = new Option<bool>("--dev-keys") { Description = "Let the test keys act in a window: D and E take 10 health from you or the opponent, T 5 s of the hunt, R restarts (always on with --headless or --input)." };
            _replay = new Option<string>("--replay") { Description = "Play a recorded match again (DATA_DIR/replays/last-versus.replay or last-hunt.replay); the saved progress is left as it is.", HelpName = "FILE" };
            // The window benchmark's floor runs as a child process of the benchmark; not for people.
            _benchBare = new Option<string>("--bench-bare-window") { Hidden = true };
            _bench = new Option<bool>("--bench") { Description = "Play a benchmark run by itself and print each performance figure with its goal and floor (window or --headless; a throwaway data folder unless --data-dir)." };
            // ZeroOrOne allows the option to stand without a mode; AutoplayModesOf turns an empty
            // token list into Mixed.
            _autoplay = new Option<AutoplayModes?>("--autoplay")
            {
                Description = "A built-in player plays match after match through the pointer: mixed (the default: duels and hunts at random), versus, hunt, or ladder (climbs the ladder duel by duel); online plays one duel over the network with --host or --join.",
                HelpName = "MODES",
                Arity = ArgumentArity.ZeroOrOne,
                CustomParser = AutoplayModesOf,
            };
            _matches = new Option<int?>("--matches") { Description = "With --autoplay: quit after N matches.", HelpName = "N" };
            _host = new Option<int?>("--host") { Description = "Host a duel over the network on this UDP port (0: any free one; the log names it) and wait for a player to join.", HelpName = "PORT" };
            _join = new Option<string>("--join") { Description = "Join a duel over the network: the host's address or name and port, as HOST:PORT ([ADDRESS]:PORT for IPv6).", HelpName = "HOST:PORT" };
            _netLoss = new Option<float?>("--net-loss") { Description = "With --host or --join: drop this share (0 to 0.9) of the datagrams that arrive, seeded by --seed, to try play over a bad network.", HelpName = "SHARE" };
            _rules = new Option<string>("--rules")
            {
                Description = "The rules of every duel of this run: classic (the default for scripted and headless runs) or open (generated fields, wind for both, weapons; the menu's choice in a window).",
                HelpName = "RULES",
            };
            _rules.Validators.Add(r =>
            {
                var given = r.GetValueOrDefault<string>();
                // An exact, case-sensitive match: "Open" is refused. The value is passed on as
                // this text, so a further set of rules must be added to the pattern, the message
                // and the description.
                if (given is not null && given is not ("classic" or "open")) r.AddError($"--rules must be classic or open, not \"{given}\".");
            });

            // Replaces the library's conversion for these options, so that a value such as "abc"
            // is reported under the option's own name. The range checks below then work on the
            // parsed number.
            foreach (var option in new[] { _frames, _screenshotFrame }) option.CustomParser = WholeNumber<long>(option.Name);
            foreach (var option in new[] { _seed, _width, _height, _matches, _host }) option.CustomParser = WholeNumber<int>(option.Name);
            AtLeast(_frames, 1);
            // The minimum is 0 here but 1 for --frames, because this is a frame's number and
            // --frames is a count: a run of one frame can capture frame 0.
            AtLeast(_screenshotFrame, 0);
            Between(_width, 320, 16384);
            Between(_height, 240, 16384);
            AtLeast(_matches, 1);
            // The empty unit replaces the default " pixels", which would make no sense after a
            // port number. Port 0 is allowed here, unlike in --join, where a joiner needs a real
            // port to reach.
            Between(_host, 0, 65535, "");
            // Uses the splitter purely as a test and discards its results; Read splits the same
            // text again. Sharing TrySplitHostPort keeps the check and the reading in agreement.
            _join.Validators.Add(r =>
            {
                var text = r.GetValueOrDefault<string>();
                if (text is not null && !TrySplitHostPort(text, out _, out _))
                    r.AddError($"--join takes HOST:PORT with a port from 1 to 65535, not \"{text}\".");
            });
            _netDelay = new Option<int?>("--net-delay") { Description = "With --join: hold every datagram of the link, both ways, this many milliseconds (1 to 2000) on the way, to try play over a slow network.", HelpName = "MS" };
            _netDelay.Validators.Add(r =>
            {
                // The "or" belongs to the pattern, so this reads as "given, and outside 1 to
                // 2000". A given 0 is therefore an error, while leaving the option out gives 0 in
                // Read.
                if (r.GetValueOrDefault<int?>() is { } ms && ms is < 1 or > 2000) r.AddError($"--net-delay takes 1 to 2000 milliseconds, not {ms.ToString(CultureInfo.InvariantCulture)}.");
            });
            _netLoss.Validators.Add(r =>
            {
                var share = r.GetValueOrDefault<float?>();
                // Written as "not inside the range" on purpose of NaN: it fails both comparisons
                // and so is refused, whereas a test for "below 0 or above 0.9" would let it
                // through.
                if (share is { } s && !(s is >= 0f and <= 0.9f)) r.AddError($"--net-loss takes a share from 0 to 0.9, not {s.ToString(CultureInfo.InvariantCulture)}.");
            });
            _scene.Validators.Add(r =>
            {
                var name = r.GetValueOrDefault<string>();
                if (name is not null && !sceneNames.Contains(name))
                    r.AddError($"There is no scene named \"{name}\" for --scene. Known scenes: {string.Join(", ", sceneNames)}.");
            });
        }

        public RootCommand Root()
        {
            // An option missing from this list is unknown to the parser even if its field is set,
            // so a new option needs an entry here as well as a line in Read.
            var root = new RootCommand("Quiver, an archery game: a duel against a computer archer and a timed bird hunt.")
            {
                _dataDir, _seed, _headless, _frames, _scene, _skill, _input, _screenshot, _screenshotFrame, _width, _height, _fullscreen, _mute,
                _autoplay, _matches, _bench, _benchBare, _replay, _devKeys, _rules, _host, _join, _netLoss, _netDelay,
            };
            // Checks that span options; an option that failed to parse has its own error already and counts as absent here.
            root.Validators.Add(CheckCombinations);
            return root;
        }

        /// <summary>
        /// Adds an error for each broken rule and carries on, so one run can report several. Values
        /// are fetched through Value, because this may run while some option holds text that could
        /// not be converted.
        /// </summary>
        private void CheckCombinations(CommandResult r)
        {
            bool isHeadless = Value(r, _headless);
            // This check and the next make the two screenshot options a pair: either one alone is
            // an error.
            if (Value(r, _screenshot) is not null && Value(r, _screenshotFrame) is null)
                r.AddError("--screenshot needs --screenshot-frame N to say which frame to capture.");
            if (Value(r, _screenshotFrame) is not null && Value(r, _screenshot) is null)
                r.AddError("--screenshot-frame needs --screenshot FILE.");
            if (isHeadless)
            {
                // Pairs each window option with whether it was given, so one message serves them
                // all. A switch counts when its value is true, so an explicit "--fullscreen false"
                // is no conflict.
                foreach (var (option, given) in new (string, bool)[]
                {
                    ("--screenshot", Value(r, _screenshot) is not null),
                    ("--width", Value(r, _width) is not null),
                    ("--height", Value(r, _height) is not null),
                    ("--fullscreen", Value(r, _fullscreen)),
                })
                {
                    if (given) r.AddError($"{option} needs the window and cannot be used with --headless.");
                }
            }
            if (Value(r, _replay) is not null)
            {
                // A replay brings its own start, seed, opponent and input.
                foreach (var (option, given) in new (string, bool)[]
                {
                    ("--scene", Value(r, _scene) is not null),
                    ("--seed", Value(r, _seed) is not null),
                    ("--skill", Value(r, _skill) is not null),
                    ("--input", Value(r, _input) is not null),
                    ("--autoplay", r.GetResult(_autoplay) is not null),
                    ("--bench", Value(r, _bench)),
                })
                {
                    // Reported once for each conflicting option: --replay with both --seed and
                    // --skill gives two errors.
                    if (given) r.AddError($"{option} cannot be used with --replay: the replay brings its own.");
                }
            }
            if (Value(r, _bench))
            {
                if (Value(r, _input) is not null) r.AddError("--bench plays by itself and cannot be used with --input.");
                if (Value(r, _scene) is not null) r.AddError("--bench starts from the launch scene and cannot be used with --scene.");
                if (r.GetResult(_autoplay) is not null) r.AddError("--bench has a player of its own and cannot be used with --autoplay.");
            }
            // Goes by presence, not by value: with "--autoplay hnt --matches 3" the mode gets its
            // own error, and --matches is not also blamed for lacking --autoplay.
            bool autoplays = r.GetResult(_autoplay) is not null;
            if (Value(r, _matches) is not null && !autoplays) r.AddError("--matches counts the matches of --autoplay; give --autoplay too.");
            if (autoplays && Value(r, _input) is not null) r.AddError("--autoplay plays by itself and cannot be combined with --input.");
            bool hosts = Value(r, _host) is not null;
            bool joins = Value(r, _join) is not null;
            if (hosts && joins) r.AddError("--host and --join are the two ends of one duel: give one of them.");
            // Tests for null and not for zero, so even "--net-loss 0" needs --host or --join.
            if (Value(r, _netLoss) is not null && !hosts && !joins) r.AddError("--net-loss is for a duel over the network; give --host or --join too.");
            if (Value(r, _netDelay) is not null && !joins) r.AddError("--net-delay is for the joining side; give --join too.");
            bool online = autoplays && Value(r, _autoplay) == AutoplayModes.Online;
            // Together with the next check this ties the two sides to each other: the online mode
            // needs a network duel, and autoplay in a network duel needs the online mode. "--host
            // 0 --autoplay hunt" fails the second.
            if (online && !hosts && !joins) r.AddError("--autoplay online plays a duel over the network; give --host or --join too.");
            if ((hosts || joins) && autoplays && !online) r.AddError("With --host or --join the built-in player is --autoplay online.");
            if ((hosts || joins) && (Value(r, _replay) is not null || Value(r, _bench) || Value(r, _scene) is not null))
                r.AddError("--host and --join start from the menu and cannot be used with --replay, --bench or --scene.");
            var shotFrame = Value(r, _screenshotFrame);
            var lastFrame = Value(r, _frames);
            // Frames are numbered from 0, so a run of N frames ends with frame N - 1. With
            // --frames 100, capturing frame 99 is accepted and 100 is refused.
            if (shotFrame is not null && lastFrame is not null && shotFrame >= lastFrame)
                r.AddError($"--screenshot-frame {shotFrame} is never reached: the run ends after --frames {lastFrame}.");
        }

        /// <summary>
        /// Expects a result without errors, which Parse has made sure of. Absent options become
        /// null, apart from the switches (false) and JoinPort, NetLoss and NetDelay (0); JoinHost
        /// and JoinPort are two halves of the one --join text.
        /// </summary>
        public LaunchOptions Read(ParseResult result) => new()
        {
            DataDirectory = result.GetValue(_dataDir),
            Seed = result.GetValue(_seed),
            Headless = result.GetValue(_headless),
            Frames = result.GetValue(_frames),
            Scene = result.GetValue(_scene),
            Skill = result.GetValue(_skill),
            InputScriptPath = result.GetValue(_input),
            ScreenshotPath = result.GetValue(_screenshot),
            ScreenshotFrame = result.GetValue(_screenshotFrame),
            Width = result.GetValue(_width),
            Height = result.GetValue(_height),
            Fullscreen = result.GetValue(_fullscreen),
            Mute = result.GetValue(_mute),
            DevKeys = result.GetValue(_devKeys),
            ReplayPath = result.GetValue(_replay),
            Bench = result.GetValue(_bench),
            BenchBareWindow = result.GetValue(_benchBare),
            Autoplay = result.GetResult(_autoplay) is null ? null : result.GetValue(_autoplay),
            Matches = result.GetValue(_matches),
            HostPort = result.GetValue(_host),
            JoinHost = result.GetValue(_join) is { } j && TrySplitHostPort(j, out var joinHost, out _) ? joinHost : null,
            JoinPort = result.GetValue(_join) is { } k && TrySplitHostPort(k, out _, out var joinPort) ? joinPort : 0,
            NetLoss = result.GetValue(_netLoss) ?? 0f,
            NetDelay = result.GetValue(_netDelay) ?? 0,
            Rules = result.GetValue(_rules),
        };
    }

    /// <summary>Splits "HOST:PORT" or "[ADDRESS]:PORT"; the port is 1 to 65535 and the host is not empty.</summary>
    public static bool TrySplitHostPort(string text, out string host, out int port)
    {
        // The outputs need values for the early return, where the port may not have been parsed at
        // all. Use them only when the result is true: for "a:70000" the method returns false with
        // 70000 left in port.
        host = "";
        port = 0;
        // The last colon is the one that separates the port, since an IPv6 address has colons of
        // its own: "[::1]:7000" splits into "[::1]" and "7000", and the host ends up as "::1".
        int colon = text.LastIndexOf(':');
        // Index -1 means no colon and 0 an empty host. NumberStyles.None admits digits alone, so a
        // sign or a space in the port is refused, as is an empty port.
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535) return false;
        host = text[..colon];
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        // Measured after the brackets are gone, so "[]:80" is refused as having no host.
        return host.Length > 0 && host.Length <= 253;
    }

    /// <summary>
    /// Gives an option's value to the cross-checks, with a failed conversion treated like an absent
    /// option: null, or false for a switch. Without the catch, the library's exception would escape
    /// from the validator and hide the error already recorded for that option.
    /// </summary>
    private static T? Value<T>(CommandResult r, Option<T> option)
    {
        try
        {
            return r.GetValue(option);
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }

    /// <summary>Reads the autoplay's modes; the option alone means mixed.</summary>
    private static AutoplayModes? AutoplayModesOf(ArgumentResult r)
    {
        // The option was given without a mode.
        if (r.Tokens.Count == 0) return AutoplayModes.Mixed;
        var text = r.Tokens[0].Value;
        switch (text)
        {
            case "mixed": return AutoplayModes.Mixed;
            case "versus": return AutoplayModes.Versus;
            case "hunt": return AutoplayModes.Hunt;
            case "ladder": return AutoplayModes.Ladder;
            case "online": return AutoplayModes.Online;
        }
        r.AddError($"--autoplay takes one of {AutoplayChoices.Replace("|", ", ")}, not \"{text}\".");
        // The error just added makes Parse stop with code 2, so this null does not reach
        // LaunchOptions as "no autoplay".
        return null;
    }

    /// <summary>Reads a whole number, with an error that names the option instead of a .NET type.</summary>
    private static Func<ArgumentResult, T?> WholeNumber<T>(string optionName) where T : struct, IBinaryInteger<T> => r =>
    {
        // Any token count other than one becomes an empty text, which fails the parse below and
        // ends in the same error.
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // A leading sign is allowed so that a negative seed works, and so that "--frames -5" is
        // answered by the range check. Separators and decimals are refused, and so is a number too
        // large for T, such as 3000000000 for an int.
        if (T.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        r.AddError($"{optionName} takes a whole number, not \"{text}\".");
        return null;
    };

    /// <summary>
    /// Adds a check with an inclusive lower limit; a null value passes, so a number that was not
    /// understood is not reported a second time as too small.
    /// </summary>
    private static void AtLeast<T>(Option<T?> option, T least) where T : struct, IBinaryInteger<T> => option.Validators.Add(r =>
    {
        var v = r.GetValueOrDefault<T?>();
        if (v is { } value && value < least) r.AddError($"{option.Name} must be a whole number of {least} or more, not {v}.");
    });

    /// <summary>
    /// Both limits are inclusive: a width of 320 passes and 319 does not. The unit is put straight
    /// after the upper limit in the message, so it has to bring its own leading space.
    /// </summary>
    private static void Between(Option<int?> option, int least, int most, string unit = " pixels") => option.Validators.Add(r =>
    {
        var v = r.GetValueOrDefault<int?>();
        if (v is not null && (v < least || v > most)) r.AddError($"{option.Name} must be from {least} to {most}{unit}, not {v}.");
    });
}
