/*
 * Checks how level files are parsed, from single broken entries to generated hostile text, and how
 * the parsed levels become scenes. LevelFile.Parse reports problems as error lines beside the
 * levels it could read, so the tests look at both lists. The later tests hold the packaged file to
 * its design rules, follow the entries through SceneCatalog into the scene list, and load one
 * built level to inspect its objects.
 */
using CsCheck;
using Spindle.App.Levels;

namespace Game.Tests;

/// <summary>
/// Shares a collection with the other game tests, which xUnit then runs one after another; the
/// builder test reads static instances such as GameMaster.instance.
/// </summary>
[Collection("Game")]
public sealed class LevelFileTests
{
    /// <summary>
    /// The second value is the start of the expected message. An entry is named by its level number
    /// when that can be read, and otherwise by its index from zero, so the middle entry is "entry
    /// 1". The escaped surrogates have no partner and so are not valid text, and 1e999 is beyond
    /// the range of a double.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": 2, \"blocks\": []}", "level 2: field \"blocks\"")]
    [InlineData("{\"level\": 2, \"blocks\": [\"OPXP\"]}", "level 2: field \"blocks[0]\": unknown slot 'X'")]
    [InlineData("{\"level\": 2, \"blocks\": [\".PPP\"]}", "level 2: field \"blocks[0]\": slot 0")]
    [InlineData("{\"level\": 2, \"blocks\": [\"OPPP\"], \"colors\": [\"red\"]}", "level 2: field \"colors[0]\"")]
    [InlineData("{\"level\": 2, \"blocks\": [\"OPPP\"], \"turning\": \"Spinner\"}", "level 2: field \"turning\"")]
    [InlineData("{\"level\": 2, \"blocks\": [\"OPPP\"], \"sensitivity\": -1}", "level 2: field \"sensitivity\"")]
    [InlineData("{\"level\": 2, \"blocks\": [\"OPPP\"], \"placer\": true}", "level 2: field \"placer\"")]
    [InlineData("{\"level\": 34, \"blocks\": [\"OLLL\", \"OLPL\"], \"placer\": true}", "level 34: field \"blocks[1]\"")]
    [InlineData("{\"level\": \"two\", \"blocks\": [\"OPPP\"]}", "entry 1: field \"level\"")]
    [InlineData("{\"level\": 1, \"blocks\": [\"OPPP\"]}", "level 1: field \"level\": the level is listed twice")]
    [InlineData("{\"level\": 2, \"blocks\": [\"OP\\ud800P\"]}", "entry 1: holds a key or text that is not valid text")]
    [InlineData("{\"level\": 2, \"\\udfaa\": 1, \"blocks\": [\"OPPP\"], \"turning\": \"\\udc00\"}", "entry 1: holds a key or text that is not valid text")]
    [InlineData("{\"level\": 2, \"blocks\": [\"OPPP\"], \"sensitivity\": 1e999}", "level 2: field \"sensitivity\"")]
    public void A_broken_entry_names_the_level_and_field_and_the_others_still_load(string entry, string expected)
    {
        // The broken entry stands between two good ones, so the test shows that reading goes on
        // after it as well as before it.
        string text = "{\"levels\": [{\"level\": 1, \"blocks\": [\"OPPP\"]}, " + entry + ", {\"level\": 3, \"blocks\": [\"OP.P\", \"PPPO\"]}]}";
        var result = LevelFile.Parse(text);
        // One broken entry gives one error, even when it holds two bad strings, as the case with a
        // bad key and a bad "turning" does.
        var error = Assert.Single(result.Errors);
        Assert.Contains(expected, error);
        Assert.StartsWith("levels.json: ", error);
        // In the duplicate case the first level 1 is kept and the second refused, so the result is
        // still 1 and 3.
        Assert.Equal(new[] { 1, 3 }, result.Levels.Select(l => l.Level));
    }

    /// <summary>
    /// Covers no text, empty text, a "levels" value of the wrong type and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"levels\": 5}")]
    [InlineData("[1, 2")]
    public void An_unusable_file_gives_one_error_and_no_levels(string? text)
    {
        var result = LevelFile.Parse(text);
        Assert.Single(result.Errors);
        Assert.Empty(result.Levels);
    }

    [JsonCorpusFact]
    public void Hostile_json_files_never_throw()
    {
        foreach (var file in Directory.EnumerateFiles(Corpus.JsonTestParsing!))
        {
            var result = LevelFile.Parse(File.ReadAllText(file));
            // A file that yields neither a level nor an error would fail silently; the file name
            // is passed as the message to show which one it was.
            Assert.True(result.Levels.Count > 0 || result.Errors.Count > 0, file);
        }
    }

