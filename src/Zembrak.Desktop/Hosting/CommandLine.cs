/*
 * Turns the program's arguments into a HostOptions and starts the run with it, or refuses them
 * with one line on standard error. Run builds a Definition, whose Root hands the options to
 * System.CommandLine, then parses and looks for an error; only when there is none does Invoke
 * reach the caller's delegate, with the values Read has collected. Single values are checked by
 * the Parse helpers set as custom parsers, combinations by CheckRunModes, and both report into the
 * parse result's one error list. Parse follows the same path but stops short of running anything.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Zembrak.Game.Data;

namespace Zembrak.Desktop.Hosting;

/// <summary>The options every tool of the project relies on, and their checks.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Both ends are allowed levels. The help text and the range check of --level read these two
    /// constants, so a change here moves both together.
    /// </summary>
    public const int FirstLevel = 1;
    public const int LastLevel = 20;

    // the longest fixed frame the clock would accept anyway
    private const float max_dt = 0.25f;

    // below this a fixed frame moves nothing a player could see, and a run of N frames stands still
    private const float min_dt = 1e-4f;

    // "@saves" is a folder name, not a file of more arguments
    private static readonly ParserConfiguration parser = new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// The options of one parse, built afresh for each call. System.CommandLine looks a value up by
    /// its option object, so Root and Read must be called on the same instance. A new option needs
    /// a field here, a line in Root and a line in Read, and a place in CheckRunModes if it clashes
    /// with another mode.
    /// </summary>
    private sealed class Definition
    {
        public readonly Option<string?> DataDir = new("--data-dir")
        {
            Description = "keep progress, the log and analytics events in DIR",
            HelpName = "DIR",
        };

        /// <summary>
        /// Nullable, so an option left out (null) stays distinct from any level. The custom parser
        /// replaces the library's own conversion, which puts the range and the wording of the error
        /// in ParseInt's hands; the name passed to it is only for that message.
        /// </summary>
        public readonly Option<int?> Level = new("--level")
        {
            Description = $"start in level N ({FirstLevel} to {LastLevel}), as if its level button had been pressed",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--level", FirstLevel, LastLevel),
        };

        /// <summary>
        /// Null when left out, which leaves the count to the mode being run; the help texts of
        /// --headless and --bench name different ones. Zero is refused.
        /// </summary>
        public readonly Option<int?> Frames = new("--frames")
        {
            Description = "quit after N frames",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--frames", 1, int.MaxValue),
        };

        public readonly Option<string?> Screenshot = new("--screenshot")
        {
            Description = "write a PNG of the last frame to PATH",
            HelpName = "PATH",
            CustomParser = ParseScreenshot,
        };

        public readonly Option<bool> Headless = new("--headless")
        {
            Description = $"no window: run the simulation only, with a fixed frame time of 1/60 s ({HostOptions.DefaultHeadlessFrames} frames unless --frames says otherwise)",
        };

        public readonly Option<float?> Dt = new("--dt")
        {
            Description = "a fixed frame time of S seconds in the window too (repeatable runs)",
            HelpName = "S",
            CustomParser = ParseDt,
        };

        public readonly Option<bool> Begin = new("--begin")
        {
            Description = "press START and begin in each level as soon as they show (in the window and --headless)",
        };

        public readonly Option<bool> Fullscreen = new("--fullscreen")
        {
            Description = "start in borderless fullscreen (F11 toggles it)",
        };

        public readonly Option<string?> TestScene = new("--test-scene")
        {
            Description = "open a developer scene instead of the game",
            Hidden = true,
        };

        public readonly Option<bool> Uncapped = new("--uncapped")
        {
            Description = "draw as fast as possible instead of at 60 frames a second",
            Hidden = true,
        };

        public readonly Option<bool> Bench = new("--bench")
        {
            Description = $"measure the level's frames with the autoplay pilot ({Hosting.Bench.BenchRun.DefaultFrames} frames unless --frames says otherwise) and print the figures",
        };

        /// <summary>
        /// Zero is a valid seed, so test for null, not for zero, to learn whether one was given.
        /// </summary>
        public readonly Option<int?> Seed = new("--seed")
        {
            Description = "seed the game's random draws, so runs repeat",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--seed", 0, int.MaxValue),
        };

        /// <summary>
        /// The one option here with a default value factory. It therefore has a value, and an
        /// implicit result, even when nobody typed it, so a plain null test on its result cannot
        /// tell whether it was given; Read looks at Implicit for that.
        /// </summary>
        public readonly Option<Multisampling> Msaa = new("--msaa")
        {
            Description = "smooth edges: auto (off on a software GL renderer), on or off",
            HelpName = "auto|on|off",
            DefaultValueFactory = _ => Multisampling.Auto,
            CustomParser = ParseMsaa,
        };

        /// <summary>
        /// Zero and null differ: 0 asks for no cap, null means the option was left out and the
        /// default pace applies.
        /// </summary>
        public readonly Option<int?> Fps = new("--fps")
        {
            Description = "hold the window to N frames a second, 0 for no cap (default: the pace of --dt, else 60)",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--fps", 0, 1000),
        };

        public readonly Option<string?> Settings = new("--settings")
        {
            Description = "read the settings from FILE instead of zembrak.json in the data folder",
            HelpName = "FILE",
        };

        public readonly Option<string?> Font = new("--font")
        {
            Description = "write the interface in the TrueType font FILE (default: DejaVu Sans Bold or a like face found on the system; the built-in font if none loads)",
            HelpName = "FILE",
        };

        // ---- repeatable runs: record, replay, autoplay (with --seed above) ----
        public readonly Option<string?> Record = new("--record")
        {
            Description = "write the session's input (seed, frame times, controls) to FILE",
            HelpName = "FILE",
        };

        public readonly Option<string?> Replay = new("--replay")
        {
            Description = "play a recorded session back from FILE and check it ends on the recorded state",
            HelpName = "FILE",
        };

        public readonly Option<bool> ReplayAnyBuild = new("--replay-any-build")
        {
            Description = "with --replay: play a file recorded by another build too (its end state is told, not checked), to compare traces",
        };

        public readonly Option<bool> Theatre = new("--theatre")
        {
            Description = "with --replay: watch it in the replay theatre (cameras, speed, timeline, seeking); headless, time a seek to its last minute",
        };

        public readonly Option<string?> Trace = new("--trace")
        {
            Description = "write the game's rule state (clocks, counts, store keys, panels, poses) to FILE, one line a frame",
            HelpName = "FILE",
        };

        public readonly Option<bool> Arena = new("--arena")
        {
            Description = "start in the dogfight arena: endless waves, a score and a best score",
        };

        /// <summary>
        /// Stays null when left out. Read turns that into 1, but CheckRunModes runs on the raw
        /// value and sees the null.
        /// </summary>
        public readonly Option<int?> Players = new("--players")
        {
            Description = "with --arena: 1 or 2 players on one screen (two share the window, split in two)",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--players", 1, 2),
        };

        public readonly Option<bool> Versus = new("--versus")
        {
            Description = "with --arena --players 2: against each other, first to 5 kills, in place of together against the waves",
        };

        public readonly Option<bool> Autoplay = new("--autoplay")
        {
            Description = "a pilot plays the level (--level N, else 1), or the arena with --arena, through the on-screen controls, then the run ends",
        };

        /// <summary>
        /// The upper limit is 24 * 60 = 1440 minutes, a day of game time.
        /// </summary>
        public readonly Option<int?> Soak = new("--soak")
        {
            Description = "play the menu, garage, tutorial and levels in turn for M minutes of game time, checking the store, the log and that nothing piles up",
            HelpName = "M",
            CustomParser = r => ParseInt(r, "--soak", 1, 24 * 60),
        };

        public readonly Option<int?> Monkey = new("--monkey")
        {
            Description = "press N random buttons and screen points with random controls (seeded by --seed) under the soak's checks; a failure leaves its replay",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--monkey", 1, 10_000_000),
        };

        public readonly Option<Difficulty?> Difficulty = new("--difficulty")
        {
            Description = "play at this difficulty: classic (the default), veteran or ace; the menu's choice is kept, this one is for the run",
            HelpName = "classic|veteran|ace",
            CustomParser = ParseDifficulty,
        };

        /// <summary>
        /// Builds the command without an action: Run sets one afterwards, while Parse needs none
        /// because it never invokes the command. An option is recognised on the command line only
        /// if it is added here.
        /// </summary>
        public RootCommand Root()
        {
            var root = new RootCommand("Zembrak: fly a car, shoot down the enemy aircraft.");
            root.Options.Add(Level);
            root.Options.Add(DataDir);
            root.Options.Add(Frames);
            root.Options.Add(Screenshot);
            root.Options.Add(Headless);
            root.Options.Add(Dt);
            root.Options.Add(Begin);
            root.Options.Add(Fullscreen);
            root.Options.Add(TestScene);
            root.Options.Add(Uncapped);
            root.Options.Add(Bench);
            root.Options.Add(Seed);
            root.Options.Add(Msaa);
            root.Options.Add(Fps);
            root.Options.Add(Settings);
            root.Options.Add(Font);
            root.Options.Add(Record);
            root.Options.Add(Replay);
            root.Options.Add(ReplayAnyBuild);
            root.Options.Add(Theatre);
            root.Options.Add(Trace);
            root.Options.Add(Autoplay);
            root.Options.Add(Arena);
            root.Options.Add(Players);
            root.Options.Add(Versus);
            root.Options.Add(Difficulty);
            root.Options.Add(Soak);
            root.Options.Add(Monkey);
            // Runs as part of the parse, so a forbidden combination lands in the same error list
            // as a badly written value and FirstError finds either.
            root.Validators.Add(CheckRunModes);
            return root;
        }

        /// <summary>
        /// Call this only on a result without errors, since a refused value has nothing usable
        /// behind it. Options left out come through as null or false, except Msaa, which is Auto,
        /// and Players, which becomes 1. MsaaGiven separates a typed choice from the default:
        /// "--msaa auto" gives Auto and true, no --msaa at all gives Auto and false.
        /// </summary>
        public HostOptions Read(ParseResult r) => new()
        {
            DataDir = r.GetValue(DataDir),
            Level = r.GetValue(Level),
            Frames = r.GetValue(Frames),
            Screenshot = r.GetValue(Screenshot),
            Headless = r.GetValue(Headless),
            FixedDt = r.GetValue(Dt),
            Begin = r.GetValue(Begin),
            Fullscreen = r.GetValue(Fullscreen),
            TestScene = r.GetValue(TestScene),
            Uncapped = r.GetValue(Uncapped),
            Bench = r.GetValue(Bench),
            Seed = r.GetValue(Seed),
            Msaa = r.GetValue(Msaa),
            MsaaGiven = r.GetResult(Msaa) is { Implicit: false },
            FrameCap = r.GetValue(Fps),
            Settings = r.GetValue(Settings),
            Font = r.GetValue(Font),
            Record = r.GetValue(Record),
            Replay = r.GetValue(Replay),
            ReplayAnyBuild = r.GetValue(ReplayAnyBuild),
            Theatre = r.GetValue(Theatre),
            Trace = r.GetValue(Trace),
            Autoplay = r.GetValue(Autoplay),
            Arena = r.GetValue(Arena),
            Players = r.GetValue(Players) ?? 1,
            Versus = r.GetValue(Versus),
            Difficulty = r.GetValue(Difficulty),
            SoakMinutes = r.GetValue(Soak),
            MonkeyPresses = r.GetValue(Monkey),
        };

        // a replay brings its own seed, level and input
        private void CheckRunModes(System.CommandLine.Parsing.CommandResult r)
        {
            // the benchmark's frames are its own loop, and a trace would weigh on what it measures
            if (r.GetResult(Trace) is not null && r.GetResult(Bench) is not null)
            {
                r.AddError("--trace cannot be used with --bench");
                return;
            }
            // Presence is what counts, not the value: "--players 1" without --arena is refused
            // too, though 1 is what Read would fill in anyway.
            if ((r.GetResult(Players) is not null || r.GetResult(Versus) is not null) && r.GetResult(Arena) is null)
            {
                r.AddError("--players and --versus choose how the arena is played: use them with --arena");
                return;
            }
            // A missing --players is null here, and null != 2 holds, so "--arena --versus" is
            // refused just as "--arena --versus --players 1" is.
            if (r.GetResult(Versus) is not null && r.GetValue(Players) != 2)
            {
                r.AddError("--versus is a two-player mode: use it with --players 2");
                return;
            }
            // Without --replay only the two options that depend on it are left to check, and the
            // method ends here.
            if (r.GetResult(Replay) is null)
            {
                if (r.GetResult(ReplayAnyBuild) is not null)
                    r.AddError("--replay-any-build needs --replay FILE");
                else if (r.GetResult(Theatre) is not null)
                    r.AddError("--theatre needs --replay FILE");
                return;
            }
            // What the recording settles, or what would start another kind of run. Players and
            // Versus need no entry: the check above lets them through only with --arena, which is
            // in the list. Options with a default value factory do not belong here, because their
            // result is present even when they were not typed.
            foreach (Option other in new Option[] { Seed, Record, Autoplay, Level, TestScene, Arena, Soak, Monkey, Difficulty })
            {
                // The first clash in list order is reported and ends the check, as only one error
                // is shown to the player.
                if (r.GetResult(other) is not null)
                {
                    r.AddError($"--replay plays a recorded session as it was; it cannot be used with {other.Name}");
                    return;
                }
            }
        }
    }

    /// <summary>Parses, prints help or one error line, and otherwise hands the options to <paramref name="run"/>.
    /// Nothing that goes wrong reaches the player as a stack trace: a fault that escapes the run is one line too.
    /// </summary>
    public static int Run(string[] args, Func<HostOptions, int> run)
    {
        try
        {
            var def = new Definition();
            RootCommand root = def.Root();
            // The action must read through the same def whose options were parsed, or the lookups
            // would find nothing. It runs inside Invoke below, not here.
            root.SetAction(r => run(def.Read(r)));
            // A bad argument does not throw here; it is collected in the result's Errors. The
            // shared parser settings keep this call and the one in Parse treating "@" alike.
            ParseResult result = root.Parse(args, parser);
            // Checked before Invoke, so on an error the run is never started and the library does
            // not get to print its own report.
            string? error = FirstError(result);
            if (error is not null)
            {
                Console.Error.WriteLine(error);
                return ExitCodes.Failed;
            }
            // The library's own handler is switched off so that an exception from the run reaches
            // the catch below. The exit code is the one the run returns; a request for help is
            // answered by the library's action in place of the run.
            return result.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (Exception e)
        {
            // Covers building the options and parsing as well as the run. Type and message are
            // kept on one line, and the exit code is the same as for a refused argument.
            Console.Error.WriteLine($"zembrak stopped: {e.GetType().Name}: {OneLine(e.Message)}");
            return ExitCodes.Failed;
        }
    }

    /// <summary>The options, or the one-line reason they are unusable; for tests and for <see cref="Run"/>.</summary>
    public static (HostOptions? Options, string? Error) Parse(string[] args)
    {
        // Exactly one half of the returned pair is set. Run repeats these steps itself, because it
        // needs the result to invoke, so a change to how arguments are parsed has to be made in
        // both.
        var def = new Definition();
        ParseResult result = def.Root().Parse(args, parser);
        string? error = FirstError(result);
        return error is null ? (def.Read(result), null) : (null, error);
    }

    /// <summary>
    /// Null means the arguments are usable. Later errors are dropped, so the player mends one at a
    /// time.
    /// </summary>
    private static string? FirstError(ParseResult result)
    {
        if (result.Errors.Count == 0)
            return null;
        return OneLine(result.Errors[0].Message);
    }

    /// <summary>
    /// Each line ending becomes one space, "\r\n" included, and the ends are trimmed: "a\r\nb\n"
    /// gives "a b".
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    // Checked before the run, so a bad path fails at once and not after every frame has been played.
    private static string? ParseScreenshot(ArgumentResult r)
    {
        // Anything but exactly one token leaves text null, which ends as an error below; the other
        // parsers read their token the same way.
        string? text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
        if (string.IsNullOrWhiteSpace(text))
        {
            r.AddError("--screenshot needs a file path");
            return null;
        }
        string full;
        try
        {
            // Serves as a test of the path's form, for instance a null character in it; nothing is
            // created on disk. Exceptions outside the filter are not turned into an argument
            // error.
            full = Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            r.AddError($"--screenshot cannot use '{OneLine(text)}': {OneLine(e.Message)}");
            return null;
        }
        if (Directory.Exists(full))
        {
            r.AddError($"--screenshot needs a file path, and '{full}' is a folder");
            return null;
        }
        // The path goes on as it was typed; the full form was only for the checks.
        return text;
    }

    /// <summary>
    /// Both bounds are inclusive. The invariant culture and the Integer style take a sign and
    /// surrounding spaces but no group separators: "+5" is 5, "1,000" is refused. A number too
    /// large for an int fails in TryParse, so 3000000000 is refused even where max is int.MaxValue.
    /// For --level, 20 passes and 21 is an error.
    /// </summary>
    private static int? ParseInt(ArgumentResult r, string name, int min, int max)
    {
        string? text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
        if (text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            && v >= min && v <= max)
            return v;
        // With no real upper limit the message names only the lower one, in place of a range
        // ending in int.MaxValue.
        r.AddError(max == int.MaxValue
            ? $"{name} needs a whole number of at least {min}, not '{text}'"
            : $"{name} needs a whole number from {min} to {max}, not '{text}'");
        return null;
    }

    private static Multisampling ParseMsaa(ArgumentResult r)
    {
        string? text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
        // The match is exact, so "ON" is refused; null matches no case and falls through to the
        // error as well.
        switch (text)
        {
            case "auto": return Multisampling.Auto;
            case "on": return Multisampling.On;
            case "off": return Multisampling.Off;
        }
        r.AddError($"--msaa needs auto, on or off, not '{text}'");
        // Only fills the non-nullable return type; the error just added keeps the value from being
        // used.
        return Multisampling.Auto;
    }

    private static Difficulty? ParseDifficulty(ArgumentResult r)
    {
        string? text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
        // Difficulties.Parse decides which names count, while the names in the message below and
        // in the option's help are written out by hand and must be kept in step with it.
        if (Difficulties.Parse(text) is Difficulty d)
            return d;
        r.AddError($"--difficulty needs classic, veteran or ace, not '{text}'");
        return null;
    }

    /// <summary>
    /// Takes seconds as a decimal, with an exponent if wanted: "0.02" and "2e-2" pass, while "1/60"
    /// and "0,02" do not parse. Both limits are themselves allowed, so 0.25 passes and 0.5 is
    /// refused; NaN and the infinities are turned away too.
    /// </summary>
    private static float? ParseDt(ArgumentResult r)
    {
        string? text = r.Tokens.Count == 1 ? r.Tokens[0].Value : null;
        if (text is not null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
            && float.IsFinite(v) && v >= min_dt && v <= max_dt)
            return v;
        // The limits are formatted with the invariant culture because the input is read with it;
        // on a system with decimal commas the message would otherwise suggest a form that the
        // parser refuses.
        r.AddError($"--dt needs a frame time in seconds from {min_dt.ToString(CultureInfo.InvariantCulture)} to {max_dt.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
        return null;
    }
}
