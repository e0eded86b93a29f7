
/*
 * Checks the command line parser from both sides: argument lists that must yield given option
 * values, and ones that must be refused with an exact message. Most theory rows hold a whole
 * command line in one string, which the test splits at spaces before handing it to
 * CommandLine.Parse, so an argument there cannot itself contain a space. Accepted combinations are
 * compared as text through Given, which reflects over the parsed options and prints what differs
 * from a fresh object. The last test holds the usage text against the CommandLine.Options table.
 */
namespace Sundra.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Options_take_their_value_next_or_after_an_equals_sign()
    {
        // Two values here are easy to misread: -3 starts with a dash yet belongs to --seed, and
        // x=y.log keeps its own equals sign because it follows --log as a separate argument.
        CommandLineOptions o = CommandLine.Parse(
            ["--headless", "--frames=600", "--seed", "-3", "--scene", "levels/a.json", "--prefs=p.json", "--log", "x=y.log"]);

        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal(-3, o.Seed);
        Assert.Equal("levels/a.json", o.Scene);
        Assert.Equal("p.json", o.PrefsPath);
        Assert.Equal("x=y.log", o.LogPath);
        Assert.Null(o.ScreenshotPath);
        Assert.False(o.Help);
        // --games is needed here, since a style without --autoplay or --games is refused.
        Assert.Equal("adversarial", CommandLine.Parse(["--games", "2", "--autoplay-style", "adversarial"]).AutoplayStyle);
    }

    [Fact]
    public void No_arguments_mean_the_window_the_default_scene_and_no_frame_limit()
    {
        CommandLineOptions o = CommandLine.Parse([]);

        Assert.False(o.Headless);
        // Null means not given. It has to stay distinct from 0, which --frames accepts as a value.
        Assert.Null(o.Frames);
        Assert.Null(o.Seed);
        Assert.Null(o.Scene);
    }

    /// <summary>
    /// The rows pin down where a value ends: in "--frames --headless" the next option is not taken
    /// as the value, so the value is missing, while in "--frames -1" the -1 is taken and then fails
    /// the range check. 99999999999 is a whole number too large for an int and gets the same
    /// message as 1.5.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames=x", "--frames expects a whole number, 0 or more, found 'x'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value: --frames N")]
    [InlineData("--frames --headless", "--frames needs a value: --frames N")]
    [InlineData("--frames ten", "--frames expects a whole number, 0 or more, found 'ten'")]
    [InlineData("--frames -1", "--frames expects a whole number, 0 or more, found '-1'")]
    [InlineData("--seed 1.5", "--seed expects a whole number, found '1.5'")]
    [InlineData("--seed 99999999999", "--seed expects a whole number, found '99999999999'")]
    [InlineData("--scene=", "--scene needs a value: --scene NAME-OR-FILE")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--seed 1 --seed 2", "--seed is given twice")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window; drop --headless")]
    [InlineData("--unlocked --headless", "--unlocked is about the window's drawing; drop --headless")]
    [InlineData("--autoplay-style wild", "--autoplay-style expects normal or adversarial, found 'wild'")]
    [InlineData("--autoplay-style Adversarial", "--autoplay-style expects normal or adversarial, found 'Adversarial'")]
    [InlineData("--replay r --seed 4", "--seed has no effect with --replay: the recording carries its seed")]
    [InlineData("--prefs p.json --replay r", "--prefs has no effect with --replay: a replay starts from the recorded best score and keeps it in memory")]
    [InlineData("--autoplay-skill 0.5", "--autoplay-skill has no effect without --autoplay or --games")]
    [InlineData("--headless --autoplay-skill 0.5 --frames 9", "--autoplay-skill has no effect without --autoplay or --games")]
    [InlineData("--autoplay-style adversarial", "--autoplay-style has no effect without --autoplay or --games")]
    [InlineData("--tidy-scene s.json --frames 3", "--frames has no effect with --tidy-scene, which only tidies the file and exits")]
    [InlineData("--trace t --tidy-scene s.json", "--trace has no effect with --tidy-scene, which only tidies the file and exits")]
    public void A_bad_command_line_names_the_option(string args, string expected)
    {
        // Assert.Throws wants this exact exception type, and the message is compared whole, so
        // rewording one in the parser means editing its row.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Equal(expected, e.Message);
    }

    /// <summary>
    /// Expected text follows the order of the options class, not of the command line: "--tidy-scene
    /// s.json --seed 3" gives Seed first. --games alone is enough for --autoplay-skill, and leaves
    /// Autoplay at its default.
    /// </summary>
    [Theory]
    [InlineData("--games 3 --autoplay-skill 0.5", "Games=3 AutoplaySkill=0.5")]
    [InlineData("--autoplay --autoplay-skill 0", "Autoplay=True AutoplaySkill=0")]
    [InlineData("--tidy-scene s.json --seed 3", "Seed=3 TidyScenePath=s.json")]
    [InlineData("--replay r --scene main --frames 10 --trace t", "Frames=10 Scene=main TracePath=t ReplayPath=r")]
    public void Options_that_work_together_are_accepted(string args, string expected)
    {
        CommandLineOptions o = CommandLine.Parse(args.Split(' '));

        Assert.Equal(expected, Given(o));
    }

    /// <summary>
    /// A scene given by plain name, such as main, is not listed, while levels/a.json is listed as
    /// Input.
    /// </summary>
    [Theory]
    [InlineData("--scene main --trace t --replay r", "--trace t Output|--replay r Input")]
    [InlineData("--scene levels/a.json --prefs p --log l --stats s", "--scene levels/a.json Input|--prefs p Store|--log l Append|--stats s Output")]
    [InlineData("--tidy-scene s.json", "--tidy-scene s.json Edit")]
    [InlineData("--record r --screenshot x.png --frames 3", "--record r Output|--screenshot x.png Output")]
    public void Each_file_an_option_names_is_listed_with_what_the_run_does_with_it(string args, string expected)
    {
        CommandLineOptions o = CommandLine.Parse(args.Split(' '));

        Assert.Equal(expected, string.Join('|', o.Files.Select(f => $"{f.Option} {f.Path} {f.Use}")));
    }

    /// <summary>Every option that differs from its default, as Name=value, in the order the options class lists them.</summary>
    private static string Given(CommandLineOptions o)
    {
        // Defaults come from a new object, so an option that gains another default needs no change
        // here.
        var fresh = new CommandLineOptions();
        var given = new List<string>();
        foreach (System.Reflection.PropertyInfo p in typeof(CommandLineOptions).GetProperties())
        {
            // The files named are the options above seen another way.
            if (p.Name == nameof(CommandLineOptions.Files))
                continue;
            // Values arrive boxed, and the static Equals compares them by value and copes with
            // null on either side.
            object? value = p.GetValue(o);
            // The invariant culture keeps 0.5 from becoming 0,5 on a machine with other number
            // settings.
            if (!Equals(value, p.GetValue(fresh)))
                given.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.Name}={value}"));
        }
        return string.Join(' ', given);
    }

    [Fact]
    public void The_usage_lists_every_option_with_its_value()
    {
        string usage = CommandLine.Usage();
        // A flag is looked for by bare name, an optional value in square brackets, a required one
        // without them, as in "--frames N".
        foreach (CommandLineOption o in CommandLine.Options)
            Assert.Contains(o.IsFlag ? o.Name : o.ValueIsOptional ? $"{o.Name} [{o.ValueName}]" : $"{o.Name} {o.ValueName}", usage, StringComparison.Ordinal);
    }
}
