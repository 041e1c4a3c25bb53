using Spindle.Platform.Engine;

namespace Spindle.App.Hosting;

/// <summary>
/// Runs the packaged-file self-check of a window run off its start: when the second frame begins (the first one has
/// been presented), so opening the window and drawing the first frame do not wait for it. A run that ends sooner has
/// it run by <see cref="Complete"/>, so its lines are in the log whenever the run ends.
/// </summary>
public sealed class SelfCheckAfterFirstFrame(Action check) : IRuntimeSystem
{
    private bool _done;

    public SystemOrder Order => new(SystemStage.Bookkeeping, 2);

    public void BeforeFrame(Runtime runtime, float dt)
    {
        if (runtime.Time.FrameCount >= 2) Complete();
    }

    /// <summary>Runs the check unless it has run.</summary>
    public void Complete()
    {
        if (_done) return;
        _done = true;
        check();
    }
}
