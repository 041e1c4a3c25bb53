/*
 * Checks the configuration checker on three levels: CheckText on a text in memory, CheckFiles on
 * sample files, and ConfigCheck.Run as the command with its output and exit status. Findings pair
 * a place with a problem and are collected in a list; string resources also pass through a
 * StringResourceChecker, whose CheckIds runs after the texts. Run returns 0 without findings, 1
 * with findings and 2 for a wrong option. The start-up self-check is held to the same problem
 * texts, and generated hostile input must never make the checker throw.
 */
using CsCheck;
using Spindle.App;
using Spindle.App.Hosting;
using Spindle.Tools.Check;

namespace Tools.Tests.Check;

public class ConfigCheckTests
{
    /// <summary>
    /// The samples are read from the test's output folder, so a new one must be copied there by the
    /// build.
    /// </summary>
    private static string Sample(string name) => Path.Combine(AppContext.BaseDirectory, "Check", "samples", name);

    private static List<CheckFinding> CheckOne(string name) => ConfigCheck.CheckFiles([Sample(name)], AppFiles.Readers);

    /// <summary>
    /// One sample holds all these mistakes together, so each case looks for its own finding and
    /// allows the others. The place must match exactly, the problem only in part.
    /// </summary>
    [Theory]
    [InlineData("placeList[0].adList[0].source", "\"Unity\" is not in \"vendorList\"")]
    [InlineData("placeList[0].adList[1].source", "\"GDT\" has no ad controller")]
    [InlineData("placeList[0].adList[2].loadSecond", "must be an integer")]
    [InlineData("placeList[0].adList[0].loadSecond", "must be an integer")]
    [InlineData("vendorList[1].appid", "app key")]
    [InlineData("placeList[1].adList[0]", "\"Splash\" placement has no ad controller")]
    [InlineData("placeList[2].playModel", "unknown play model \"RoundRobin\"")]
    [InlineData("placeList[2].show", "must be true or false")]
    [InlineData("placeList[2].adList", "missing")]
    [InlineData("placeList[3].name", "duplicate placement \"levelend_it\" (first at placeList[0])")]
    [InlineData("placeList[4].type", "unknown type \"Baner\"")]
    [InlineData("placeList[4].launchTime", "must be an integer")]
    [InlineData("placeList[5].adList[0].loadSecond", "negative (-5): it reads as no cache lifetime")]
    [InlineData("placeList[5].adList[0].showTimes", "negative (-1): it reads as no show limit")]
    public void Advert_configuration_mistakes_are_found(string place, string problem)
    {
        var findings = CheckOne("adcfg_broken.json");
        Assert.Contains(findings, f => f.Place == place && f.Problem.Contains(problem));
    }

    /// <summary>
    /// Here the whole problem text is compared, so rewording a message breaks these cases. A
    /// difference in case alone counts as misspelt: "unity" does not match "Unity".
    /// </summary>
    [Theory]
    [InlineData("placeList[0].adList[0].source", "network \"Admobb\" is not in \"vendorList\": the unit is skipped (did you mean Admob?)")]
    [InlineData("placeList[0].adList[1].source", "network \"unity\" is not in \"vendorList\": the unit is skipped (did you mean Unity?)")]
    [InlineData("placeList[0].playModel", "unknown play model \"Rotation\": it silently becomes \"Priority\" (did you mean Rotate?)")]
    [InlineData("placeList[0].type", "unknown type \"RewardedVideo\": it silently becomes \"Splash\" (did you mean RewardVideo?)")]
    [InlineData("placeList[1].type", "unknown type \"Interstital\": it silently becomes \"Splash\" (did you mean Interstitial?)")]
    [InlineData("vendorList[1].name", "unknown network \"TopOm\": it is registered but starts nothing (did you mean TopOn?)")]
    public void A_misspelt_network_type_or_play_model_gets_a_did_you_mean(string place, string problem)
    {
        // Two placements carry all the misspellings of the cases above. "GDT" stands at index 3 of
        // the vendor list as the entry that must not be reported.
        const string config = """
            {"vendorList":[{"name":"Admob","appid":"a"},{"name":"TopOm","appid":"x|y"},{"name":"Unity","appid":"1"},{"name":"GDT"}],
             "placeList":[
              {"name":"p","type":"RewardedVideo","playModel":"Rotation","launchTime":0,"show":true,"adList":[
                {"source":"Admobb","adid":"u","loadSecond":0,"showTimes":0},
                {"source":"unity","adid":"v","loadSecond":0,"showTimes":0}]},
              {"name":"q","type":"Interstital","playModel":"Random","launchTime":0,"show":true,"adList":[]}]}
            """;
        var findings = new List<CheckFinding>();
        // Adds to the list passed in and returns nothing that is used here. The kind is given
        // outright, so it does not depend on the file name.
        ConfigCheck.CheckText("adcfg.json", CheckKind.AdConfig, config, new StringResourceChecker(), findings, AppFiles.Readers);
        Assert.Contains(findings, f => f.Place == place && f.Problem == problem);
        // a source that only selects permissions is no typo
        Assert.DoesNotContain(findings, f => f.Place == "vendorList[3].name");
    }

