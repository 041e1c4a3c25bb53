/*
 * Checks that JsonSyntax.Find explains broken JSON with a line, a column and a plain sentence, and
 * returns null for text that System.Text.Json accepts. Hand-written cases fix the wording and
 * positions, and one case follows a mistake through ConfigCheck.CheckText into a finding. Two
 * wider tests use ParserAccepts as the judge, over mutated copies of a configuration file and over
 * a folder of JSON samples. JsonSyntax.IsJsonNumber is tested separately against the number
 * grammar.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Spindle.App;
using Spindle.Tools.Check;

namespace Tools.Tests.Check;

public class JsonSyntaxTests
{
    /// <summary>
    /// Lines and columns count from 1. A text that ends too early is reported one past its last
    /// character: three spaces give column 4. An unknown escape points at the letter after the
    /// backslash, and a text that is broken by a line end points at that line end.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"placeList\": [\n    { \"name\": \"a\"", 3, 18, "the file ends too early: the \"{\" at line 3, column 5 is never closed with \"}\" (3 brackets are still open)")]
    [InlineData("{ \"name\": \"levelend", 1, 20, "the file ends inside the text that starts at line 1, column 11")]
    [InlineData("{ \"a\": 1, }", 1, 11, "\"}\" right after a comma")]
    [InlineData("[1, 2, ]", 1, 8, "\"]\" right after a comma")]
    [InlineData("{ \"a\": }", 1, 8, "\"}\" right after \":\": the key has no value")]
    [InlineData("{ \"a\": 1 \"b\": 2 }", 1, 10, "expected \",\" or \"}\" after a value, found a double quote (is a comma missing?)")]
    [InlineData("{ 'a': 1 }", 1, 3, "expected a key in double quotes, found \"'\"")]
    [InlineData("{ \"a\" 1 }", 1, 7, "expected \":\" after the key")]
    [InlineData("{ \"a\": yes }", 1, 8, "unknown word \"yes\"")]
    [InlineData("{ \"a\": 01 }", 1, 8, "\"01\" is not a number")]
    [InlineData("{ \"a\": \"x\ny\" }", 1, 10, "the text that starts at line 1, column 8 runs to the end of the line")]
    [InlineData("{ \"a\": \"\\q\" }", 1, 10, "unknown escape \"\\q\"")]
    [InlineData("{ // note\n}", 1, 3, "expected a key in double quotes, found \"/\"")]
    [InlineData("{ \"a\": /* x */ 1 }", 1, 8, "comments are not allowed")]
    [InlineData("{} {}", 1, 4, "more text after the end")]
    [InlineData("   ", 1, 4, "the file is empty")]
    [InlineData("\uFEFF{}", 1, 1, "the file starts with a byte order mark")]
    public void A_broken_text_is_described_in_words_with_its_line_and_column(string text, int line, int column, string problem)
    {
        var m = JsonSyntax.Find(text);
        Assert.NotNull(m);
        Assert.Equal((line, column), (m.Value.Line, m.Value.Column));
        // Just the start of the message is compared, so Find may add a hint after it without
        // breaking these rows.
        Assert.StartsWith(problem, m.Value.Problem);
    }

    [Fact]
    public void A_truncated_configuration_is_one_finding_in_plain_words()
    {
        var findings = new List<CheckFinding>();
        ConfigCheck.CheckText("adcfg.json", CheckKind.AdConfig, "{\n  \"vendorList\": [\n    { \"name\": \"Admob\", \"appid\": \"x\" },\n", new StringResourceChecker(), findings, AppFiles.Readers);
        var f = Assert.Single(findings);
        Assert.Equal("line 4, column 1", f.Place);
        Assert.Equal("not valid JSON: the file ends too early: the \"[\" at line 2, column 17 is never closed with \"]\" (2 brackets are still open); the file may be cut short", f.Problem);
        Assert.DoesNotContain("depth", f.Problem);
    }

    /// <summary>Every cut and every one-character deletion of the packaged configuration: found broken exactly when the parser refuses it.</summary>
    [Fact]
    public void Agrees_with_the_parser_on_every_cut_and_deletion_of_a_real_configuration()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", "adcfg.json"));
        // For a text of n characters this gives n cuts, from empty to one character short, and n
        // deletions. The whole text is not among them.
        var variants = Enumerable.Range(0, text.Length).Select(n => text[..n])
            .Concat(Enumerable.Range(0, text.Length).Select(i => text.Remove(i, 1)));
        foreach (var variant in variants)
            Assert.True(ParserAccepts(variant) == (JsonSyntax.Find(variant) is null), variant);
    }

    [JsonCorpusFact]
    public void Agrees_with_the_parser_on_the_json_test_suite()
    {
        // The second argument makes decoding throw on bytes that are not UTF-8. Such files are
        // skipped below, because both sides being compared take a string.
        var strict = new UTF8Encoding(false, true);
        foreach (var path in Directory.GetFiles(Corpus.JsonTestParsing!, "*.json"))
        {
            string text;
            try { text = strict.GetString(File.ReadAllBytes(path)); }
            catch (DecoderFallbackException) { continue; }
            var name = Path.GetFileName(path);
            bool accepted = ParserAccepts(text);
            var mistake = JsonSyntax.Find(text);
            // A "y_" file must have no mistake even if the parser refuses it.
            if (accepted || name.StartsWith("y_")) Assert.True(mistake is null, $"{name}: {mistake}");
            // the parser refuses deep nesting that is well formed; everything else it refuses has a described mistake
            else if (!accepted && !name.Contains("nested") && !name.Contains("100000")) Assert.True(mistake is not null, name);
        }
    }

    /// <summary>
    /// Accepts exactly what JsonNode.Parse reads with default options, so comments and trailing
    /// commas are refused. The returned node is ignored because the text "null" parses to a null
    /// node without an error.
    /// </summary>
    private static bool ParserAccepts(string text)
    {
        try
        {
            JsonNode.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

/// <summary>
/// The whole text must be one number: an optional minus, then a single 0 or digits not starting
/// with 0, then an optional fraction and exponent that each need a digit. So "-0" passes, while
/// "01", "1." and "12a" fail.
/// </summary>
public class JsonNumberTests
{
    [Theory]
    [InlineData("0", true)]
    [InlineData("-0", true)]
    [InlineData("12", true)]
    [InlineData("-3.25", true)]
    [InlineData("1e9", true)]
    [InlineData("2.5E-3", true)]
    [InlineData("7e+2", true)]
    [InlineData("01", false)]
    [InlineData("-", false)]
    [InlineData("", false)]
    [InlineData("1.", false)]
    [InlineData(".5", false)]
    [InlineData("1e", false)]
    [InlineData("1e+", false)]
    [InlineData("+1", false)]
    [InlineData("1.2.3", false)]
    [InlineData("0x10", false)]
    [InlineData("12a", false)]
    public void A_number_is_read_as_the_JSON_grammar_reads_it(string text, bool valid) =>
        Assert.Equal(valid, JsonSyntax.IsJsonNumber(text));
}
