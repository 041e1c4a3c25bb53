namespace Spindle.Platform.Engine;

public sealed partial class Runtime
{
    private string? _pendingScene;
    private int _loadingDepth;

    /// <summary>True while a scene is being loaded.</summary>
    public bool LoadingScene => _loadingDepth > 0;

    /// <summary>True when a scene load has been asked for during this frame; it runs at the frame's end.</summary>
    public bool SceneLoadAsked => _pendingScene is not null;

    /// <summary>Load a registered scene by name at the end of the current frame (at once outside a frame).
    /// Every object goes except survivors. An unknown name writes an error and changes nothing.</summary>
    public bool LoadScene(string name)
    {
        if (name is null || !Scenes.TryGet(name, out var build))
        {
            Services.Log.Error($"cannot load scene \"{name}\": no scene of that name is registered");
            return false;
        }
        if (_inFrame || _loadingDepth > 0 || _batchDepth > 0)
        {
            _pendingScene = name;
            return true;
        }
        DoLoadScene(name, build);
        RunPendingSceneLoad();
        return true;
    }

    public void ReloadActiveScene() => LoadScene(ActiveSceneName);

    private void RunPendingSceneLoad()
    {
        while (_pendingScene is { } next && !_inFrame && _loadingDepth == 0 && _batchDepth == 0)
        {
            _pendingScene = null;
            if (Scenes.TryGet(next, out var build)) DoLoadScene(next, build);
        }
    }

    private void DoLoadScene(string name, Action<Runtime> build)
    {
        _loadingDepth++;
        try
        {
            // objects made by OnDestroyed during the unload go as well
            for (int i = 0; i < _objects.Count; i++)
            {
                var o = _objects[i];
                if (!o.IsDestroyed && !o.Persistent && o.Node.Parent is null) DestroyNow(o);
            }
            CompactAll();

            ActiveSceneName = name;
            Time.TimeSinceSceneLoad = 0f;
            Paused = false;

            BeginBuildBatch();
            try
            {
                build(this);
            }
            catch (Exception e)
            {
                Services.Log.Error($"scene \"{name}\" failed to build: {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                EndBuildBatch();
            }

            for (int i = 0; i < _systems.Count; i++)
            {
                try { _systems[i].SceneLoaded(this, name); }
                catch (Exception e) { Services.Log.Error($"system {_systems[i].GetType().Name} failed on loading scene \"{name}\": {e.GetType().Name}: {e.Message}"); }
            }
        }
        finally
        {
            _loadingDepth--;
        }
    }
}