    [Theory]
    [InlineData("advertparam_levelend_it_levelinterval", "\"two\"")]
    [InlineData("advertparam_levelend_it_levelcoolingtime", "1.5")]
    [InlineData("debug", "must be true or false")]
    public void Global_configuration_mistakes_are_found(string place, string problem)
    {
        var findings = CheckOne("gbcfg_broken.json");
        Assert.Contains(findings, f => f.Place == place && f.Problem.Contains(problem));
        // A neighbouring key with the same prefix must not be reported along with the faulty ones.
        Assert.DoesNotContain(findings, f => f.Place == "advertparam_levelend_it_lowerlevel");
    }

    [Fact]
    public void String_resource_mistakes_are_found()
    {
        var findings = CheckOne("string_broken.txt");
        // An id that is missing altogether has no line, so its place is the bare id. The place of
        // "best" is compared by its end only, which leaves room for text before it.
        Assert.Contains(findings, f => f.Place == "id \"unlockball\"" && f.Problem.StartsWith("missing"));
        Assert.Contains(findings, f => f.Place.EndsWith("id \"best\"") && f.Problem == "no Chinese text");
        // Counts lines of the sample file, so adding or removing lines above that one breaks this.
        Assert.Contains(findings, f => f.Place == "line 11" && f.Problem.Contains("no \"|\""));
        Assert.DoesNotContain(findings, f => f.Place.Contains("\"appname\""));
    }

    /// <summary>
    /// The cases are a wrong top-level value, broken syntax, and well-formed JSON that repeats a
    /// key.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("{\"vendorList\": [}", "not valid JSON")]
    [InlineData("{\"a\": 1, \"a\": 2}", "cannot be read")]
    public void Unreadable_configurations_are_one_finding(string text, string problem)
    {
        var findings = new List<CheckFinding>();
        ConfigCheck.CheckText("x.json", CheckKind.AdConfig, text, new StringResourceChecker(), findings, AppFiles.Readers);
        // Exactly one: a text that cannot be read must not bring follow-on findings about missing
        // fields.
        var f = Assert.Single(findings);
        Assert.Contains(problem, f.Problem);
    }

    /// <summary>
    /// The start of the name counts, in any case: "GBCFG_old.json" is a global configuration. The
    /// extension matters too: "levels.json" holds levels but "levels.txt" is a string resource,
    /// while "adconfig.txt" remains an advert configuration. The folder plays no part.
    /// </summary>
    [Theory]
    [InlineData("gbcfg.json", CheckKind.GlobalConfig)]
    [InlineData("GBCFG_old.json", CheckKind.GlobalConfig)]
    [InlineData("gbconfig.json", CheckKind.GlobalConfig)]
    [InlineData("adcfg-server.json", CheckKind.AdConfig)]
    [InlineData("adconfig.txt", CheckKind.AdConfig)]
    [InlineData("string.txt", CheckKind.Strings)]
    [InlineData("qorvstring.txt", CheckKind.Strings)]
    [InlineData("levels.json", CheckKind.Levels)]
    [InlineData("buildsettings.json", CheckKind.BuildSettings)]
    [InlineData("adsandbox.json", CheckKind.AdSandbox)]
    [InlineData("answer.json", CheckKind.Unknown)]
    [InlineData("levels.txt", CheckKind.Strings)]
    public void The_kind_of_a_file_comes_from_its_name(string name, CheckKind kind) =>
        Assert.Equal(kind, CheckKinds.FromName(Path.Combine("some", "folder", name)));

