/*
 * Turns the argument list into a CommandLineOptions and writes the help from the same table that
 * drives the parsing. Parse looks each argument up in Options, lets the matched entry convert and
 * store its value, and notes the named files; once all arguments are read it refuses combinations
 * that contradict each other or would do nothing. CheckPaths is a separate, later step: it takes
 * the options Parse filled and tests the noted files against the disk and against each other. Bad
 * input surfaces as a CommandLineException, and the first problem found ends the work.
 */
using System.Globalization;
using System.Text;

namespace Sundra.Options;

/// <summary>
/// The game's command line. An option is one line of <see cref="Options"/>: its name, its value's name
/// (null for a flag), its help text and what it sets. Options take their value as the next argument or
/// after '='.
/// </summary>
public static class CommandLine
{
    public const string Program = "sundra";

    /// <summary>
    /// Parse and Usage both walk this table, so a new entry is parsed and listed in the help at
    /// once, in the order it stands here. The rules on combinations name options on their own, in
    /// Parse and RejectIneffective, and must be extended by hand. The setters run during Parse, not
    /// when the table is built; the name handed to Whole, Fraction or OneOf only serves the error
    /// message. An entry needs File set for CheckPaths to see its path.
    /// </summary>
    public static readonly IReadOnlyList<CommandLineOption> Options =
    [
        Flag("--headless", "run without a window, frames back to back as fast as possible", static o => o.Headless = true),
        Value("--frames", "N", "stop after N frames", static (o, v) => o.Frames = Whole(v, "--frames", 0, long.MaxValue)),
        Value("--seed", "N", "seed the game's random numbers, for a repeatable run", static (o, v) => o.Seed = (int)Whole(v, "--seed", int.MinValue, int.MaxValue)),
        Value("--scene", "NAME-OR-FILE", "scene to start with: a name from scenes/ or a .json file (default: boot, which loads main)", static (o, v) => o.Scene = v)
            with { File = FileUse.Input, IsFile = SceneFile.IsPath },
        Value("--prefs", "FILE", "preferences file (default: $XDG_CONFIG_HOME/sundra/prefs.json, else ~/.config/sundra/prefs.json)", static (o, v) => o.PrefsPath = v)
            with { File = FileUse.Store },
        Value("--screenshot", "FILE", "window only: write a PNG of the frame after --frames N, then exit", static (o, v) => o.ScreenshotPath = v)
            with { File = FileUse.Output },
        Value("--log", "FILE", "also append the whole log to FILE, informational lines included", static (o, v) => o.LogPath = v)
            with { File = FileUse.Append },
        Flag("--verbose", "show the game's informational log lines on the console too, not only warnings and errors", static o => o.Verbose = true),
        Value("--trace", "FILE", "write what the game does as JSON Lines to FILE", static (o, v) => o.TracePath = v)
            with { File = FileUse.Output },
        Value("--record", "FILE", "record the run's input to FILE, for --replay", static (o, v) => o.RecordPath = v)
            with { File = FileUse.Output },
        Value("--replay", "FILE", "play back a recorded run or one game's replay", static (o, v) => o.ReplayPath = v)
            with { File = FileUse.Input },
        Value("--verify", "FILE", "replay a game headless as fast as possible and check the score it claims (exit 0 verified, 4 not)", static (o, v) => o.VerifyPath = v)
            with { File = FileUse.Input },
        Value("--daily", "YYYY-MM-DD", "play the daily challenge of that day (default: today)", static (o, v) => o.Daily = Day(v), valueIsOptional: true),
        Value("--data", "DIR", "data folder for the replays (default: $XDG_DATA_HOME/sundra, else ~/.local/share/sundra)", static (o, v) => o.DataPath = v)
            with { File = FileUse.DataFolder },
        Flag("--autoplay", "let the game's own player play", static o => o.Autoplay = true),
        Value("--games", "N", "autoplay N games in a row, then exit", static (o, v) => o.Games = (int)Whole(v, "--games", 1, int.MaxValue)),
        Value("--autoplay-skill", "S", "how careful the automatic player is, 0 to 1 (default 0.9)", static (o, v) => o.AutoplaySkill = Fraction(v, "--autoplay-skill")),
        Value("--autoplay-style", "STYLE", "how the automatic player plays: normal (default), or adversarial like a careless, mischievous person",
            static (o, v) => o.AutoplayStyle = OneOf(v, "--autoplay-style", "normal", "adversarial")),
        Flag("--unlocked", "window only: draw as often as the machine allows, with no frame cap (for measuring)", static o => o.Unlocked = true),
        Value("--stats", "FILE", "write run statistics as JSON to FILE at exit", static (o, v) => o.StatsPath = v)
            with { File = FileUse.Output },
        Value("--tidy-scene", "FILE", "tidy a scene file in place (item palettes; a version 1 file to version 2), print what changed, exit", static (o, v) => o.TidyScenePath = v)
            with { File = FileUse.Edit },
        Flag("--help", "show this help and exit", static o => o.Help = true),
    ];