    [Fact]
    public void Generated_hostile_level_files_are_read_or_refused_never_thrown()
    {
        var packaged = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", LevelFile.FileName));
        // The packaged file and a tiny valid one are the starting texts for the generator. CsCheck
        // counts an exception from the lambda as a failure, so a throwing Parse and an empty
        // result are both caught, over 300 samples on one thread.
        HostileText.Texts(packaged, "{\"levels\": [{\"level\": 1, \"blocks\": [\"OPPP\"], \"colors\": [\"#123456\"]}]}").Sample(text =>
        {
            var result = LevelFile.Parse(text);
            if (result.Levels.Count == 0 && result.Errors.Count == 0) throw new Exception("nothing read and nothing reported");
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void The_packaged_file_has_forty_valid_levels_that_meet_the_design_rules()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", LevelFile.FileName);
        var result = LevelFile.Parse(File.ReadAllText(path));
        Assert.Empty(result.Errors);
        // Compares the whole sequence, so a gap, a duplicate or a wrong order fails too.
        Assert.Equal(Enumerable.Range(1, 40), result.Levels.Select(l => l.Level));
        foreach (var level in result.Levels)
        {
            // the first five place nothing, so their first passes give exactly the five diamonds of a ball
            Assert.Equal(level.Level > 5, level.Placer);
            // An opening in slot 0 makes the first landing of the ball a safe one.
            Assert.All(level.Blocks, b => Assert.Equal('O', b[0]));
            // above 32 a piece breaks only under a placed object: every piece carries a location
            if (level.Level > 32) Assert.All(level.Blocks, b => Assert.DoesNotContain('P', b));
        }
        // Both 'P' and 'L' are pieces, the latter with a location for a placed object, so "OLL.L"
        // counts as three.
        int Pieces(LevelDefinition l) => l.Blocks.Sum(b => b.Count(c => c is 'P' or 'L'));
        // The list starts at zero: index 31 is level 32 and index 39 is level 40.
        Assert.True(Pieces(result.Levels[31]) > Pieces(result.Levels[0]));
        Assert.True(result.Levels[39].Blocks.Count > result.Levels[0].Blocks.Count);
    }

    [Fact]
    public void Level_scenes_come_from_the_packaged_files_with_each_problem_in_one_log_line()
    {
        var files = new MemoryPackagedFiles();
        var sink = new CapturingLogSink();
        var log = new Spindle.Platform.Services.PlatformLog(sink);
        // Goes one past the forty packaged levels, to show that the highest level comes from the
        // file and not from a fixed count.
        var entries = Enumerable.Range(1, 41).Select(n => $"{{\"level\": {n}, \"blocks\": [\"OPPP\"]}}").ToList();
        // Index 16 is level 17, whose unknown slot 'X' must cost that level alone.
        entries[16] = "{\"level\": 17, \"blocks\": [\"OPXP\"]}";
        files.StreamingAssets[LevelFile.FileName] = "{\"levels\": [" + string.Join(", ", entries) + "]}";

        var scenes = Spindle.App.Hosting.SceneCatalog.Collect(files, log);
        Assert.True(scenes.Contains("41"));
        Assert.False(scenes.Contains("17"));
        // The gap at 17 does not end the count.
        Assert.Equal(41, LevelSceneSource.HighestLevel(scenes));
        Assert.StartsWith("levels.json: level 17: field \"blocks[0]\"", Assert.Single(sink.Messages));

        // With no file at all the catalog still offers the menu, the highest level falls to 0, and
        // the log gets one line.
        files.StreamingAssets.Clear();
        sink.Clear();
        scenes = Spindle.App.Hosting.SceneCatalog.Collect(files, log);
        Assert.Equal(0, LevelSceneSource.HighestLevel(scenes));
        Assert.True(scenes.Contains("Menu"));
        Assert.Equal("levels.json: the file is empty", Assert.Single(sink.Messages));
    }

    [Fact]
    public void The_builder_lays_out_a_scene_with_the_named_parts()
    {
        var w = new GameWorld();
        // The last two arguments turn on the spikes and the placer. Level 34 is past 32, so the
        // pieces are written as 'L'.
        var def = new LevelDefinition(34, new[] { "OLL.L", "OLLLL" }, new[] { Spindle.Platform.Rendering.Color4.White }, TurningKind.Rotator, 200, true, true);
        LevelSceneSource.Register(w.Runtime.Scenes, new[] { def });
        Assert.True(w.Runtime.LoadScene("34"));
        w.Frames(1);
        var holder = w.Runtime.Find("Holder")!;
        Assert.Equal(33f, holder.Node.Position.Y);
        // Limited to three because placed objects also become children of the holder.
        Assert.Equal(new[] { "Block 0", "Block 1", "BaseBlock" }, holder.Node.Children.Take(3).Select(c => c.Object.Name));
        var gm = Spindle.Game.GameMaster.instance!;
        Assert.Equal(2, gm.blocks.Count);
        // "OLL.L" has three pieces; the opening and the gap are not on the list of things to
        // break.
        Assert.Equal(3, gm.blocks[0].Find<Spindle.Game.BlockScript>()!.destroyedBlocks.Count);
        // The top block carries no spikes, since the ball lands on it first; the block below keeps
        // them until it becomes the current one.
        Assert.Null(gm.blocks[0].Node.FindChild("TopSpikes"));
        Assert.Equal("Die", gm.blocks[1].Node.FindChild("TopSpikes")!.Object.Tag);
        Assert.Equal("Opening", gm.blocks[0].Node.FindChild("Opening Object")!.Object.Tag);
        Assert.Equal("Ball", w.Runtime.FindByTag("Player")!.Name);
        Assert.True(w.Runtime.FindByTag("Player")!.Find<Spindle.Platform.Physics.RigidBody>()!.IsKinematic);
        Assert.NotNull(holder.Find<Spindle.Game.Rotator>());
        // One object for each of the three locations of the top block; the block below is laid out
        // only when its turn comes.
        Assert.Equal(3, Spindle.Game.RandomPlacer.instance!.instantiatedPrefab.Count);
        Assert.NotNull(w.Runtime.FindComponent<Spindle.Game.CameraController>());
        Assert.False(gm.lvlCompletePanel!.ShownSelf);
    }
}
