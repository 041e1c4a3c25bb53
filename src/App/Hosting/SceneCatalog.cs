using Spindle.App.Levels;
using Spindle.App.Scenes;
using Spindle.Platform.Engine;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>Collects the scenes of the app and picks the start scene.</summary>
public static class SceneCatalog
{
    public const string DefaultStartScene = "Start";

    /// <summary>The level scenes of the packaged level file (problems go to <paramref name="log"/>), then the scenes of
    /// every <see cref="Sources"/> entry.</summary>
    public static SceneRegistry Collect(IPackagedFiles files, PlatformLog log)
    {
        var scenes = new SceneRegistry();
        new LevelSceneSource(files, log).Register(scenes);
        foreach (var make in Sources) make().Register(scenes);
        return scenes;
    }

    /// <summary>Every <see cref="ISceneSource"/> of this assembly that has a public parameterless constructor, by full
    /// type name; listed, so a start loads no other type of the app to find them.</summary>
    public static readonly IReadOnlyList<Func<ISceneSource>> Sources =
    [
        () => new Scenes.AdsDemo.AdsDemoSceneSource(),
        () => new Scenes.Menu.MenuSceneSource(),
        () => new Scenes.Rings.RingsSceneSource(),
        () => new Scenes.Sandbox.SandboxSceneSource(),
        () => new Scenes.Showcase.ShowcaseScenes(),
        () => new Scenes.Start.StartSceneSource(),
    ];

    /// <summary>The requested scene, else "Start", else the first registered one, else the placeholder.</summary>
    public static string ChooseStart(SceneRegistry scenes, string? requested)
    {
        if (requested is not null) return requested;
        if (scenes.Contains(DefaultStartScene)) return DefaultStartScene;
        var first = scenes.Names.FirstOrDefault(n => n != PlaceholderScene.Name);
        if (first is not null) return first;
        PlaceholderScene.Register(scenes);
        return PlaceholderScene.Name;
    }

    public static void CopyInto(SceneRegistry from, SceneRegistry to)
    {
        foreach (var name in from.Names)
            if (from.TryGet(name, out var build)) to.Register(name, build);
    }
}
