using Spindle.Platform.Engine;
using Spindle.Platform.Input.Recording;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>
/// The scene loads of a run as checkpoints: a recorded run writes them into its recording, and a replay compares its
/// own with them, naming the first place it went differently (one warning line), since a replay can go astray and still
/// end with a matching summary.
/// </summary>
public sealed class ReplayCheckpoints(RecordingWriter? recorder, Recording? replay, PlatformLog log) : IRuntimeSystem
{
    private int _next;
    private bool _diverged;

    /// <summary>Before the preference write of the same scene load.</summary>
    public SystemOrder Order => new(SystemStage.Bookkeeping, 0);

    public void SceneLoaded(Runtime runtime, string sceneName)
    {
        long frame = runtime.Time.FrameCount;
        var text = ControlCharacters.Escape("scene " + sceneName);
        recorder?.Note(frame, text);
        if (replay is null || _diverged) return;
        var expected = _next < replay.Notes.Count ? replay.Notes[_next] : (RecordingNote?)null;
        _next++;
        if (expected == new RecordingNote(frame, text)) return;
        Diverged(expected is { } e
            ? $"at frame {e.Frame} the recording has \"{e.Text}\"; this run has \"{text}\" at frame {frame}"
            : $"this run has \"{text}\" at frame {frame}, past the recording's last checkpoint");
    }

    /// <summary>The run has ended: a checkpoint of the recording it never reached is a difference too.</summary>
    public void RunEnded()
    {
        if (replay is null || _diverged || _next >= replay.Notes.Count) return;
        var e = replay.Notes[_next];
        Diverged($"at frame {e.Frame} the recording has \"{e.Text}\"; this run ended before it");
    }

    /// <summary>A replay has met a checkpoint other than the recording's (and said so).</summary>
    public bool WentDifferently => _diverged;

    private void Diverged(string where)
    {
        _diverged = true;
        log.Warning("replay: went differently from the recording: " + where);
    }
}
