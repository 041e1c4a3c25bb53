using Spindle.Platform.Engine;

namespace Spindle.App.Scenes.Start;

/// <summary>Loads a scene on the first frame after the scene has started.</summary>
public sealed class SceneOpener : Behaviour
{
    public string SceneName = "";
    private bool _done;

    public override void OnFrame()
    {
        if (_done) return;
        _done = true;
        Runtime.LoadScene(SceneName);
    }
}
