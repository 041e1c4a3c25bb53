/*
 * Checks which scene a run starts in and that a scene load leads to one flush of the preferences.
 * The theory asks SceneCatalog.ChooseStart against registries built by Scenes; the fact loads a
 * scene in a runtime over an in-memory platform and steps it once.
 */
using Spindle.App.Hosting;
using Spindle.App.Scenes;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Services;

namespace App.Tests.Hosting;

public sealed class StartSceneTests
{
    /// <summary>
    /// The scene builders do nothing, since only the names and their order count for the choice.
    /// </summary>
    private static SceneRegistry Scenes(params string[] names)
    {
        var r = new SceneRegistry();
        foreach (var n in names) r.Register(n, _ => { });
        return r;
    }

    [Theory]
    [InlineData(new[] { "Menu", "Start", "1" }, null, "Start")]
    [InlineData(new[] { "Menu", "1" }, null, "Menu")]
    [InlineData(new[] { "Menu", "1" }, "1", "1")]
    [InlineData(new string[0], null, PlaceholderScene.Name)]
    public void The_start_scene_is_the_requested_one_else_Start_else_the_first_else_the_placeholder(
        string[] registered, string? requested, string expected)
    {
        var scenes = Scenes(registered);
        Assert.Equal(expected, SceneCatalog.ChooseStart(scenes, requested));
        // With nothing registered, the placeholder must still be in the registry afterwards, or
        // the returned name could not be loaded.
        Assert.True(scenes.Contains(expected));
    }

    [Fact]
    public void Preferences_are_flushed_when_a_scene_loads()
    {
        var prefs = new MemoryPreferenceStore();
        var services = InMemoryPlatform.Create(prefs: prefs);
        var runtime = CoreSystems.NewRuntime(services);
        runtime.AddSystem(new PreferenceFlushSystem(prefs));
        PlaceholderScene.Register(runtime.Scenes);
        Assert.True(runtime.LoadScene(PlaceholderScene.Name));
        runtime.Step(1 / 60f);
        Assert.Equal(1, prefs.FlushCount);
        Assert.NotNull(runtime.Find("PlaceholderText"));
    }
}
