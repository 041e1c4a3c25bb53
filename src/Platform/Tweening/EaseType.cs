namespace Spindle.Platform.Tweening;

/// <summary>Ease curves of a tween. <see cref="TweenNames"/> maps them to and from the "easeType" argument values.</summary>
public enum EaseType
{
    Linear,
    Spring,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    QuartIn,
    QuartOut,
    QuartInOut,
    QuintIn,
    QuintOut,
    QuintInOut,
    SineIn,
    SineOut,
    SineInOut,
    ExpoIn,
    ExpoOut,
    ExpoInOut,
    CircIn,
    CircOut,
    CircInOut,
    BounceIn,
    BounceOut,
    BounceInOut,
    BackIn,
    BackOut,
    BackInOut,
    ElasticIn,
    ElasticOut,
    ElasticInOut,
}

/// <summary>How a tween repeats: once, restarting from the start, or back and forth.</summary>
public enum LoopType
{
    Once,
    Repeat,
    BackAndForth,
}