    [Fact]
    public void A_string_resource_holding_json_is_read_as_a_string_resource()
    {
        var findings = new List<CheckFinding>();
        var strings = new StringResourceChecker();
        ConfigCheck.CheckText("string.txt", CheckKind.Strings, "{\"a\":\"b\"}", strings, findings, AppFiles.Readers);
        // Missing ids are reported by this separate call, which must come after the texts have
        // been read in.
        strings.CheckIds(findings);
        Assert.Contains(findings, f => f.Place == "line 1" && f.Problem.Contains("no \"|\""));
        Assert.Contains(findings, f => f.Place == "id \"appname\"" && f.Problem.StartsWith("missing"));
    }

    [Fact]
    public void A_kind_option_applies_to_the_files_after_it_and_an_unknown_kind_is_a_finding()
    {
        using var dir = new TempFolder();
        // The file itself is plain ASCII; the lone surrogate appears only when the JSON escape is
        // decoded.
        var answer = Write(dir, "answer.json", "{\"channel\":\"\\ud800\"}");
        var output = new StringWriter();
        // Without a kind option the name "answer.json" tells nothing, and that alone gives exit
        // status 1.
        Assert.Equal(1, ConfigCheck.Run([answer], dir.Path, AppFiles.Readers, output));
        Assert.Contains("answer.json: file: kind unknown from its name", output.ToString());

        output = new StringWriter();
        // The same file is checked twice under two kinds, once for each way of writing the option.
        // It therefore counts as 2 files, and the second option replaces the first for what
        // follows it.
        Assert.Equal(1, ConfigCheck.Run(["--kind", "gbcfg", answer, "--kind=strings", answer], dir.Path, AppFiles.Readers, output));
        Assert.Contains($"{answer}: $.channel: not valid text (a lone surrogate escape); read as null", output.ToString());
        Assert.Contains($"{answer}: id \"appname\": missing", output.ToString());
        Assert.Contains("check: 2 files, ", output.ToString());

        // The new writer is assigned inside the argument list, so the next line reads only this
        // run's output.
        Assert.Equal(2, ConfigCheck.Run(["--kind", "nonsense", answer], dir.Path, AppFiles.Readers, output = new StringWriter()));
        Assert.StartsWith("spindle check: --kind must be one of gbcfg, adcfg, strings, levels, buildsettings, adsandbox", output.ToString());
    }

    /// <summary>
    /// With null no build settings exist in the temporary folder and the default "direct" applies;
    /// the other case passes a settings file along.
    /// </summary>
    [Theory]
    [InlineData(null, "no effect in this build: levelend_advert is \"direct\" in ")]
    [InlineData("{\"levelend_advert\":\"level_rules\"}", "takes effect: levelend_advert is \"level_rules\" in ")]
    public void Notes_tell_whether_the_level_end_rule_keys_take_effect_with_the_build_settings_and_count_as_no_problem(string? settings, string note)
    {
        using var dir = new TempFolder();
        var config = Write(dir, "gbcfg.json", """{"channel":"desktop","advertparam_levelend_it_lowerlevel":2,"advertparam_levelend_it_levelcooling":5,"advertparam_gethint_rv_lowerlevel":1}""");
        // the packaged build settings (none here: the defaults), or a file checked along
        string[] args = settings is null ? [config] : [config, Write(dir, "buildsettings.json", settings)];
        var output = new StringWriter();
        Assert.Equal(0, ConfigCheck.Run(args, dir.Path, AppFiles.Readers, output));
        var notes = output.ToString().Split('\n').Where(l => l.StartsWith("note: ", StringComparison.Ordinal)).ToList();
        // Three advert keys are in the file but only two get a note: the "gethint" key is not
        // about the level end.
        Assert.Equal(2, notes.Count);
        Assert.StartsWith($"note: {config}: advertparam_levelend_it_lowerlevel: {note}", notes[0]);
        // This key gets the same note under both settings, because the level rules do not read it
        // at all.
        Assert.StartsWith($"note: {config}: advertparam_levelend_it_levelcooling: no effect: the level rules read only ", notes[1]);
        Assert.Contains("check: " + args.Length + " files, 0 problems", output.ToString());
    }

