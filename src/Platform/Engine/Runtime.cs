using System.Collections;
using System.Numerics;
using Spindle.Platform.Input;
using Spindle.Platform.Physics;
using Spindle.Platform.Services;

namespace Spindle.Platform.Engine;

/// <summary>
/// The engine: owns the scene objects, the frame loop, scenes, routines and delayed calls.
/// One frame (<see cref="Step"/>): the physics steps due (each: OnPhysicsStep, simulation, contact callbacks),
/// OnFrame, waiting routines, delayed calls, OnAfterFrame, pending scene load; drawing is the host's.
/// </summary>
public sealed partial class Runtime
{
    public Runtime(PlatformServices services, IInputSource? input = null)
    {
        Services = services;
        Input = input ?? new ScriptedInput();
        throw new NotImplementedException();
    }

    public PlatformServices Services { get; }
    public IInputSource Input { get; set; }
    public Time Time { get; } = new();
    public SceneRegistry Scenes { get; } = new();
    /// <summary>The physics world; always present, stepped by the frame loop.</summary>
    public PhysicsWorld Physics { get; private set; } = null!;
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Systems advanced by the frame loop (physics world, UI, particles, ad overlays...).</summary>
    public void AddSystem(IRuntimeSystem system) => throw new NotImplementedException();
    public T? GetSystem<T>() where T : class, IRuntimeSystem => throw new NotImplementedException();

    /// <summary>Load a registered scene by name at the end of the current frame (at once outside a frame).
    /// Every object goes except survivors. An unknown name writes an error and changes nothing.</summary>
    public bool LoadScene(string name) => throw new NotImplementedException();
    public void ReloadActiveScene() => LoadScene(ActiveSceneName);

    public SceneObject CreateObject(string name, SceneObject? parent = null) => throw new NotImplementedException();
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation) => throw new NotImplementedException();
    public SceneObject Instantiate(ObjectTemplate template) => throw new NotImplementedException();

    /// <summary>Destroy now (children too); with a delay, after that many seconds of game time.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f) => throw new NotImplementedException();
    public void KeepAcrossScenes(SceneObject obj) => throw new NotImplementedException();

    public SceneObject? Find(string name) => throw new NotImplementedException();
    public SceneObject? FindWithTag(string tag) => throw new NotImplementedException();
    public List<SceneObject> FindAllWithTag(string tag) => throw new NotImplementedException();
    public T? FindComponent<T>() where T : class => throw new NotImplementedException();
    public List<T> FindComponents<T>() where T : class => throw new NotImplementedException();
    /// <summary>Every live object, roots first then children, in creation order.</summary>
    public IEnumerable<SceneObject> AllObjects => throw new NotImplementedException();

    public Routine StartRoutine(SceneObject owner, IEnumerator routine) => throw new NotImplementedException();
    public void StopRoutine(Routine routine) => throw new NotImplementedException();
    public void CallAfter(SceneObject owner, float seconds, Action action) => throw new NotImplementedException();

    /// <summary>Run one frame of <paramref name="frameSeconds"/>.</summary>
    public void Step(float frameSeconds) => throw new NotImplementedException();

    internal void OnComponentAdded(Component component) => throw new NotImplementedException();
}
