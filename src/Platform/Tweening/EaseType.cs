namespace Spindle.Platform.Tweening;

/// <summary>Ease curves, named as the "easeType" tween argument values.</summary>
public enum EaseType
{
    linear,
    spring,
    easeInQuad,
    easeOutQuad,
    easeInOutQuad,
    easeInCubic,
    easeOutCubic,
    easeInOutCubic,
    easeInQuart,
    easeOutQuart,
    easeInOutQuart,
    easeInQuint,
    easeOutQuint,
    easeInOutQuint,
    easeInSine,
    easeOutSine,
    easeInOutSine,
    easeInExpo,
    easeOutExpo,
    easeInOutExpo,
    easeInCirc,
    easeOutCirc,
    easeInOutCirc,
    easeInBounce,
    easeOutBounce,
    easeInOutBounce,
    easeInBack,
    easeOutBack,
    easeInOutBack,
    easeInElastic,
    easeOutElastic,
    easeInOutElastic,
}

/// <summary>How a tween repeats: once, restarting from the start, or back and forth.</summary>
public enum LoopType
{
    none,
    loop,
    pingPong,
}
