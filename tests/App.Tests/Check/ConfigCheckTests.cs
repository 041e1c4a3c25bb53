/*
 * Tests the configuration checker on sample files with deliberate mistakes, on short unreadable
 * texts and on the packaged assets. Most tests look for a finding by its place and part of its
 * problem text; the last two call ConfigCheck.Run and check its exit status and its plain or
 * terminal output.
 */
using Spindle.App.Check;

namespace App.Tests.Check;

public class ConfigCheckTests
{
    /// <summary>
    /// Samples are read from beside the test binaries, so a new one has to be copied to the output
    /// folder by the build.
    /// </summary>
    private static string Sample(string name) => Path.Combine(AppContext.BaseDirectory, "Check", "samples", name);

    private static List<CheckFinding> CheckOne(string name) => ConfigCheck.CheckFiles([Sample(name)]);

    /// <summary>
    /// All these mistakes sit in one sample, so the checker has to carry on after each finding.
    /// Places are JSON paths counted from zero; moving an entry in the sample shifts the paths
    /// expected here.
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
        // Place must match exactly but the problem only in part, so the wording around the quoted
        // piece may change.
        Assert.Contains(findings, f => f.Place == place && f.Problem.Contains(problem));
    }

    [Theory]
    [InlineData("advertparam_levelend_it_levelinterval", "\"two\"")]
    [InlineData("advertparam_levelend_it_levelcoolingtime", "1.5")]
    [InlineData("debug", "must be true or false")]
    public void Global_configuration_mistakes_are_found(string place, string problem)
    {
        var findings = CheckOne("gbcfg_broken.json");
        Assert.Contains(findings, f => f.Place == place && f.Problem.Contains(problem));
        // A key with nothing wrong in it must not be reported along with its faulty neighbours.
        Assert.DoesNotContain(findings, f => f.Place == "advertparam_levelend_it_lowerlevel");
    }

    [Fact]
    public void String_resource_mistakes_are_found()
    {
        var findings = CheckOne("string_broken.txt");
        Assert.Contains(findings, f => f.Place == "id \"unlockball\"" && f.Problem.StartsWith("missing"));
        Assert.Contains(findings, f => f.Place.EndsWith("id \"best\"") && f.Problem == "no Chinese text");
        // This line has no bar and so no id to name, which is why its place is a line number.
        // Adding lines above it in the sample changes the number.
        Assert.Contains(findings, f => f.Place == "line 11" && f.Problem.Contains("no \"|\""));
        Assert.DoesNotContain(findings, f => f.Place.Contains("\"appname\""));
    }

    /// <summary>
    /// The three cases are a root that is not an object, broken syntax, and a repeated property
    /// name.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("{\"vendorList\": [}", "not valid JSON")]
    [InlineData("{\"a\": 1, \"a\": 2}", "cannot be read")]
    public void Unreadable_configurations_are_one_finding(string text, string problem)
    {
        var findings = new List<CheckFinding>();
        ConfigCheck.CheckText("x.json", text, new StringResourceChecker(), findings);
        // Exactly one finding: a text that cannot be read must not also be reported for everything
        // missing from it.
        var f = Assert.Single(findings);
        Assert.Contains(problem, f.Problem);
    }

    [Fact]
    public void Packaged_files_pass_and_exit_status_follows_findings()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var output = new StringWriter();
        // With no files named, Run checks the packaged ones under the assets folder.
        Assert.Equal(0, ConfigCheck.Run([], assets, output));
        var lines = output.ToString().Trim().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        // The summary's count of 4 is fixed here, so it must change when a packaged file is added
        // or removed.
        Assert.Equal(ConfigCheck.PackagedFiles(assets).Select(f => $"checked {f}: ok").Append("check: 4 files, 0 problems"), lines);

        // Any problem turns the exit status to 1, which lets a script stop on it.
        Assert.Equal(1, ConfigCheck.Run([Sample("gbcfg_broken.json")], assets, new StringWriter()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_outputs_name_each_file_with_its_count_and_end_with_the_summary_line(bool terminal)
    {
        var file = Sample("gbcfg_broken.json");
        var output = new StringWriter();
        // The file is named outright, so the assets folder is a dummy.
        ConfigCheck.Run([file], "unused", output, terminal);
        var text = output.ToString();
        // The expected count comes from the checker itself, so the sample can gain mistakes
        // without touching this test.
        var count = CheckOne("gbcfg_broken.json").Count;
        // Carriage returns are removed so the comparison holds on each platform; the leading
        // newline demands that the summary has a line to itself.
        Assert.EndsWith($"\ncheck: 1 files, {count} problems", text.TrimEnd().Replace("\r", ""));
        if (terminal)
        {
            Assert.Contains("files checked", text);
            Assert.Contains("│", text);
        }
        else
        {
            // The newline before the count means that something is printed above it.
            Assert.Contains($"\nchecked {file}: {count} problems\n", text.Replace("\r", ""));
            Assert.DoesNotContain("│", text);
            // The escape character starts terminal colour and cursor codes, which must stay out of
            // output meant for a file or pipe.
            Assert.DoesNotContain("\u001b", text);
        }
    }
}
