using System.Numerics;
using Spindle.Platform.Engine;
using Spindle.Platform.UI;

namespace Spindle.App.Scenes;

/// <summary>Shown when the build has no scenes yet: one line of text.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, Build);

    private static void Build(Runtime runtime)
    {
        var label = runtime.CreateObject("PlaceholderText");
        var text = label.Attach<UIText>();
        text.Text = "Spindle: no scenes in this build";
        text.Size = new Vector2(500, 80);
    }
}
