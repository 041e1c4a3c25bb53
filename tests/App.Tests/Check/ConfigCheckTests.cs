using Spindle.App.Check;

namespace App.Tests.Check;

public class ConfigCheckTests
{
    private static string Sample(string name) => Path.Combine(AppContext.BaseDirectory, "Check", "samples", name);

    private static List<CheckFinding> CheckOne(string name) => ConfigCheck.CheckFiles([Sample(name)]);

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
    public void Advert_configuration_mistakes_are_found(string place, string problem)
    {
        var findings = CheckOne("adcfg_broken.json");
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
        Assert.DoesNotContain(findings, f => f.Place == "advertparam_levelend_it_lowerlevel");
    }

    [Fact]
    public void String_resource_mistakes_are_found()
    {
        var findings = CheckOne("string_broken.txt");
        Assert.Contains(findings, f => f.Place == "id \"unlockball\"" && f.Problem.StartsWith("missing"));
        Assert.Contains(findings, f => f.Place.EndsWith("id \"best\"") && f.Problem == "no Chinese text");
        Assert.Contains(findings, f => f.Place == "line 11" && f.Problem.Contains("no \"|\""));
        Assert.DoesNotContain(findings, f => f.Place.Contains("\"appname\""));
    }

    [Theory]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("{\"vendorList\": [}", "not valid JSON")]
    [InlineData("{\"a\": 1, \"a\": 2}", "cannot be read")]
    public void Unreadable_configurations_are_one_finding(string text, string problem)
    {
        var findings = new List<CheckFinding>();
        ConfigCheck.CheckText("x.json", text, new StringResourceChecker(), findings);
        var f = Assert.Single(findings);
        Assert.Contains(problem, f.Problem);
    }

    [Fact]
    public void Packaged_files_pass_and_exit_status_follows_findings()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var output = new StringWriter();
        Assert.Equal(0, ConfigCheck.Run([], assets, output));
        Assert.EndsWith("4 files, 0 problems", output.ToString().Trim());

        Assert.Equal(1, ConfigCheck.Run([Sample("gbcfg_broken.json")], assets, new StringWriter()));
    }
}
