using System.Reflection;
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
    /// every <see cref="ISceneSource"/> of this assembly that has a public parameterless constructor.</summary>
    public static SceneRegistry Collect(IPackagedFiles files, PlatformLog log)
    {
        var scenes = new SceneRegistry();
        new LevelSceneSource(files, log).Register(scenes);
        var sources = typeof(ISceneSource).Assembly.GetTypes()
            .Where(t => typeof(ISceneSource).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } &&
                        t.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var type in sources)
            ((ISceneSource)Activator.CreateInstance(type)!).Register(scenes);
        return scenes;
    }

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
