/*
 * Drives the command line inside the test process: Run hands AppMain.Run two string writers and
 * returns the exit code with what was written to each. Most tests feed it a line of arguments and
 * pin the exact wording, the stream it goes to and the code. Code 0 answers a request for help, 2
 * a mistake in the arguments, and 1 a command that was understood but ended badly. One test calls
 * CommandLine.Parse directly to look at the values read, and two compare the output or the name
 * list with the RunOptions and Subcommands tables, so those tables and the texts have to change
 * together.
 */
using Spindle.App;
using Spindle.App.Cli;

namespace App.Tests.Cli;

public sealed class CommandLineTests
{
    /// <summary>
    /// Only text sent to the two writers comes back; anything a callee wrote straight to the
    /// console would not be seen by these tests.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = AppMain.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Each case is one string cut at its spaces, so no argument here can contain a space.
    /// "--frames --autoplay" arrives as two arguments, and the second is reported as an option
    /// found where the value should be. The expected text is only the start of the message, which
    /// lets a case stop inside a long list of keys or scenes.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus: unknown option")]
    [InlineData("--hedless", "--hedless: unknown option (did you mean --headless?)")]
    [InlineData("--Frames=3", "--Frames: unknown option (did you mean --frames?)")]
    [InlineData("stray", "stray: unexpected argument")]
    [InlineData("chek", "chek: unexpected argument (did you mean check?)")]
    [InlineData("--frames", "--frames: needs a value")]
    [InlineData("--frames --autoplay", "--frames: needs a value (found --autoplay after it)")]
    [InlineData("--frames=0", "--frames: must be a whole number above 0, not \"0\"")]
    [InlineData("--frames=-3", "--frames: must be a whole number above 0")]
    [InlineData("--seconds=abc", "--seconds: must be a number of seconds above 0")]
    [InlineData("--seconds=NaN", "--seconds: must be a number of seconds above 0")]
    [InlineData("--seconds 1e3", "--seconds: must be a number of seconds above 0, not \"1e3\" (exponents are not accepted: write the number in full)")]
    [InlineData("--frames 6E2", "--frames: must be a whole number above 0, not \"6E2\" (exponents are not accepted: write the number in full)")]
    [InlineData("--frames 99999999999999999999", "--frames: must be a whole number from 1 to 9223372036854775807, not \"99999999999999999999\"")]
    [InlineData("--seed 1e3", "--seed: must be a whole number from -2147483648 to 2147483647, not \"1e3\" (exponents are not accepted")]
    [InlineData("--language=fr", "--language: must be en or zh")]
    [InlineData("--language ZH", "--language: must be en or zh, not \"ZH\" (did you mean zh?)")]
    [InlineData("--seed=1.5", "--seed: must be a whole number")]
    [InlineData("--set=novalue", "--set: must be KEY=VALUE")]
    [InlineData("--set confg_server=x", "--set: unknown key \"confg_server\", did you mean config_server? (known: config_server, package_id, app_version, ")]
    [InlineData("--set server_url=x", "--set: unknown key \"server_url\" (known: config_server, ")]
    [InlineData("--set levelend_advert=rules", "--set: levelend_advert must be \"direct\" or \"level_rules\", not \"rules\"")]
    [InlineData("--headless=yes", "--headless: takes no value")]
    [InlineData("--search=yes", "--search: takes no value")]   // a subcommand's flag, on a line that names no subcommand
    [InlineData("simulat", "simulat: unexpected argument (did you mean simulate?)")]
    [InlineData("--scene=NoSuchScene", "--scene: no scene named \"NoSuchScene\" (scenes: 1, 2, ")]
    [InlineData("--scene menu", "--scene: no scene named \"menu\" (did you mean Menu?)")]
    [InlineData("--scene adsdemo", "--scene: no scene named \"adsdemo\" (did you mean AdsDemo?)")]
    [InlineData("--screenshot=s.png", "--screenshot: needs a window: a headless run draws no frame")]
    [InlineData("--players=no-such-model.json", "--players: no-such-model.json: ")]
    [InlineData("--autoplay --bot robot", "--bot: must be exact or human")]
    [InlineData("--bot human", "--bot: needs --autoplay: it says how the autoplay bot plays")]
    public void A_bad_flag_or_value_exits_2_with_one_line_naming_it_then_where_the_usage_is(string args, string problem)
    {
        // The leading --headless is part of what is tested: the --screenshot case is refused just
        // because the run has no window.
        var (code, output, error) = Run(["--headless", .. args.Split(' ')]);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Trimming the end first removes the last line break, which would otherwise count as an
        // empty third line; trimming each line removes the carriage return of a Windows line end.
        var lines = error.TrimEnd().Split('\n').Select(l => l.TrimEnd()).ToArray();
        // Exactly two lines, so a stack trace or a second complaint about the same argument fails
        // the case.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("spindle: " + problem, lines[0]);
        Assert.Equal("see spindle --help", lines[1]);
    }

