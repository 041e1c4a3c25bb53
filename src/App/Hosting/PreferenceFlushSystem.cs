using Spindle.Platform.Engine;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>Writes the preferences out whenever a scene has loaded (in the background: the scene does not wait for the disk).</summary>
public sealed class PreferenceFlushSystem(IPreferenceStore prefs) : IRuntimeSystem
{
    public SystemOrder Order => new(SystemStage.Bookkeeping, 1);

    public void SceneLoaded(Runtime runtime, string sceneName) => prefs.FlushSoon();
}
