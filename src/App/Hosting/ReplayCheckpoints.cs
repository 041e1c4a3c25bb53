using Spindle.Game;
using Spindle.Platform.Engine;
using Spindle.Platform.Input.Recording;
using Spindle.Platform.Services;

namespace Spindle.App.Hosting;

/// <summary>
/// The scene loads of a run and the ends of its attempts (a level completed, a death, the ring mode won or lost, as the
/// level events tell them) as checkpoints: a recorded run writes them into its recording, and a replay compares its
/// own with them, naming the first place it went differently (one warning line), since a replay can go astray and still
/// end with a matching summary.
/// </summary>
public sealed class ReplayCheckpoints(RecordingWriter? recorder, Recording? replay, PlatformLog log) : IRuntimeSystem, ILevelEventListener
{
    private int _next;
    private bool _diverged;
    private Runtime? _runtime;

    /// <summary>Before the preference write of the same scene load.</summary>
    public SystemOrder Order => new(SystemStage.Bookkeeping, 0);

    public void SceneLoaded(Runtime runtime, string sceneName)
    {
        Listen(runtime);
        Checkpoint("scene " + sceneName);
    }

    public void BeforeFrame(Runtime runtime, float dt) => Listen(runtime);

    public void OnLevelCompleted(in LevelCompletion e) => Checkpoint("completed " + e.Level);

    public void OnDeath(in BallDeath e) => Checkpoint("died " + _runtime?.ActiveSceneName);

    public void OnRingWon(in RingEnd e) => Checkpoint("won " + _runtime?.ActiveSceneName);

    public void OnRingLost(in RingEnd e) => Checkpoint("lost " + _runtime?.ActiveSceneName);

    private void Listen(Runtime runtime)
    {
        if (_runtime is not null) return;
        _runtime = runtime;
        LevelEvents.Of(runtime).Subscribe(this);
    }

    private void Checkpoint(string checkpoint)
    {
        long frame = _runtime?.Time.FrameCount ?? 0;
        // as the recording writes it: a scene's name from outside cannot split the line
        var text = ControlCharacters.Escape(checkpoint);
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