    /// <summary>
    /// The order of arguments matters in these cases: --kind acts on files that follow it, so
    /// "check a.json --kind adcfg" is refused although a file is present.
    /// </summary>
    [Theory]
    [InlineData("check --bogus", "--bogus: unknown option", "check")]
    [InlineData("--headless check", "--headless: is an option of a game run, not of \"spindle check\"", "check")]
    [InlineData("check --kind adcgf a.json", "--kind: must be one of gbcfg, adcfg, strings, levels, buildsettings, adsandbox, not \"adcgf\" (did you mean adcfg?)", "check")]
    [InlineData("check a.json --kind adcfg", "--kind: needs a file after it", "check")]
    [InlineData("report --chart", "--chart: needs a value", "report")]
    [InlineData("report --chrat=x.png", "--chrat: unknown option (did you mean --chart?)", "report")]
    [InlineData("report --by device", "--by: must be variant, not \"device\"", "report")]
    public void A_subcommand_mistake_names_it_then_that_command_s_help(string args, string problem, string command)
    {
        // Nothing is put in front here, because an option of a game run before the subcommand is
        // itself one of the mistakes.
        var (code, output, error) = Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", output);
        var lines = error.TrimEnd().Split('\n').Select(l => l.TrimEnd()).ToArray();
        // Both lines are compared whole, unlike the prefix match above, so these messages must be
        // given to their last character.
        Assert.Equal(["spindle: " + problem, $"see spindle {command} --help"], lines);
    }

    [Theory]
    [InlineData("check --help", "usage: spindle check [--kind KIND] [FILE...]", "--kind KIND")]
    [InlineData("report --help", "usage: spindle report [DATA_DIR...] [--ads-sandbox FILE] [--chart FILE.png] [--by variant] [--json FILE]", "--chart FILE.png")]
    [InlineData("report -h", "usage: spindle report [DATA_DIR...] [--ads-sandbox FILE] [--chart FILE.png] [--by variant] [--json FILE]", "--by variant")]
    public void Each_subcommand_has_its_own_help(string args, string firstLine, string mentions)
    {
        var (code, output, error) = Run(args.Split(' '));
        Assert.Equal(0, code);
        Assert.Equal(firstLine, output.Split('\n')[0].TrimEnd());
        Assert.Contains(mentions, output);
        // --headless belongs to a game run, so its absence shows that the subcommand prints its
        // own help and not the general usage.
        Assert.DoesNotContain("--headless", output);
        Assert.Equal("", error);
    }

