/*
 * Declares the options and subcommands of `plankway` and sends a parsed command line to the class
 * that does the work. Run builds the tree, parses the arguments and either invokes the chosen
 * command or prints the parse errors. Build keeps the options as locals that the actions capture,
 * since a value is looked up by its option object. A command's action first calls the local
 * function Read, which turns the shared options into HostOptions, then adds its own values in a
 * request record where it has any. The int an action returns becomes the exit code.
 */
using System.CommandLine;

namespace Plankway.Desktop.CommandLine;

/// <summary>The `plankway` command line: play by default, plus screenshot, validate, simulate, spin and bench.</summary>
internal static class PlankwayCommandLine
{
    /// <summary>Parses and runs; a command line that does not parse is a bad option (exit 2), told in plain words.</summary>
    public static int Run(string[] args, TextWriter error)
    {
        // Custom parsers in OptionValues run during this parse and add their complaints to Errors.
        // `--seed abc` yields the number 0 plus an error, so the 0 reaches no command: the branch
        // below is skipped.
        var result = Build().Parse(args);
        if (result.Errors.Count == 0)
        {
            return result.Invoke();
        }
        // One run can report several bad values, as parsing does not stop at the first.
        foreach (var problem in result.Errors)
        {
            error.WriteLine($"error: {problem.Message}");
        }
        // The hint points at the innermost command that was recognised: `plankway bench --level x`
        // leads to 'plankway bench --help'. Only one command name is printed, which is enough
        // while subcommands sit directly under the root.
        var command = result.CommandResult.Command;
        var path = command is RootCommand ? "plankway" : $"plankway {command.Name}";
        error.WriteLine($"see '{path} --help' for the options");
        return ExitCodes.BadOptions;
    }

