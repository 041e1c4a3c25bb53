using Spindle.Platform.Engine;
using Spindle.Platform.Host;
using Spindle.Platform.Input;
using Spindle.Platform.Services;
using Spindle.Platform.Testing;

namespace Spindle.TestSupport;

/// <summary>
/// In-memory platform services and a runtime on them, with scripted input and the log captured. The runtime is a bare
/// engine with the core systems, or the one <paramref name="compose"/> makes of the services and the input (a run of
/// the app, composed as the app composes it).
/// </summary>
public class TestWorld
{
    public const float Frame = 1f / 60f;

    public TestWorld(int seed = 1, MemoryPreferenceStore? prefs = null, RecordingAppControl? app = null)
        : this(seed, null, prefs, app) { }

    protected TestWorld(int seed, Func<PlatformServices, ScriptedInput, Runtime>? compose,
        MemoryPreferenceStore? prefs = null, RecordingAppControl? app = null)
    {
        Log = new CapturingLogSink();
        Prefs = prefs ?? new MemoryPreferenceStore();
        App = app ?? new RecordingAppControl();
        Services = InMemoryPlatform.Create(Log, seed, prefs: Prefs, app: App);
        Input = new ScriptedInput();
        Runtime = compose?.Invoke(Services, Input) ?? CoreSystems.NewRuntime(Services, Input);
    }

    public CapturingLogSink Log { get; }
    public MemoryPreferenceStore Prefs { get; }
    public RecordingAppControl App { get; }
    public PlatformServices Services { get; }
    public ScriptedInput Input { get; }
    public Runtime Runtime { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Step(Frame);
    }

    /// <summary>
    /// Rounds up to whole frames: 0.02 s is 1.2 frames, so 2 steps run.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame));

    public IEnumerable<string> Errors => Of(LogSeverity.Error);
    public IEnumerable<string> Warnings => Of(LogSeverity.Warning);

    private IEnumerable<string> Of(LogSeverity severity) => Log.Lines.Where(l => l.Severity == severity).Select(l => l.Message);
}
