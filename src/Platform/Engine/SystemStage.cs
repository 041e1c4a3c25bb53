namespace Spindle.Platform.Engine;

/// <summary>
/// The stages of the frame's systems, in the order every phase (physics step, before frame, animate, after frame,
/// frame ended, and the component, destroy and scene-load notices) visits them. Within a stage a system's place
/// decides (<see cref="SystemOrder"/>); the order in which systems were added never does.
/// </summary>
public enum SystemStage
{
    /// <summary>The physics world: it steps before anything reacts to its contacts and hears of new colliders first.</summary>
    Simulation,
    /// <summary>Tweens, which follow what the simulation and the behaviours moved.</summary>
    Animation,
    /// <summary>The run's own records: replay checkpoints, preference writes at a scene load.</summary>
    Bookkeeping,
    /// <summary>The user interface: clicks given to buttons (from the raw input, never blocked), then particles.</summary>
    UI,
    /// <summary>Frame measurements (the bench): around the players, so their work counts in the frame.</summary>
    Measurement,
    /// <summary>The autoplay drivers: they press the scripted pointer after the UI read this frame's clicks, so the
    /// game sees their presses at the next frame's input.</summary>
    Players,
    /// <summary>The ad simulation: due network events, test adverts and the input block. After the UI, so a click on an
    /// advert's close button closes it in the same frame.</summary>
    Ads,
    /// <summary>Developer tools (the mediation debugger), which see the frame's advert state.</summary>
    Tools,
    /// <summary>The pause, which a full-screen advert that is up (or opened this frame) holds off.</summary>
    Pause,
    /// <summary>Music and the mute switch, on whatever audio output the frame has.</summary>
    Sound,
}
