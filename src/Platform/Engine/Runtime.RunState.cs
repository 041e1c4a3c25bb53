using Spindle.Platform.Audio;
using Spindle.Platform.Services;

namespace Spindle.Platform.Engine;

/// <summary>What belongs to the run as a whole rather than to a scene: its counters, its audio output, its subsystems' state.</summary>
public sealed partial class Runtime
{
    private readonly Dictionary<Type, object> _runState = new();
    private IAudioOutput _audio = new SilentAudio();

    /// <summary>Counters of this run (levels completed, deaths, ads shown), read by the app's summary line.</summary>
    public RunStats Stats { get; } = new();

    /// <summary>Where sounds play: silent until a host with an audio device sets its own.</summary>
    public IAudioOutput Audio
    {
        get => _audio;
        set => _audio = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The one <typeparamref name="T"/> of this run, made on first use: state a subsystem keeps for the whole run that
    /// belongs to no scene object, so it outlives scene loads and ends with the runtime.
    /// </summary>
    public T RunState<T>() where T : class, new()
    {
        if (!_runState.TryGetValue(typeof(T), out var state)) _runState[typeof(T)] = state = new T();
        return (T)state;
    }
}
