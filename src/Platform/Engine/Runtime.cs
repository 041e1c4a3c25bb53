using Spindle.Platform.Input;
using Spindle.Platform.Services;

namespace Spindle.Platform.Engine;

/// <summary>
/// The engine: owns the scene objects, the frame loop, scenes, routines and delayed calls.
/// One frame (<see cref="Step"/>): input sample, the physics steps due (each: OnPhysicsStep, then the systems'
/// PhysicsStep, where the physics world simulates and delivers contacts), systems' BeforeFrame, OnFrame, systems'
/// Animate (tweens), waiting routines, delayed calls, OnAfterFrame, systems' AfterFrame, systems' FrameEnded, then a
/// pending scene load; drawing is the host's. The physics world and the tween system are systems the host registers
/// (their stages, <see cref="SystemStage.Simulation"/> and <see cref="SystemStage.Animation"/>, put them first in
/// every phase).
/// Split over partial files: objects (Runtime.Objects.cs), scenes (Runtime.Scenes.cs), the frame loop
/// (Runtime.Loop.cs), routines and delayed calls (Runtime.Routines.cs).
/// </summary>
public sealed partial class Runtime
{
    /// <summary>Most physics steps run in one frame; a longer frame drops the rest so it cannot spiral.</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    private readonly List<IRuntimeSystem> _systems = new();
    private readonly List<SystemOrder> _systemOrders = new();
    private IInputSource _input;
    private readonly BlockedInput _blockedInput;

    public Runtime(PlatformServices services, IInputSource? input = null)
    {
        Services = services ?? throw new ArgumentNullException(nameof(services));
        _input = input ?? new ScriptedInput();
        _blockedInput = new BlockedInput(this);
    }

    public PlatformServices Services { get; }

    /// <summary>
    /// The input the behaviours read. While <see cref="InputBlocked"/> is true this is a source that reports
    /// nothing (no pointer, no keys, zero axes); setting it replaces the underlying source (<see cref="RawInput"/>).
    /// </summary>
    public IInputSource Input
    {
        get => InputBlocked ? _blockedInput : _input;
        set => _input = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The underlying input source, never blocked (for the UI system and full-screen overlays).</summary>
    public IInputSource RawInput => _input;

    /// <summary>While true (a full-screen ad is up) the game's behaviours see no pointer and no keys.</summary>
    public bool InputBlocked { get; set; }

    public Time Time { get; } = new();

    /// <summary>True while a host draws the frames (a window); false headless, where work that only shows
    /// something (a shadow, say) may be left out. A runtime that no host runs counts as drawn.</summary>
    public bool Drawn { get; set; } = true;

    /// <summary>Changes whenever an object may have been shown or hidden: a show or hide, a re-parenting, a destroy.
    /// A reader that saw the same version before knows that every object's <see cref="SceneObject.IsShown"/> stands.</summary>
    public long ShownVersion { get; private set; }

    internal void HierarchyChanged()
    {
        ShownVersion++;
        _findVersion++;
    }

    /// <summary>Set when a node with static colliders at or below it moves, turns, scales, is re-parented, shown or
    /// hidden, or such a collider changes its shape; the physics world clears it when it has looked.</summary>
    internal bool StaticPlacementsTouched { get; set; }
    public SceneRegistry Scenes { get; } = new();
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Adds a system to the frame loop (physics world, tweens, UI, particles, ad overlays...), placed by its
    /// <see cref="IRuntimeSystem.Order"/>, whenever it is added. Adding it twice does nothing; a system whose order
    /// another system of the runtime has is refused (<see cref="InvalidOperationException"/>).</summary>
    public void AddSystem(IRuntimeSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (_systems.Contains(system)) return;
        var order = system.Order;
        int at = _systemOrders.Count;
        while (at > 0 && _systemOrders[at - 1].CompareTo(order) > 0) at--;
        if (at > 0 && _systemOrders[at - 1] == order)
            throw new InvalidOperationException(
                $"system {system.GetType().Name} cannot run at {order}: {_systems[at - 1].GetType().Name} runs there");
        _systems.Insert(at, system);
        _systemOrders.Insert(at, order);
    }

    public T? GetSystem<T>() where T : class, IRuntimeSystem
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    /// <summary>The systems in the order every phase visits them.</summary>
    public IReadOnlyList<IRuntimeSystem> Systems => _systems;
}