    /// <summary>
    /// Each row gives a packaged file, the text that replaces it and the start of the expected
    /// problem. The cut advert configuration is 15 characters long, so its error is at column 16,
    /// just past the end.
    /// </summary>
    public static TheoryData<string, string, string> BrokenPackagedFiles => new()
    {
        { "StreamingAssets/gbcfg.json", "{\"channel\":\"\\ud800\"}", "$.channel: not valid text (a lone surrogate escape)" },
        { "StreamingAssets/adcfg.json", "{\"vendorList\":[", "line 1, column 16: not valid JSON: the file ends too early" },
        { "Resources/localizations/string.txt", "appname|Spindle|旋塔\n", "id \"best\": missing" },
        { "StreamingAssets/levels.json", "{\"levels\": [{\"level\": 1, \"blocks\": [\"OXPP\"]}]}", "level file: level 1: field \"blocks[0]\": unknown slot 'X'" },
        { "buildsettings.json", "{\"\\udfaa\":\"x\"}", "$: a key is not valid text" },
        { "adsandbox.json", "{\"defaults\":{\"fillRate\":1e999}}", "$: defaults.fillRate" },
        { "adsandbox.json", "{\"networks\":{\"Admob\":{\"errorMessage\":\"\\ud800\"}}}", "$: networks.Admob.errorMessage is not valid text (a lone surrogate escape)" },
        { "adsandbox.json", "{\"\\udc00\":1}", "$: a key is not valid text (a lone surrogate escape)" },
        { "adsandbox.json", "{\"networks\":{\"TopOn\":{\"units\":{\"\\ud800u\":{}}}}}", "$: a key of networks.TopOn.units is not valid text (a lone surrogate escape)" },
    };

    [Theory]
    [MemberData(nameof(BrokenPackagedFiles))]
    public void The_start_up_self_check_names_a_broken_packaged_file_as_check_does(string relative, string text, string problem)
    {
        using var dir = new TempFolder();
        // All packaged files are copied first and then one is overwritten, so the single finding
        // can come only from that one.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets"), dir.Path);
        var broken = Write(dir, relative, text);
        var sink = new Spindle.Platform.Testing.CapturingLogSink();

        Assert.Equal(1, PackagedSelfCheck.Run(dir.Path, new Spindle.Platform.Services.PlatformLog(sink)));
        // One line in total: the intact files must log nothing, not even a warning.
        var line = Assert.Single(sink.Lines);
        Assert.Equal(Spindle.Platform.Services.LogSeverity.Error, line.Severity);
        Assert.StartsWith("packaged file ", line.Message);
        Assert.Contains(broken, line.Message);
        Assert.Contains($" is broken: {problem}", line.Message);

        var output = new StringWriter();
        // With no files named, the command checks the packaged files of the given folder, here the
        // same one the self-check read. Both must report the same path and problem.
        Assert.Equal(1, ConfigCheck.Run([], dir.Path, AppFiles.Readers, output));
        Assert.Contains($"{broken}: {problem}", output.ToString());
    }

    /// <summary>
    /// Creates the folders on the way, replaces a file that is already there and returns the full
    /// path, which the tests then look for in the output.
    /// </summary>
    private static string Write(TempFolder dir, string relative, string text)
    {
        var path = dir.File(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Throws when the target exists, so the copy has to go into an empty folder, before
            // Write changes anything.
            File.Copy(file, target);
        }
    }