    public static RootCommand Build()
    {
        // Recursive lets an option declared on the root also be written after a subcommand, as in
        // `plankway bench --data-dir DIR`.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences and saves (default: $XDG_DATA_HOME/plankway)", Recursive = true };
        var seed = new Option<int>("--seed") { CustomParser = OptionValues.WholeNumber, Description = "Seed of the game's random source", Recursive = true, DefaultValueFactory = _ => 1 };
        var content = new Option<string?>("--content") { Description = "The content folder (default: the nearest content/ above the program or the working folder)", Recursive = true };
        var tuningUri = new Option<string?>("--tuning-uri") { Description = "The tuning store the tuning panel reads and writes (default: one inside the game, over the data folder)", Recursive = true };
        var width = new Option<int>("--width") { CustomParser = OptionValues.WholeNumber, Description = "Window width in pixels", Recursive = true, DefaultValueFactory = _ => WindowSettings.DefaultWidth };
        var height = new Option<int>("--height") { CustomParser = OptionValues.WholeNumber, Description = "Window height in pixels", Recursive = true, DefaultValueFactory = _ => WindowSettings.DefaultHeight };
        var fps = new Option<int>("--fps") { CustomParser = OptionValues.WholeNumber, Description = "Frame-rate cap; 0 for none (to measure)", Recursive = true, DefaultValueFactory = _ => WindowSettings.DefaultFps };
        // Stays null when not given; StartScene.Resolve in Read turns the text, or its absence,
        // into the template to open.
        var scene = new Option<string?>("--scene") { Description = "What the window opens: game (content/Scenes/Main.json, the default), lab (the controls lab), or a template name", Recursive = true };
        var reportUi = new Option<string?>("--report-ui") { Description = "Write the visible screen and its widgets as JSON to this file", Recursive = true, Hidden = true };
        // Not recursive, unlike the options above: written after a subcommand name it is an
        // unknown option. StartupBench.Arguments launches the game without a subcommand and passes
        // this along with other options of the root, so a renamed option has to be changed there
        // too.
        var startupReport = new Option<string?>("--startup-report") { Description = "Write the start-up times to this file after the first frame and stop", Hidden = true };

        var root = new RootCommand("Plankway: race across the islands, laying planks over the water.");
        foreach (var option in new Option[] { dataDir, seed, content, tuningUri, width, height, fps, scene, reportUi, startupReport })
        {
            root.Add(option);
        }

        // Returns null when the run cannot go on, and only then does exitCode matter to the
        // caller. Commands without an option of their own still get the defaults, such as seed 1.
        HostOptions? Read(ParseResult result, out int exitCode)
        {
            exitCode = ExitCodes.Ok;
            // A folder given with --content is not replaced by a search when it does not exist;
            // the upward search runs only when the option is absent or blank.
            var folder = ContentFolder.Resolve(result.GetValue(content), out var problem);
            // Stopping here means that every command, validate and bench included, exits with 2
            // when there is no content folder, and that ContentDir is set in the options they
            // receive.
            if (folder is null)
            {
                Console.Error.WriteLine($"error: {problem}");
                exitCode = ExitCodes.Environment;
                return null;
            }
            return new HostOptions
            {
                DataDir = result.GetValue(dataDir),
                Seed = result.GetValue(seed),
                ContentDir = folder,
                TuningUri = result.GetValue(tuningUri),
                Width = result.GetValue(width),
                Height = result.GetValue(height),
                TargetFps = result.GetValue(fps),
                SceneResource = StartScene.Resolve(result.GetValue(scene)),
                ReportUiPath = result.GetValue(reportUi),
                StartupReportPath = result.GetValue(startupReport),
            };
        }

        // Runs when no subcommand is named, so plain `plankway` plays.
        root.SetAction(result => Read(result, out var code) is { } options ? PlayCommand.Run(options) : code);

        // Required makes a missing --out a parse error, which is why the action below can treat
        // the value as not null.
        var outFile = new Option<string>("--out") { Description = "The PNG file to write", Required = true };
        var frames = new Option<int>("--frames") { CustomParser = OptionValues.WholeNumber, Description = "Frames to run before the picture is taken", DefaultValueFactory = _ => 90 };
        var stats = new Option<bool>("--stats") { Description = "Also print colour statistics and frame times" };
        var overlay = new Option<bool>("--overlay") { Description = "Show the debug overlay (F3) in the picture" };
        var screen = new Option<string?>("--screen") { Description = $"Show this game screen first: {UI.GameScreens.Names}" };
        var screenshot = new Command("screenshot", "Open a window, run some frames and save the last one as a PNG");
        screenshot.Add(outFile);
        screenshot.Add(frames);
        screenshot.Add(stats);
        screenshot.Add(overlay);
        screenshot.Add(screen);
        // Nullable, so that no --level (null) can be told from a number; WholeNumber would leave 0
        // for both.
        var shotLevel = new Option<int?>("--level") { CustomParser = OptionValues.OptionalWholeNumber, Description = "Start this level of the game as Play does and picture it after the frames" };
        var shotBot = new Option<bool>("--bot") { Description = "With --level: the bot plays it, through the same touch input as a player" };
        // Accepts any name defined in Key, in either case, so `up` works like `Up`. A bare number
        // such as `5` is refused, though Enum.TryParse alone would take it.
        var shotHold = new Option<Platform.Input.Key?>("--hold") { CustomParser = r => OptionValues.Choice<Platform.Input.Key>(r, "a key name such as W, A, S, D, Up or Space"), Description = "With --level: hold this key (W, A, S, D, Up, Down, Left, Right) from the start, as a player would" };
        screenshot.Add(shotLevel);
        screenshot.Add(shotBot);
        screenshot.Add(shotHold);
        screenshot.SetAction(result => Read(result, out var code) is { } options
            ? ScreenshotCommand.Run(options, new ScreenshotRequest(result.GetValue(outFile)!, result.GetValue(frames), result.GetValue(stats), result.GetValue(overlay), result.GetValue(screen), result.GetValue(shotLevel), result.GetValue(shotBot), result.GetValue(shotHold)))
            : code);
        root.Add(screenshot);

        var validate = new Command("validate", "Load every content file and list what is wrong");
        validate.SetAction(result => Read(result, out var code) is { } options ? ValidateCommand.Run(options, Console.Out, Console.Error) : code);
        root.Add(validate);

        // No custom parser here: the text is handed on as typed, so a malformed list still gets
        // through the parse.
        var levels = new Option<string>("--levels") { Description = "Levels to play, like 1-40 or 1,3,5", DefaultValueFactory = _ => "1-40" };
        // Takes zero or one value, giving three cases: absent, bare `--bot`, and `--bot careless`.
        var bot = new Option<string?>("--bot")
        {
            Description = "Let the bot steer the player's runner (otherwise it runs straight ahead); --bot careless: the careless bot",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var report = new Option<bool>("--report") { Description = "Print the level report: each level untouched, with the bot and with the careless bot, over the seeds" };
        var seeds = new Option<string?>("--seeds") { Description = "Play every level once per seed, like 1-5 (instead of the one --seed)" };
        // Read in the invariant culture, so `2.5` parses on any machine and `2,5` does not; NaN
        // and infinity are refused as well.
        var timeout = new Option<double>("--timeout") { CustomParser = OptionValues.Number, Description = "Game seconds a level may take before it counts as a timeout", DefaultValueFactory = _ => SimulateCommand.DefaultTimeoutSeconds };
        var trace = new Option<bool>("--trace") { Description = "Write the runner's state every ten frames to standard error", Hidden = true };
        var simulate = new Command("simulate", "Play levels headless and print one JSON line per level");
        simulate.Add(levels);
        simulate.Add(bot);
        simulate.Add(seeds);
        simulate.Add(timeout);
        simulate.Add(trace);
        simulate.Add(report);
        simulate.SetAction(result =>
        {
            if (Read(result, out var code) is not { } options)
            {
                return code;
            }
            // GetValue gives null both for an absent --bot and for a bare one, so the presence of
            // the option result is passed separately.
            if (SimulateRequest.ReadBot(result.GetResult(bot) is not null, result.GetValue(bot), out var problem) is not { } which)
            {
                Console.Error.WriteLine($"error: {problem}");
                return ExitCodes.Environment;
            }
            // Arguments are positional and several are bools, so swapping two of them would still
            // compile; keep them in the record's order.
            return SimulateCommand.Run(options, new SimulateRequest(result.GetValue(levels)!, which.Bot, result.GetValue(seeds), result.GetValue(timeout), result.GetValue(trace), which.Careless, result.GetValue(report)), Console.Out, Console.Error);
        });
        root.Add(simulate);

        var spinCount = new Option<int>("--count") { CustomParser = OptionValues.WholeNumber, Description = "How many spins to play", DefaultValueFactory = _ => 1 };
        // Null leaves the scene's own chance in place, while 0 is a real value meaning a chance of
        // 0 percent.
        var matching = new Option<int?>("--matching") { CustomParser = OptionValues.OptionalWholeNumber, Description = "Chance of a prize in percent, 0 to 100 (default: the scene's own)" };
        var spin = new Command("spin", "Play the mini-game headless and print one JSON line per spin");
        spin.Add(spinCount);
        spin.Add(matching);
        spin.SetAction(result => Read(result, out var code) is { } options
            ? SpinCommand.Run(options, new SpinRequest(result.GetValue(spinCount), result.GetValue(matching)), Console.Out, Console.Error)
            : code);
        root.Add(spin);

        var benchLevel = new Option<int?>("--level") { CustomParser = OptionValues.OptionalWholeNumber, Description = "Measure this level of the game with the bot playing it" };
        var render = new Option<bool>("--render") { Description = "Also draw the level in a window and time it beside a plain raylib loop drawing the same" };
        var benchSpin = new Option<bool>("--spin") { Description = "Measure the mini-game spinning, back to back, instead of a level" };
        var benchStartup = new Option<bool>("--startup") { Description = "Measure start to the first main-menu frame in a window, over several launches" };
        var bench = new Command("bench", "Headless frame throughput and allocations per frame");
        bench.Add(benchLevel);
        bench.Add(render);
        bench.Add(benchSpin);
        bench.Add(benchStartup);
        // Combinations of these switches are not checked by the parser but by the benches. `bench
        // --startup --spin` parses, goes to StartupBench because BenchCommand tests Startup first,
        // and is refused there with exit code 2.
        bench.SetAction(result => Read(result, out var code) is { } options
            ? BenchCommand.Run(options, new BenchRequest(result.GetValue(benchLevel), result.GetValue(render), result.GetValue(benchSpin), result.GetValue(benchStartup)), Console.Out, Console.Error)
            : code);
        root.Add(bench);

        return root;
    }
}
