using System.Numerics;

namespace Spindle.Platform.Input.Recording;

/// <summary>One frame of a recorded run: its input as the behaviours saw it, its game seconds and the UI's screen size.</summary>
public readonly record struct RecordedFrame(InputSample Input, float Seconds, Vector2 Screen);