    [Fact]
    public void Generated_hostile_files_of_every_kind_are_checked_never_thrown()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        // Real packaged files are the starting texts, so many mutations stay close to valid and
        // get past the first syntax check.
        var samples = ConfigCheck.PackagedFiles(assets, AppFiles.Readers).Select(File.ReadAllText).ToArray();
        var kinds = Enum.GetValues<CheckKind>();
        // The kind is drawn independently of the text, so a string resource may well be checked as
        // an advert configuration. Nothing is asserted about the findings: the property fails only
        // when a call throws.
        Gen.Select(HostileText.Texts(samples), Gen.Int[0, kinds.Length - 1]).Sample(t =>
        {
            var findings = new List<CheckFinding>();
            var strings = new StringResourceChecker();
            ConfigCheck.CheckText("f", kinds[t.Item2], t.Item1, strings, findings, AppFiles.Readers);
            strings.CheckIds(findings);
        }, iter: 400, threads: 1);
    }

    [Fact]
    public void Packaged_configuration_and_string_resources_pass_the_checker()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var files = new[]
        {
            Path.Combine(assets, "StreamingAssets", "gbcfg.json"),
            Path.Combine(assets, "Resources", "localizations", "qorvstring.txt"),
            Path.Combine(assets, "Resources", "localizations", "string.txt"),
        };
        // Turned into text so that a failure prints the findings themselves.
        Assert.Empty(ConfigCheck.CheckFiles(files, AppFiles.Readers).Select(f => f.ToString()));
    }

    [Fact]
    public void Packaged_files_pass_and_exit_status_follows_findings()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var output = new StringWriter();
        Assert.Equal(0, ConfigCheck.Run([], assets, AppFiles.Readers, output));
        // Removes the carriage return that a Windows line end leaves after splitting.
        var lines = output.ToString().Trim().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        var expected = ConfigCheck.PackagedFiles(assets, AppFiles.Readers).Select(f => $"checked {f} ({CheckOutput.KindName(CheckKinds.FromName(f))}): ok");
        // The file lines must come in the order of PackagedFiles, with the summary last. The 7 is
        // written out, so adding or removing a packaged file means changing it here.
        Assert.Equal(expected.Append("check: 7 files, 0 problems"), lines.Where(l => !l.StartsWith("note: ", StringComparison.Ordinal)));
        // the packaged build asks for the level-end advert directly: its configuration's level rules are noted as unused
        Assert.Equal(3, lines.Count(l => l.StartsWith("note: ", StringComparison.Ordinal) && l.Contains(": no effect in this build: levelend_advert is \"direct\"")));

        Assert.Equal(1, ConfigCheck.Run([Sample("gbcfg_broken.json")], assets, AppFiles.Readers, new StringWriter()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_outputs_name_each_file_with_its_count_and_end_with_the_summary_line(bool terminal)
    {
        var file = Sample("gbcfg_broken.json");
        var output = new StringWriter();
        ConfigCheck.Run([file], "unused", AppFiles.Readers, output, terminal);
        var text = output.ToString();
        // Taken from the checker itself, so the sample can gain mistakes without a change here.
        var count = CheckOne("gbcfg_broken.json").Count;
        Assert.EndsWith($"\ncheck: 1 files, {count} problems", text.TrimEnd().Replace("\r", ""));
        if (terminal)
        {
            // The terminal form draws a table, recognised by its border character.
            Assert.Contains("files checked", text);
            Assert.Contains("│", text);
        }
        else
        {
            // The leading line break shows that other output, such as the findings, comes before
            // the file's own line.
            Assert.Contains($"\nchecked {file} (gbcfg): {count} problems\n", text.Replace("\r", ""));
            Assert.DoesNotContain("│", text);
            // Plain output must hold no escape character, so that it can be piped or searched
            // without colour codes in it.
            Assert.DoesNotContain("\u001b", text);
        }
    }
}