    /// <summary>
    /// The comparison covers order and count too: a subcommand added to one list, or put in another
    /// place, fails here.
    /// </summary>
    [Fact]
    public void The_subcommand_names_known_ahead_are_the_subcommands_names() =>
        Assert.Equal(Subcommands.All.Select(s => s.Name), Subcommands.Names);

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var (code, output, error) = Run("--help");
        Assert.Equal(0, code);
        Assert.StartsWith("usage: spindle [options]", output);
        // The seven spaces are as wide as "usage: ", so each further usage line starts under the
        // first "spindle".
        Assert.Contains("\n       spindle check [--kind KIND] [FILE...]", output);
        Assert.Contains("\n       spindle report [DATA_DIR...] [--ads-sandbox FILE] [--chart FILE.png] [--by variant] [--json FILE]", output);
        // The loop follows the option table, so a new option must also get its row in the help.
        // The line break and indent before the label and the space after it demand a row of its
        // own; a mention inside another option's description is not enough.
        foreach (var option in RunOptions.All) Assert.Contains("\n  " + option.UsageLabel + " ", output);
        foreach (var key in new[] { "Escape", "P", "F2", "F3", "Space", "mouse wheel", "speaker button" }) Assert.Contains("\n  " + key + " ", output);
        Assert.Contains("\n  AdsDemo, AdsOverLevel ", output);
        Assert.Equal("", error);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Parsed apart from the long line below, because that one has --screenshot, which a
        // headless run refuses.
        Assert.True(CommandLine.Parse(["--headless"]).Headless);
        // Both spellings are mixed on purpose: --frames=300 carries its value, --seconds takes the
        // next argument. The -7 after --seed starts with a dash and must still be read as a value,
        // not as an option.
        var o = CommandLine.Parse([
            "--scene", "Menu", "--frames=300", "--seconds", "2.5", "--data-dir", "/tmp/d", "--language=zh",
            "--seed", "-7", "--screenshot", "s.png", "--autoplay", "--max-levels=3", "--ads-sandbox", "ads.json",
            "--debugger", "--bench", "--set", "config_server=https://x/y?a=b", "--set=package_id=com.z",
        ]);
        Assert.True(o.Autoplay && o.Debugger && o.Bench);
        Assert.Equal(("Menu", 300L, 2.5, "/tmp/d", "zh", -7), (o.Scene, o.Frames, o.Seconds, o.DataDir, o.Language, o.Seed));
        Assert.Equal(("s.png", 3, "ads.json"), (o.Screenshot, o.MaxLevels, o.AdsSandbox));
        // Only the first equals sign ends the key, so the one in "?a=b" stays in the value.
        Assert.Equal("https://x/y?a=b", o.Settings["config_server"]);
        // With --set=package_id=com.z the first equals sign ends the option's name and the second
        // ends the key.
        Assert.Equal("com.z", o.Settings["package_id"]);
    }

    [Fact]
    public void The_check_subcommand_reports_on_the_files_given()
    {
        var sample = Path.Combine(AppContext.BaseDirectory, "Check", "samples", "gbcfg_broken.json");
        var (code, output, _) = Run("check", sample);
        // Code 1 and not 2: the arguments were fine and the check ran through to its closing
        // count.
        Assert.Equal(1, code);
        // No --kind was given, so the check worked out gbcfg by itself.
        Assert.Contains($"checked {sample} (gbcfg): ", output);
        Assert.Contains("check: 1 files, ", output);

        // a kind applies to the files after it
        (code, output, _) = Run("check", sample, "--kind=adcfg", sample);
        Assert.Equal(1, code);
        Assert.Contains($"checked {sample} (gbcfg): ", output);
        Assert.Contains($"checked {sample} (adcfg): ", output);
        // The same path given twice counts as two files, once under each kind; repeated paths are
        // not merged.
        Assert.Contains("check: 2 files, ", output);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_an_error_not_a_crash()
    {
        // GetTempFileName creates a real file, and no folder can be made beneath a file, so the
        // failure doesn't depend on the rights of the user running the tests.
        var file = Path.GetTempFileName();
        try
        {
            var (code, output, error) = Run("--headless", "--frames", "1", "--data-dir", Path.Combine(file, "sub"));
            // The arguments parse, so this is code 1, not the 2 of a bad command line, and no
            // summary reaches standard output.
            Assert.Equal(1, code);
            Assert.Equal("", output);
            Assert.Contains("cannot use the data folder", error);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
