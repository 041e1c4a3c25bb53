/*
 * Checks the start of a run: which scene opens, that the list of scene sources is complete, when
 * the packaged files are checked, and that a scene load flushes the preferences. The first two
 * tests call SceneCatalog directly. The others build a runtime on the in-memory platform, add the
 * system under test and step it by hand, so a frame passes just when the test calls Step.
 */
using Spindle.App.Hosting;
using Spindle.App.Scenes;
using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Services;

namespace App.Tests.Hosting;

public sealed class StartSceneTests
{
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
        // With nothing registered, the placeholder must be in the registry afterwards, so
        // ChooseStart has to register it as well as name it.
        Assert.True(scenes.Contains(expected));
    }

    [Fact]
    public void The_listed_scene_sources_are_every_one_of_the_app_in_name_order()
    {
        // Reflection finds the concrete sources with a public parameterless constructor. A new one
        // must be listed in SceneCatalog.Sources at its ordinal place by full name, or the
        // comparison fails.
        var found = typeof(ISceneSource).Assembly.GetTypes()
            .Where(t => typeof(ISceneSource).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } &&
                        t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => t.FullName).Order(StringComparer.Ordinal);
        Assert.Equal(found, SceneCatalog.Sources.Select(make => make().GetType().FullName));
    }

    [Fact]
    public void A_window_run_checks_its_packaged_files_once_when_the_second_frame_begins_or_when_it_ends()
    {
        var runtime = CoreSystems.NewRuntime(InMemoryPlatform.Create());
        int checks = 0;
        var check = new SelfCheckAfterFirstFrame(() => checks++);
        runtime.AddSystem(check);
        runtime.Step(1 / 60f);
        Assert.Equal(0, checks);
        runtime.Step(1 / 60f);
        runtime.Step(1 / 60f);
        // The check already ran in the second step, so Complete must not run it again.
        check.Complete();
        Assert.Equal(1, checks);

        // Never stepped, like a run that ends early: the first Complete runs the check, the second
        // adds nothing, and the shared count goes from 1 to 2.
        var ended = new SelfCheckAfterFirstFrame(() => checks++);
        ended.Complete();
        ended.Complete();
        Assert.Equal(2, checks);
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
