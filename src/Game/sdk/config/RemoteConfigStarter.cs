using Spindle.Platform.Engine;

namespace Qorv;

/// <summary>
/// Starts the remote configuration update once per run, after SDK start-up, when a configuration server address is set.
/// Carried by the start-up scene; <see cref="StartOnce"/> may also be called by any behaviour.
/// </summary>
public sealed class RemoteConfigStarter : Behaviour
{
    public const string TAG = "RemoteConfigStarter";

    public override void OnStart() => StartOnce(this);

    /// <summary>Runs <see cref="QORVManager.updateRemoteConfig"/> as a routine of <paramref name="owner"/>; true when this call started it.</summary>
    public static bool StartOnce(Behaviour owner)
    {
        var run = owner.Runtime.RunState<Started>();
        if (run.Value) return false;
        if (string.IsNullOrWhiteSpace(QORVUtil.ConfigServerAddress))
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_DEBUG, TAG, "no configuration server address; remote configuration not fetched");
            return false;
        }
        if (!QORVManager.ifInit)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_WARNING, TAG, "SDK not started yet; remote configuration not fetched");
            return false;
        }
        try
        {
            owner.StartRoutine(QORVManager.updateRemoteConfig());
            run.Value = true;
            return true;
        }
        catch (Exception e)
        {
            QORVUtil.QORVLog(QORVUtil.LOG_TYPE_ERROR, TAG, "cannot start the remote configuration update: ", e.Message);
            return false;
        }
    }

    /// <summary>Whether this run has started the update.</summary>
    private sealed class Started
    {
        public bool Value;
    }
}
