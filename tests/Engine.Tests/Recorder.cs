/*
 * Gives tests a behaviour whose callbacks leave a readable trace in call order. Recorders given
 * the same Journal list interleave their entries in it, and the three optional hooks let a test
 * act from inside a callback.
 */
using Spindle.Platform.Engine;

namespace Engine.Tests;

/// <summary>A behaviour that writes every call it gets into a shared journal as "name.Callback".</summary>
internal class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "";
    public Action<Recorder>? OnCreatedDo { get; set; }
    public Action<Recorder>? OnStartDo { get; set; }
    public Action<Recorder>? OnFrameDo { get; set; }

    private void Note(string what) => Journal.Add($"{(Label.Length > 0 ? Label : Object.Name)}.{what}");

    /// <summary>
    /// The entry is written before the hook runs, so whatever the hook causes lands after it in the
    /// journal.
    /// </summary>
    public override void OnCreated() { Note("Created"); OnCreatedDo?.Invoke(this); }
    public override void OnStart() { Note("Start"); OnStartDo?.Invoke(this); }
    public override void OnPhysicsStep() => Note("Physics");
    public override void OnFrame() { Note("Frame"); OnFrameDo?.Invoke(this); }
    public override void OnAfterFrame() => Note("AfterFrame");
    public override void OnContactBegin(SceneObject other) => Note("ContactBegin:" + other.Name);
    public override void OnContactEnd(SceneObject other) => Note("ContactEnd:" + other.Name);
    public override void OnDestroyed() => Note("Destroyed");
}