    /// <summary>Reads the arguments; a bad one throws <see cref="CommandLineException"/>.</summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        // Holds the table's names rather than the text typed, so "-h" and "--help" count as the
        // same option. RejectIneffective uses it later to tell what was given.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Mapped to the long name first, so the lookup and the duplicate test know only one
            // spelling.
            if (arg is "-h" or "-?")
                arg = "--help";
            string name = arg;
            string? value = null;
            int equals = arg.IndexOf('=');
            // The name must have at least one character after the dashes: "--frames=600" has its
            // '=' at index 8 and splits into "--frames" and "600", while "--=5" has it at 2, stays
            // whole and is reported as unknown. Only the first '=' splits, so "--log=a=b" keeps
            // "a=b" as its value.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                value = arg[(equals + 1)..];
            }

            CommandLineOption option = Find(name) ?? throw new CommandLineException(
                arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            if (!seen.Add(option.Name))
                throw new CommandLineException($"{option.Name} is given twice");

            if (option.IsFlag)
            {
                // Tests for null, not for empty, so "--headless=" is refused just like
                // "--headless=yes".
                if (value is not null)
                    throw new CommandLineException($"{option.Name} takes no value");
                option.Apply(options, "");
                continue;
            }
            if (value is null)
            {
                // Only a leading "--" marks the next argument as another option. A single dash may
                // start a value, which lets "--seed -5" work; a value that itself begins with "--"
                // has to be given after '='.
                bool next = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
                if (!next && option.ValueIsOptional)
                {
                    // The empty string tells the setter that no value was given. It can mean only
                    // that, because an empty value that was typed is refused further down.
                    option.Apply(options, "");
                    continue;
                }
                if (!next)
                    throw new CommandLineException($"{option.Name} needs a value: {option.Name} {option.ValueName}");
                // Moves the loop's index too, so the value is not read again as an argument of its
                // own.
                value = args[++i];
            }
            // Catches both "--log=" and an empty next argument. It holds for options with an
            // optional value as well: "--daily" alone is accepted, "--daily=" is not.
            if (value.Length == 0)
                throw new CommandLineException($"{option.Name} needs a value: {option.Name} {option.ValueName}");
            option.Apply(options, value);
            // With IsFile set, the value counts as a file only when that test says so: a "--scene"
            // value that is a scene's name is not noted, and CheckPaths leaves it alone.
            if (option.File is FileUse use && (option.IsFile is null || option.IsFile(value)))
                options.Files.Add(new NamedFile(option.Name, value, use));
        }

        // The combinations are judged after the loop, so the order in which the options were typed
        // makes no difference.
        if (options.ReplayPath is not null && (options.RecordPath is not null || options.Autoplay || options.Games is not null))
            throw new CommandLineException("--replay plays a recorded run; drop --record, --autoplay and --games");
        if (options.VerifyPath is not null && (options.ReplayPath is not null || options.RecordPath is not null || options.Autoplay || options.Games is not null
            || options.ScreenshotPath is not null || options.Unlocked))
            throw new CommandLineException("--verify replays a game headless and checks it; drop --replay, --record, --autoplay, --games, --screenshot and --unlocked");
        // Comes after the two checks above, which have already refused "--replay" together with
        // "--verify"; RejectIneffective relies on at most one of them being set.
        RejectIneffective(options, seen);
        if (options.ScreenshotPath is not null && options.Headless)
            throw new CommandLineException("--screenshot needs the window; drop --headless");
        if (options.Unlocked && options.Headless)
            throw new CommandLineException("--unlocked is about the window's drawing; drop --headless");
        return options;
    }

    /// <summary>
    /// Checks every file the options name, before anything runs, by what the run does with it (<see cref="FileUse"/>):
    /// nothing that would block (a pipe) or that is not a file is read or written, an output's folder exists and
    /// can be written to and a file its owner made read-only is left alone, and no file the run changes is another
    /// option's file under any name (compared by device and inode, hard links, linked folders and /proc included).
    /// Throws with one line naming the option.
    /// </summary>
    public static void CheckPaths(CommandLineOptions options)
    {
        List<NamedFile> files = options.Files;
        foreach (NamedFile file in files)
        {
            // A null problem means the file may be used as its option intends. This pass covers
            // all files before the comparison below, so a bad path is reported ahead of a clash.
            if (Problem(file) is string problem)
                throw new CommandLineException(
                    $"{file.Option} cannot {(file.IsWritten ? "write" : "read")} '{file.Path}': {problem}", showUsage: false);
        }
        // Compares each pair once. Two options may share a file if both only read it; one writer
        // in the pair is enough to refuse, as with "--log out.txt --stats out.txt".
        for (int i = 0; i < files.Count; i++)
            for (int j = i + 1; j < files.Count; j++)
                if ((files[i].IsWritten || files[j].IsWritten) && SafeFile.SameFile(files[i].Path, files[j].Path))
                    throw new CommandLineException($"{files[i].Option} and {files[j].Option} name the same file '{files[j].Path}'", showUsage: false);
    }

    /// <summary>
    /// Gives the end of the sentence CheckPaths builds after the path, or null when nothing stands
    /// in the way. A new FileUse value needs its own arm here, otherwise the last one throws.
    /// </summary>
    private static string? Problem(NamedFile file) => file.Use switch
    {
        FileUse.Input => SafeFile.InputProblem(file.Path),
        FileUse.Output => SafeFile.OutputProblem(file.Path),
        FileUse.Append => SafeFile.OutputProblem(file.Path, inPlace: true),
        // Read first, so it must be there.
        FileUse.Edit => SafeFile.InputProblem(file.Path, mustExist: true) ?? SafeFile.OutputProblem(file.Path),
        FileUse.Store => FilePreferences.KindProblem(file.Path) is string kind ? "it " + kind : null,
        FileUse.Folder => SafeFile.FolderProblem(file.Path),
        // Made when missing; something else in its place is refused.
        FileUse.DataFolder => SafeFile.KindOf(file.Path) is FileKind.Regular or FileKind.Special ? "it is not a folder" : null,
        _ => throw new ArgumentOutOfRangeException(nameof(file)),
    };

    public static string Usage()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"usage: {Program} [options]\n\noptions:\n");
        // The widest left column must be known before the first line is written, hence two passes
        // over the table. Padding to width + 2 leaves two spaces between the longest entry and its
        // help text.
        int width = 0;
        foreach (CommandLineOption o in Options)
            width = Math.Max(width, Left(o).Length);
        foreach (CommandLineOption o in Options)
            text.Append("  ").Append(Left(o).PadRight(width + 2)).Append(o.Help).Append('\n');
        return text.ToString();
    }

    // An option that changes nothing with the others given is a mistake worth telling, not ignoring.
    private static void RejectIneffective(CommandLineOptions options, HashSet<string> given)
    {
        if (options.TidyScenePath is not null)
        {
            // Goes by the names given rather than by the stored values, so options added to the
            // table later are refused here too unless they are listed as exceptions.
            foreach (CommandLineOption o in Options)
                if (given.Contains(o.Name) && o.Name is not ("--tidy-scene" or "--seed" or "--help"))
                    throw new CommandLineException($"{o.Name} has no effect with --tidy-scene, which only tidies the file and exits");
        }
        if ((options.ReplayPath ?? options.VerifyPath) is not null)
        {
            string replaying = options.ReplayPath is not null ? "--replay" : "--verify";
            if (options.Daily is not null)
                throw new CommandLineException($"--daily has no effect with {replaying}: the recording carries its day");
            if (options.DataPath is not null)
                throw new CommandLineException($"--data has no effect with {replaying}: a replayed game writes no replays");
        }
        // A bare "--daily" counts as well, since its setter stores today's day rather than null.
        // Likewise "--seed 0" counts as given: the test is for null, not for zero.
        if (options.Daily is not null && options.Seed is not null)
            throw new CommandLineException("--seed has no effect with --daily: the day gives the seed");
        if (options.VerifyPath is not null)
        {
            if (options.Seed is not null)
                throw new CommandLineException("--seed has no effect with --verify: the recording carries its seed");
            if (options.PrefsPath is not null)
                throw new CommandLineException("--prefs has no effect with --verify: a replay starts from the recorded best score and keeps it in memory");
        }
        if (options.ReplayPath is not null)
        {
            if (options.Seed is not null)
                throw new CommandLineException("--seed has no effect with --replay: the recording carries its seed");
            if (options.PrefsPath is not null)
                throw new CommandLineException("--prefs has no effect with --replay: a replay starts from the recorded best score and keeps it in memory");
        }
        // Either "--autoplay" or "--games" is enough to give the skill a use; the style below
        // follows the same rule.
        if (options.AutoplaySkill is not null && !options.Autoplay && options.Games is null)
            throw new CommandLineException("--autoplay-skill has no effect without --autoplay or --games");
        if (options.AutoplayStyle is not null && !options.Autoplay && options.Games is null)
            throw new CommandLineException("--autoplay-style has no effect without --autoplay or --games");
    }

    /// <summary>
    /// Yields "--headless", "--daily [YYYY-MM-DD]" or "--frames N". Usage calls it both to measure
    /// and to print, so the column width always fits the text.
    /// </summary>
    private static string Left(CommandLineOption o) => o.IsFlag ? o.Name : o.ValueIsOptional ? $"{o.Name} [{o.ValueName}]" : $"{o.Name} {o.ValueName}";

    /// <summary>
    /// Matches the whole name, case included: "--Frames" and shortened names find nothing, and
    /// Parse turns the null into its error.
    /// </summary>
    private static CommandLineOption? Find(string name)
    {
        foreach (CommandLineOption o in Options)
            if (o.Name == name)
                return o;
        return null;
    }

    /// <summary>
    /// Wraps the one-argument setter to fit the two-argument shape shared with the valued options;
    /// the value Parse passes for a flag is dropped.
    /// </summary>
    private static CommandLineOption Flag(string name, string help, Action<CommandLineOptions> apply) =>
        new(name, null, help, (o, _) => apply(o));

    private static CommandLineOption Value(string name, string valueName, string help, Action<CommandLineOptions, string> apply, bool valueIsOptional = false) =>
        new(name, valueName, help, apply, valueIsOptional);

    /// <summary>A day as yyyy-MM-dd; empty for today, where the player is.</summary>
    private static DateOnly Day(string value)
    {
        if (value.Length == 0)
            return DateOnly.FromDateTime(DateTime.Now);
        // The exact format wants two-digit months and days, and a day missing from the calendar,
        // such as 30 February, fails too.
        if (!DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly day))
            throw new CommandLineException($"--daily expects a day as YYYY-MM-DD, found '{value}'", showUsage: false);
        return day;
    }

    private static float Fraction(string value, string option)
    {
        // The range test is written as a negated "inside" so that NaN, which fails every
        // comparison, is refused as well. The invariant culture keeps '.' as the decimal point
        // whatever the machine's locale, so "0.5" parses everywhere and "0,5" nowhere.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !(f >= 0f && f <= 1f))
            throw new CommandLineException($"{option} expects a number from 0 to 1, found '{value}'");
        return f;
    }

    /// <summary>
    /// Compares exactly, case included, and returns the value unchanged, so later code can rely on
    /// one of the allowed spellings.
    /// </summary>
    private static string OneOf(string value, string option, params string[] allowed)
    {
        if (Array.IndexOf(allowed, value) < 0)
            throw new CommandLineException($"{option} expects {string.Join(" or ", allowed)}, found '{value}'");
        return value;
    }

    private static long Whole(string value, string option, long min, long max)
    {
        // Parses as long and checks the bounds before the callers cast to int, so a large number
        // is refused instead of wrapping: "--seed 3000000000" parses but exceeds int.MaxValue
        // (2147483647). Only a leading sign is allowed besides digits; spaces and group separators
        // fail, as does a number too big for long.
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) || n < min || n > max)
        {
            // The wording follows min alone, so a caller with another lower bound gets the plain
            // "a whole number" unless an arm is added.
            string range = min switch { 0 => "a whole number, 0 or more", 1 => "a whole number, 1 or more", _ => "a whole number" };
            throw new CommandLineException($"{option} expects {range}, found '{value}'");
        }
        return n;
    }
}
